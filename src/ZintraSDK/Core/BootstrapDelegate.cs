namespace ZintraSDK;

/// <summary>Receives the start-up sequence's status ("ready" when it has finished).</summary>
public interface BootstrapDelegate
{
    void bootstrapStatus(string status);
}

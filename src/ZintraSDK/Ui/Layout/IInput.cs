namespace ZintraSDK;

/// <summary>An input of the popup on screen, whose value goes out with every click.</summary>
public interface IInput
{
    VisualInput visualObject { get; }

    string toString();

    void setValue(object? o);
}

using System.Diagnostics;

namespace TestSupport.Display;

/// <summary>
/// An Xvfb of a test's own, on a display number the server picks itself, with the server's default of
/// resetting when its last client leaves. Ended when disposed.
/// </summary>
public sealed class PrivateXServer : IDisposable
{
    private const string Binary = "/usr/bin/Xvfb";

    private readonly Process server;

    private PrivateXServer(Process server, string name)
    {
        this.server = server;
        Name = name;
    }

    /// <summary>Why no private server can be started here, or null.</summary>
    public static string? SkipReason => File.Exists(Binary) ? null : "needs Xvfb (apt-get install xvfb)";

    /// <summary>The display's name, as DISPLAY would hold it.</summary>
    public string Name { get; }

    /// <summary>Starts a server with one screen of <paramref name="screen"/> (as "WxHxD").</summary>
    public static PrivateXServer Start(string screen, params string[] arguments)
    {
        var psi = new ProcessStartInfo(Binary) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in (string[])["-displayfd", "1", "-nolisten", "tcp", "-screen", "0", screen, .. arguments])
        {
            psi.ArgumentList.Add(a);
        }
        var server = Process.Start(psi)!;
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        // The server writes its display number once it takes connections.
        var number = server.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60)).GetAwaiter().GetResult();
        if (string.IsNullOrWhiteSpace(number))
        {
            server.Kill();
            throw new InvalidOperationException("Xvfb did not start");
        }
        return new PrivateXServer(server, ":" + number.Trim());
    }

    public void Dispose()
    {
        if (!server.HasExited)
        {
            server.Kill();
            server.WaitForExit();
        }
        server.Dispose();
    }
}

/// <summary>A test that starts an X server of its own: skipped, with the reason, without Xvfb.</summary>
public sealed class PrivateXServerFactAttribute : Xunit.FactAttribute
{
    public PrivateXServerFactAttribute()
    {
        Skip = PrivateXServer.SkipReason;
    }
}

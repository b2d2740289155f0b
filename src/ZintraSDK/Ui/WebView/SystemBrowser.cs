using System.Diagnostics;
using System.Runtime.InteropServices;

namespace ZintraSDK;

/// <summary>
/// Opens an http(s) address in the desktop's own browser. The address goes to the opener as one argument,
/// never through a shell; any other scheme is refused, and a machine without an opener gets a log line.
/// </summary>
public sealed class SystemBrowser(Func<string, string?>? findProgram = null)
{
    private readonly Func<string, string?> findProgram = findProgram ?? OnPath;

    /// <summary>True when an opener was started for the address.</summary>
    public bool Open(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Logger.info("SystemBrowser: not an http(s) address, not opened: " + url);
            return false;
        }

        var opener = RuntimeInformation.IsOSPlatform(OSPlatform.Windows) ? "explorer.exe"
            : RuntimeInformation.IsOSPlatform(OSPlatform.OSX) ? "open" : "xdg-open";
        if (findProgram(opener) is not { } program)
        {
            Logger.info("SystemBrowser: no system browser on this machine (" + opener + " not found); not opened: " + uri.AbsoluteUri);
            return false;
        }

        var start = new ProcessStartInfo(program) { UseShellExecute = false };
        start.ArgumentList.Add(uri.AbsoluteUri);
        try
        {
            using var process = Process.Start(start);
            return process is not null;
        }
        catch (System.ComponentModel.Win32Exception exception)
        {
            Logger.info("SystemBrowser: " + opener + " could not start: " + exception.Message);
            return false;
        }
    }

    private static string? OnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(folder => Path.Combine(folder, name))
            .FirstOrDefault(File.Exists);
}

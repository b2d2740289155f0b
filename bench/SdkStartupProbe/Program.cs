using System.Diagnostics;
using System.Text.Json;
using SdkStartupProbe;

// Before anything else: the runtime's own start-up belongs to the time to ready.
var processToMain = DateTime.Now - Process.GetCurrentProcess().StartTime;

// One start of the SDK against the embedded backend in the given data folder; the times go out as one JSON line.
if (args is not ["--data-dir", var dataDir])
{
    Console.Error.WriteLine("usage: SdkStartupProbe --data-dir DIR");
    return 2;
}

var times = StartupProbe.Run(dataDir, TimeSpan.FromSeconds(60));
Console.WriteLine(JsonSerializer.Serialize(new
{
    ready = times.Ready,
    processToMainMs = Math.Round(processToMain.TotalMilliseconds, 1),
    processToReadyMs = Math.Round(processToMain.TotalMilliseconds + times.ReadyMs, 1),
    backendMs = Math.Round(times.BackendMs, 1),
    readyMs = Math.Round(times.ReadyMs, 1),
    frames = times.Frames,
    slowestFrameMs = Math.Round(times.SlowestFrameMs, 1),
    steps = times.Steps,
    sdk = times.Sdk,
}, new JsonSerializerOptions { PropertyNamingPolicy = JsonNamingPolicy.CamelCase }));
return times.Ready ? 0 : 1;

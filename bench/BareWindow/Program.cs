using System.Diagnostics;
using System.Globalization;
using BareWindow;
using Raylib_cs;

// The bare loop beside the game's window figures: the same size, a scene of the same weight, no pacing.
if (SceneLoad.Parse(args) is not { } load)
{
    Console.Error.WriteLine(SceneLoad.Usage);
    return 2;
}

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.InitWindow(load.WindowWidth, load.WindowHeight, "bare loop");
if (!Raylib.IsWindowReady())
{
    Console.Error.WriteLine("no window could be opened (is there a display?)");
    return 1;
}
Raylib.SetTargetFPS(0);

var clock = Stopwatch.StartNew();
var frameEnds = new long[load.Frames + 1];
var frameMs = new double[load.Frames + 1];
var frames = 0;
using (var scene = new BareScene(load))
{
    frameEnds[0] = clock.ElapsedTicks;
    while (frames < load.Frames && !Raylib.WindowShouldClose())
    {
        var start = clock.ElapsedTicks;
        scene.Draw(++frames);
        frameEnds[frames] = clock.ElapsedTicks;
        frameMs[frames] = (frameEnds[frames] - start) * 1000.0 / Stopwatch.Frequency;
    }
}
Raylib.CloseWindow();

// As the game's stats line counts them: the second half of the frames, past start-up.
var half = frames / 2;
var seconds = (double)(frameEnds[frames] - frameEnds[half]) / Stopwatch.Frequency;
var maxMs = 0.0;
for (var i = half + 1; i <= frames; i++)
{
    maxMs = Math.Max(maxMs, frameMs[i]);
}
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"{{\"frames\": {frames}, \"fps\": {(seconds > 0 ? (frames - half) / seconds : 0):F1}, \"maxFrameMs\": {maxMs:F3}}}"));
return 0;

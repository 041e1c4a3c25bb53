using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Spindle.Platform.Host;

// The floor that scripts/bench.sh measures spindle against: a bare raylib window of the game's size and title.
//   floor                         open the window, draw one frame, print when it was presented, close
//   floor --frames N              draw N frames at 60 fps, sleeping until each frame is due, and print the CPU time of
//                                 the draw submission per frame (after the first 30, as spindle's window log does)
//   floor --tower FILE [--frames N]   each frame draws a scene's 3D view as spindle draws it (the same meshes,
//                                 instanced draws and lighting shader, from the file `Spindle.Bench tower-draws FILE`
//                                 writes), with plain raylib calls and no game
// Every frames run also prints "floor: main thread CPU time per frame T ms, of it draw submission W ms" (the thread's
// CPU time, as spindle's "window: main thread CPU time per frame ..." log line gives its own).
// "floor: first frame presented at S" is printed right after the first frame is presented (S: Unix time in
// seconds), the point at which spindle logs "window: ..." in a --frames 1 run.

int frames = 1;
string? towerFile = null;
for (int a = 0; a < args.Length; a++)
{
    if (args[a] == "--frames" && a + 1 < args.Length && int.TryParse(args[a + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0)
        frames = n;
    else if (args[a] == "--tower" && a + 1 < args.Length)
        towerFile = args[a + 1];
    else
    {
        Console.Error.WriteLine("usage: floor [--tower FILE] [--frames N]");
        return 2;
    }
    a++;
}

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.InitWindow(540, 960, "Spindle");
if (!Raylib.IsWindowReady())
{
    Console.Error.WriteLine("floor: could not open a window (is a display available? try xvfb-run)");
    return 1;
}
TowerScene? tower = null;
if (towerFile is not null)
{
    try
    {
        tower = new TowerScene(towerFile);
    }
    catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
    {
        Console.Error.WriteLine($"floor: {towerFile}: {e.Message}");
        Raylib.CloseWindow();
        return 1;
    }
}

long period = Stopwatch.Frequency / 60;
long deadline = Stopwatch.GetTimestamp();
const int warmup = 30;
long submitTicks = 0;
long submitCpu = 0, frameCpuTotal = 0;
long frameCpu = ThreadCpu.Nanoseconds();
for (int frame = 0; frame < frames; frame++)
{
    long start = Stopwatch.GetTimestamp();
    long startCpu = ThreadCpu.Nanoseconds();
    Raylib.BeginDrawing();
    if (tower is not null) tower.Draw();
    else
    {
        Raylib.ClearBackground(new Color(24, 26, 34, 255));
        Raylib.DrawText("Spindle", 20, 20, 40, Color.White);
    }
    Rlgl.DrawRenderBatchActive();
    bool counted = frame >= warmup || frames <= warmup;
    if (counted)
    {
        submitTicks += Stopwatch.GetTimestamp() - start;
        submitCpu += ThreadCpu.Nanoseconds() - startCpu;
    }
    Raylib.EndDrawing();
    if (frame == 0)
    {
        double unix = (DateTime.UtcNow - DateTime.UnixEpoch).Ticks / (double)TimeSpan.TicksPerSecond;
        Console.WriteLine("floor: first frame presented at " + unix.ToString("0.000000", CultureInfo.InvariantCulture));
    }
    deadline += period;
    long wait = deadline - Stopwatch.GetTimestamp();
    if (frame + 1 < frames && wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait / (double)Stopwatch.Frequency));
    long nowCpu = ThreadCpu.Nanoseconds();
    if (counted) frameCpuTotal += nowCpu - frameCpu;
    frameCpu = nowCpu;
}
double ms = submitTicks * 1000.0 / Stopwatch.Frequency / (frames > warmup ? frames - warmup : frames);
Console.WriteLine($"floor: {frames} frames, {ms.ToString("0.000", CultureInfo.InvariantCulture)} ms CPU per frame (draw submission)"
    + (tower is null ? "" : $", {tower.Draws} draws of {tower.Triangles} triangles"));
int countedFrames = frames > warmup ? frames - warmup : frames;
Console.WriteLine($"floor: main thread CPU time per frame {(frameCpuTotal / 1e6 / countedFrames).ToString("0.000", CultureInfo.InvariantCulture)} ms, " +
    $"of it draw submission {(submitCpu / 1e6 / countedFrames).ToString("0.000", CultureInfo.InvariantCulture)} ms");
tower?.Dispose();
Raylib.CloseWindow();
return 0;

using System.Collections;
using Spindle.Platform.Engine;

namespace Faults.Tests.Support;

public static class FrameRoutines
{
    /// <summary>Runs a routine on the run's runtime, stepping frames (and sleeping a little for web answers) until it ends.</summary>
    public static bool RunToEnd(InProcessRun run, IEnumerator routine, double wallSeconds = 20)
    {
        var owner = run.Runtime.CreateObject("FaultRoutine");
        run.Runtime.KeepAcrossScenes(owner);
        var r = run.Runtime.StartRoutine(owner, routine);
        var deadline = DateTime.UtcNow.AddSeconds(wallSeconds);
        while (!r.Finished && DateTime.UtcNow < deadline)
        {
            run.Step();
            Thread.Sleep(1);
        }
        return r.Finished;
    }
}

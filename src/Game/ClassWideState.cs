using Qorv;
using Qorv.advertisement;

namespace Spindle.Game;

/// <summary>
/// The class-wide state of the game, the SDK and the mediation, which lives for the process. <see cref="Reset"/> puts
/// all of it back as a new process has it; a class that gains class-wide state adds its reset to the list.
/// Tests that share this state run one at a time and call <see cref="Reset"/> before and after each case.
/// </summary>
public static class ClassWideState
{
    private static readonly Action[] Resets =
    [
        // the SDK (its binding to a run's platform, the configuration server address, configuration, rules, string table,
        // the experiment the device is in)
        QORVUtil.ResetForTests,
        QORVManager.ResetForTests,
        QORVReport.ResetForTests,
        QORVLocalization.ResetForTests,
        QORVExperiment.ResetForTests,
        // the mediation, with the run's ad simulation it was handed and the network stand-ins in it
        AdvertManager.ResetForTests,
        // the mediation's observer (the debugger of a run)
        AdvertObservation.ResetForTests,
        // the game's single instances and the selected ball
        () => GameMaster.instance = null,
        () => BallManager.instance = null,
        () => RandomPlacer.instance = null,
        () => AdManager.instance = null,
        () => Menu.activeBall = 0,
        () => Ball.Move = false,
    ];

    public static void Reset()
    {
        foreach (var reset in Resets) reset();
    }
}

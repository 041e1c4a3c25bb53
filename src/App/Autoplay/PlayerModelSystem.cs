using Spindle.App.Hosting;
using Spindle.Platform.AdNetworks;
using Spindle.Platform.Engine;
using Spindle.Tools.Simulate;

namespace Spindle.App.Autoplay;

/// <summary>
/// Ends an autoplayed session as the player model says a player would: after the levels the player meant to play
/// (once the last level-end advert has closed), or earlier, after a death or an advert. The bot seldom dies, so each
/// level also brings the deaths the model draws for it, before the level starts; a player who leaves at one of
/// them leaves before completing it. The game's own deaths count too. Adds "left" (advert, death, length or none)
/// and "model_deaths" to the summary.
/// </summary>
public sealed class PlayerModelSystem : IRuntimeSystem
{
    public const string LeftAfterAdvert = "advert", LeftAfterDeath = "death", LeftAtLength = "length", Stayed = "none";

    private readonly PlayerDraws _draws;
    private readonly RunControl _control;
    private readonly Func<bool> _advertUp;
    private readonly int _planned;
    private long _levels, _deaths, _adverts;
    private int _modelDeaths;
    private bool _nextLevelDue = true, _left, _noted;

    public PlayerModelSystem(PlayerDraws draws, RunControl control, Func<bool> advertUp)
    {
        _draws = draws;
        _control = control;
        _advertUp = advertUp;
        _planned = draws.PlannedLevels();
    }

    /// <summary>With the players: after the bot and the menu driver.</summary>
    public SystemOrder Order => new(SystemStage.Players, 2);

    /// <summary>The levels this session's player meant to play.</summary>
    public int PlannedLevels => _planned;

    public static void Install(AppSession session)
    {
        if (session.Options.Players is not { } model || !session.Options.Autoplay) return;
        var system = new PlayerModelSystem(model.Draws(session.Services.Random.Seed), session.Control,
            () => session.Runtime.GetSystem<AdSimulationSystem>()?.Sandbox.ActiveShows.Count > 0);
        session.Runtime.AddSystem(system);
    }

    public void AfterFrame(Runtime runtime, float dt)
    {
        if (_left) return;
        var stats = runtime.Stats;
        if (!_noted)
        {
            _noted = true;
            stats.Note("left", Stayed);
            stats.Note("model_deaths", "0");
        }
        long deaths = stats.Get("deaths");
        while (_deaths < deaths)
        {
            _deaths++;
            if (_draws.QuitsAfterDeath()) Leave(runtime, LeftAfterDeath);
            if (_left) return;
        }
        long levels = stats.Get("levels_completed");
        if (levels > _levels)
        {
            _levels = levels;
            if (_levels >= _planned)
            {
                // the stop waits for the level-end advert to close, so it counts
                Leave(runtime, LeftAtLength);
                return;
            }
            _nextLevelDue = true;
        }
        // decisions wait while an advert is up: the player sees it to its end
        if (_advertUp()) return;
        long adverts = stats.Get("ads_shown");
        while (_adverts < adverts)
        {
            _adverts++;
            if (_draws.QuitsAfterAdvert((int)Math.Min(_adverts, int.MaxValue))) Leave(runtime, LeftAfterAdvert);
            if (_left) return;
        }
        if (_nextLevelDue)
        {
            _nextLevelDue = false;
            for (int d = _draws.DeathsInLevel(); d > 0 && !_left; d--)
            {
                _modelDeaths++;
                runtime.Stats.Note("model_deaths", _modelDeaths.ToString(System.Globalization.CultureInfo.InvariantCulture));
                if (_draws.QuitsAfterDeath()) Leave(runtime, LeftAfterDeath);
            }
        }
    }

    private void Leave(Runtime runtime, string why)
    {
        _left = true;
        runtime.Stats.Note("left", why);
        _control.RequestStop(why == LeftAtLength ? ExitReasons.MaxLevels : ExitReasons.Quit);
    }
}

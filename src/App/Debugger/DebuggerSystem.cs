using Qorv;
using Qorv.advertisement;
using Spindle.App.Hosting;
using Spindle.Platform.Engine;
using Spindle.Platform.Input;
using Spindle.Platform.Services;

namespace Spindle.App.Debugger;

/// <summary>
/// The mediation debugger: F2 opens and closes it, <c>--debugger</c> opens it at start. It listens to the log and the
/// host's report calls from the start of the run, and while open redraws its texts ten times a second from the
/// mediation's fields, so it never changes what the mediation does (only its buttons call the placements).
/// </summary>
public sealed class DebuggerSystem : IRuntimeSystem
{
    private const double RefreshSeconds = 0.1;

    private readonly PlatformServices _services;
    private readonly MediationFeed _feed;
    private readonly Func<AdvertManager?> _manager;
    private DebuggerPanel? _panel;
    private double _sinceRefresh = double.MaxValue;

    public DebuggerSystem(PlatformServices services, bool open, Func<AdvertManager?>? manager = null)
    {
        _services = services;
        Open = open;
        _manager = manager ?? (() => AdvertManager.Current);
        _feed = new MediationFeed(() => _services.Clock.NowTicks);
        services.Log.AddSink(_feed);
        services.Hosts.Calling += _feed.HostCalled;
    }

    public bool Open { get; private set; }
    public MediationFeed Feed => _feed;
    internal DebuggerPanel? Panel => _panel;

    /// <summary>Added to every window run, so F2 works, and to headless runs with --debugger; opened at start with --debugger.</summary>
    public static void Install(AppSession session)
    {
        if (session.Options.Headless && !session.Options.Debugger) return;
        session.Runtime.AddSystem(new DebuggerSystem(session.Services, session.Options.Debugger));
    }

    public void Toggle()
    {
        Open = !Open;
        _sinceRefresh = double.MaxValue;
        if (!Open) _panel?.SetVisible(false);
    }

    public void BeforeFrame(Runtime runtime, float dt)
    {
        // the raw input: F2 works while a full-screen ad blocks the game's input
        if (runtime.RawInput.KeyPressedThisFrame(InputKey.F2)) Toggle();
    }

    public void AfterFrame(Runtime runtime, float dt)
    {
        if (!Open) return;
        _sinceRefresh += dt;
        if (_sinceRefresh < RefreshSeconds && _panel?.Root is not null) return;
        _sinceRefresh = 0;
        _panel ??= new DebuggerPanel(runtime, _feed);
        _panel.Refresh(_manager(), _services.Clock.NowTicks, RunCount(), key => _services.Prefs.GetInt(key, -1));
        _panel.SetVisible(true);
    }

    private int RunCount()
    {
        var n = _services.Prefs.GetInt(QORVUtil.PREFERENCE_TAG_APPRUNCOUNT, 0);
        return n < 0 ? 0 : n;
    }
}

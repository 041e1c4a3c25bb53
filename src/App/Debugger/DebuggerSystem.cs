using System.Numerics;
using Qorv;
using Qorv.advertisement;
using Spindle.App.Debugger.Pages;
using Spindle.App.Hosting;
using Spindle.Game;
using Spindle.Platform.AdNetworks;
using Spindle.Platform.Engine;
using Spindle.Platform.Input;
using Spindle.Platform.Services;
using Spindle.Platform.UI;

namespace Spindle.App.Debugger;

/// <summary>
/// The mediation debugger: F2 opens and closes it (Escape closes it), F3 exports the session, <c>--debugger</c> opens it at
/// start. From the start of the run it listens to the log, the host's report calls, the mediation's observation hooks
/// and the level events; while open it redraws ten times a second from what it heard and from the mediation's fields, so it never changes
/// what the mediation does or logs (only its buttons call placements and the ad simulation's switches). While it is
/// open the game gets no pointer or keys; the ads draw above it and take their clicks.
/// </summary>
public sealed class DebuggerSystem : IRuntimeSystem
{
    private const double RefreshSeconds = 0.1;
    private const float BannerInset = 84f;

    private static readonly double[] FillSteps = [1, 0.75, 0.5, 0.25, 0];
    private static readonly double[] ErrorSteps = [0, 0.1, 0.25, 0.5, 1];
    private static readonly (double Min, double Max)[] LatencySteps = [(0.05, 0.1), (0.3, 1.2), (2, 4), (8, 12)];

    private readonly PlatformServices _services;
    private readonly MediationFeed _feed;
    private readonly MediationJournal _journal;
    private readonly Func<AdvertManager?> _manager;
    private readonly bool _takesInput;
    private readonly DebuggerActions _actions;
    private SnapshotReader? _reader;
    private AdSandbox? _sandbox;
    private Runtime? _runtime;
    private DebuggerPanel? _panel;
    private double _sinceRefresh = double.MaxValue;
    private float? _dragY;
    private float _dragRest;
    private bool _dragged;
    private long? _closedAtFrame;

    public DebuggerSystem(PlatformServices services, bool open, Func<AdvertManager?>? manager = null, bool takesInput = true)
    {
        _services = services;
        Open = open;
        _takesInput = takesInput;
        _manager = manager ?? (() => AdvertManager.Current);
        _feed = new MediationFeed(() => _services.Clock.NowTicks);
        _journal = new MediationJournal(() => _services.Clock.NowTicks, _manager);
        services.Log.AddSink(_feed);
        services.Hosts.Calling += _feed.HostCalled;
        AdvertObservation.Observer = _journal;
        _actions = new DebuggerActions
        {
            Load = name => Act("load", name, p => p.load(null, null)),
            Show = name => Act("show", name, p => p.show(null, null)),
            Close = name => Act("close", name, p => p.close()),
            Switch = NextSwitch,
            ResetSwitches = network => SetSwitches(network, AdNetworkSwitches.None),
        };
    }

    public bool Open { get; private set; }
    /// <summary>The run's build sends the level-end advert through the level rules (build setting "levelend_advert").</summary>
    public bool LevelRules { get; init; }

    public SystemOrder Order => new(SystemStage.Tools);
    public MediationFeed Feed => _feed;
    public MediationJournal Journal => _journal;
    internal DebuggerPanel? Panel => _panel;
    internal DebuggerActions Actions => _actions;
    /// <summary>The path (below the data folder) of the last export.</summary>
    public string? LastExport { get; private set; }

    /// <summary>Added to every window run, so F2 works, and to headless runs with --debugger; opened at start with --debugger.</summary>
    public static void Install(AppSession session)
    {
        if (session.Options.Headless && !session.Options.Debugger) return;
        var debugger = new DebuggerSystem(session.Services, session.Options.Debugger,
            takesInput: !session.Options.Autoplay && !session.Options.Bench)
        {
            LevelRules = session.Settings.LevelEndAdvertByRules,
        };
        session.Runtime.AddSystem(debugger);
        LevelEvents.Of(session.Runtime).Subscribe(new LevelEventLines(debugger.Feed, session.Runtime));
    }

    public void Toggle()
    {
        Open = !Open;
        _sinceRefresh = double.MaxValue;
        if (!Open)
        {
            _panel?.Destroy();
            _panel = null;
            // the game gets its input back from the next frame: the key or click that closed the debugger is not its
            _closedAtFrame = _runtime?.Time.FrameCount;
        }
    }

    /// <summary>What the debugger would show now (also without a window or with the debugger closed).</summary>
    public DebuggerSnapshot Snapshot() =>
        Reader().Read(_manager(), _services.Clock.NowTicks, _runtime?.ActiveSceneName ?? "", RunCount());

    /// <summary>Writes the session into the data folder (JSON, text and the sandbox settings in force); returns the JSON file's path.</summary>
    public string? Export()
    {
        try
        {
            LastExport = SessionExport.Write(_services.DataFolder, Snapshot(), Sandbox()?.SettingsJson());
            _services.Log.Info("debugger: session written to " + Path.Combine(_services.DataFolder.Path, LastExport) + " (and .txt)");
            Status("saved " + LastExport[..^".json".Length]);
            return LastExport;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Text.Json.JsonException or NotSupportedException)
        {
            _services.Log.Error("debugger: export failed: " + e.Message);
            Status("export failed: " + e.Message);
            return null;
        }
    }

    public void BeforeFrame(Runtime runtime, float dt)
    {
        _runtime = runtime;
        // the raw input: the keys work while a full-screen ad blocks the game's input
        var input = runtime.RawInput;
        if (!Open && _closedAtFrame is { } closed && runtime.Time.FrameCount > closed)
        {
            _closedAtFrame = null;
            if (_takesInput) runtime.InputBlocked = Sandbox()?.FullScreenUp ?? false;
        }
        if (input.KeyPressedThisFrame(InputKey.F2) || (Open && input.KeyPressedThisFrame(InputKey.Escape))) Toggle();
        if (input.KeyPressedThisFrame(InputKey.F3)) Export();
        if (!Open) return;
        _closedAtFrame = null;
        if (!_takesInput) return; // the bot's pointer is the game's, not the panel's
        runtime.InputBlocked = true;
        DragScroll(runtime, input);
    }

    public void AfterFrame(Runtime runtime, float dt)
    {
        _runtime = runtime;
        if (!Open) return;
        _sinceRefresh += dt;
        if (_sinceRefresh < RefreshSeconds && _panel?.Root is not null) return;
        _sinceRefresh = 0;
        Redraw(runtime);
    }

    private void Redraw(Runtime runtime)
    {
        if (_panel?.Root is null)
        {
            _panel = new DebuggerPanel(runtime, () => Export(), Toggle, () => !_dragged) { PassesPointer = !_takesInput };
            _panel.Changed += () => _sinceRefresh = double.MaxValue;
        }
        var ui = runtime.GetSystem<UISystem>();
        using var measuring = DebuggerUi.Measuring(ui?.MeasureText);
        var snapshot = Snapshot();
        var lines = _panel.Tab switch
        {
            0 => PlacementsPage.Build(snapshot, _actions),
            DebuggerPanel.WaterfallTab => WaterfallPage.Build(snapshot),
            2 => TimelinePage.Build(snapshot, _actions),
            3 => ShowsPage.Build(snapshot),
            DebuggerPanel.ConfigTab => ConfigPage.Build(snapshot),
            5 => FaultsPage.Build(snapshot, _actions),
            DebuggerPanel.LogTab => FeedPage.Log(snapshot),
            _ => FeedPage.Events(snapshot),
        };
        float top = 0, bottom = 0;
        foreach (var banner in Sandbox()?.Banners ?? [])
        {
            if (banner.Edge == BannerEdge.Top) top = BannerInset;
            else bottom = BannerInset;
        }
        _panel.Show(lines, top, bottom, ui?.PressedButton);
    }

    /// <summary>
    /// The wheel scrolls three lines a notch; dragging the pointer up or down over the content scrolls it a line per line
    /// height, and such a drag is no tap.
    /// </summary>
    private void DragScroll(Runtime runtime, IInputSource input)
    {
        if (_panel is null) return;
        var ui = runtime.GetSystem<UISystem>();
        float scale = ui is null ? 1f : UILayout.Scale(ui.ScreenSize);
        float y = input.PointerPosition.Y / scale;
        var wheel = input.Axis(InputAxes.ScrollWheel);
        if (wheel != 0 && y >= _panel.ContentTop && y <= _panel.ContentBottom)
            _panel.Scroll(wheel > 0 ? -1 : 1, 3 * Math.Max(1, (int)MathF.Round(MathF.Abs(wheel))));
        if (input.PrimaryPressedThisFrame)
        {
            _dragY = y >= _panel.ContentTop && y <= _panel.ContentBottom ? y : null;
            _dragRest = 0;
            _dragged = false;
        }
        else if (input.PrimaryHeld && _dragY is { } from)
        {
            _dragRest += from - y;
            _dragY = y;
            int lines = (int)(_dragRest / DebuggerLine.TextHeight);
            if (lines != 0)
            {
                _dragRest -= lines * DebuggerLine.TextHeight;
                _dragged = true;
                _panel.Scroll(Math.Sign(lines), Math.Abs(lines));
            }
        }
        else if (!input.PrimaryHeld && !input.PrimaryReleasedThisFrame)
        {
            _dragY = null;
            _dragged = false;
        }
    }

    private void Act(string what, string name, Func<AdvertPlacement, bool> call)
    {
        var placement = _manager()?.m_placementList.GetValueOrDefault(name);
        if (placement is null)
        {
            Status(what + " " + name + ": no such placement now");
            return;
        }
        try { Status(what + " " + name + " -> " + (call(placement) ? "true" : "false")); }
        catch (Exception e) { Status(what + " " + name + ": " + e.GetType().Name); }
    }

    private void NextSwitch(string network, string which)
    {
        var sandbox = Sandbox();
        if (sandbox is null)
        {
            Status("no ad simulation in this run");
            return;
        }
        var now = sandbox.SettingsFor(network, null);
        var live = sandbox.Switches(network);
        live = which switch
        {
            "fill" => live with { FillRate = Next(FillSteps, now.FillRate) },
            "errors" => live with { ErrorRate = Next(ErrorSteps, now.ErrorRate) },
            _ => live with { Latency = NextLatency(now.LatencyMin, now.LatencyMax) },
        };
        SetSwitches(network, live);
    }

    private void SetSwitches(string network, AdNetworkSwitches switches)
    {
        var sandbox = Sandbox();
        if (sandbox is null) return;
        sandbox.SetSwitches(network, switches);
        var s = sandbox.SettingsFor(network, null);
        Status($"{network}: fill {DebuggerText.Percent(s.FillRate)}, errors {DebuggerText.Percent(s.ErrorRate)}, latency {DebuggerText.Range(s.LatencyMin, s.LatencyMax)}");
    }

    private static double Next(double[] steps, double current)
    {
        int at = Array.FindIndex(steps, v => Math.Abs(v - current) < 1e-9);
        return steps[(at + 1) % steps.Length];
    }

    private static (double, double) NextLatency(double min, double max)
    {
        int at = Array.FindIndex(LatencySteps, v => Math.Abs(v.Min - min) < 1e-9 && Math.Abs(v.Max - max) < 1e-9);
        return LatencySteps[(at + 1) % LatencySteps.Length];
    }

    private void Status(string text)
    {
        if (_panel is not null) _panel.Status = DebuggerUi.Fit(text, DebuggerPanel.StatusWidth, DebuggerUi.TextSize);
        _sinceRefresh = double.MaxValue;
    }

    private SnapshotReader Reader() => _reader ??= new SnapshotReader(_journal, _feed, Sandbox, key => _services.Prefs.GetInt(key, -1), LevelRules,
        () => QORVConfigHistory.read(_services.DataFolder));

    private AdSandbox? Sandbox() => _sandbox ??= _runtime?.GetSystem<AdSimulationSystem>()?.Sandbox;

    private int RunCount()
    {
        var n = _services.Prefs.GetInt(QORVUtil.PREFERENCE_TAG_APPRUNCOUNT, 0);
        return n < 0 ? 0 : n;
    }
}

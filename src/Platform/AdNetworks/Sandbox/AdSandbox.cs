using Spindle.Platform.Services;

namespace Spindle.Platform.AdNetworks;

/// <summary>
/// The ad simulation of one run: the core shared by the network stand-ins, and the stand-ins themselves (one of each
/// kind, made on first use by <see cref="Network{T}"/>). Loads and shows are answered through a queue of events with
/// due times (sandbox seconds); the queue is pumped once per frame by <see cref="AdSimulationSystem"/>, so no event is
/// delivered from inside the call that caused it. Random draws come from the run's random source.
/// </summary>
public sealed class AdSandbox
{
    public const string PackagedSettingsFile = "adsandbox.json";
    private const int MaxDeliveryRounds = 64;

    private sealed record Scheduled(double Due, long Seq, Action Deliver);

    private readonly List<Scheduled> _queue = new();
    private readonly List<AdLoadTicket> _waiting = new();
    private readonly List<AdShowSession> _shows = new();
    private readonly List<AdBannerSlot> _bannerSlots = new();
    private readonly Dictionary<Type, object> _networks = new();
    private readonly Dictionary<string, AdNetworkSwitches> _switches = new(StringComparer.Ordinal);
    private readonly RandomSource _random;
    private readonly PlatformLog? _log;
    private readonly RunStats? _stats;
    private long _seq;

    /// <param name="random">the run's random source, which every draw of the simulation comes from</param>
    /// <param name="log">where the sandbox writes its lines; none: it writes nothing</param>
    /// <param name="stats">the run's counters, where every ad put on screen counts as "ads_shown"; none: nothing counts</param>
    public AdSandbox(RandomSource random, PlatformLog? log = null, RunStats? stats = null)
    {
        _random = random ?? throw new ArgumentNullException(nameof(random));
        _log = log;
        _stats = stats;
    }

    /// <summary>The run's stand-in of one network, made on first use.</summary>
    public T Network<T>() where T : class, IAdNetworkStandIn<T>
    {
        if (!_networks.TryGetValue(typeof(T), out var network)) _networks[typeof(T)] = network = T.Create(this);
        return (T)network;
    }

    public AdSandboxSettings Settings { get; private set; } = AdSandboxSettings.Default;
    /// <summary>No window: full-screen ads close by themselves after their autoCloseSeconds.</summary>
    public bool Headless { get; set; }
    /// <summary>Sandbox time in seconds, advanced by <see cref="Advance"/>.</summary>
    public double Now { get; private set; }
    public IAdPresenter? Presenter { get; set; }
    /// <summary>Width in pixels of the screen the ads are drawn on; the simulation system keeps it current.</summary>
    public int ScreenWidthPixels { get; set; } = DefaultScreenWidthPixels;
    public const int DefaultScreenWidthPixels = 540;

    public int PendingEvents => _queue.Count;
    /// <summary>Loads that have not been answered (manual or never-answering units).</summary>
    public IReadOnlyList<AdLoadTicket> PendingLoads => _waiting.Where(t => !t.Answered && !t.Cancelled).ToList();
    /// <summary>Full-screen shows the sandbox still holds: those waiting to open or up (a closed show is let go).</summary>
    public int ShowsHeld => _shows.Count;
    public IReadOnlyList<AdShowSession> ActiveShows => _shows.Where(s => s.Stage != AdShowStage.Closed).ToList();
    public IReadOnlyList<AdBannerSlot> Banners => _bannerSlots.Where(b => b.Visible).ToList();
    /// <summary>A full-screen ad covers the game.</summary>
    public bool FullScreenUp
    {
        get
        {
            for (int i = 0; i < _shows.Count; i++)
                if (_shows[i].Stage == AdShowStage.Open) return true;
            return false;
        }
    }

    public void UseSettings(AdSandboxSettings settings) => Settings = settings;

    /// <summary>A settings file larger than this is not read.</summary>
    public const int MaxSettingsBytes = 1 << 20;

    /// <summary>The settings a load or show of that unit gets: the settings file's, with the network's live switches over them.</summary>
    public AdUnitSettings SettingsFor(string network, string? unitId) =>
        _switches.TryGetValue(network, out var live) ? live.Apply(Settings.For(network, unitId)) : Settings.For(network, unitId);

    /// <summary>The live fault switches of a network (none set: <see cref="AdNetworkSwitches.None"/>).</summary>
    public AdNetworkSwitches Switches(string network) => _switches.GetValueOrDefault(network, AdNetworkSwitches.None);

    /// <summary>
    /// Changes a network's fill rate, error rate or latency from the next load on, without a restart; they outlast a new
    /// settings file. Writes one line naming the network and what is in force.
    /// </summary>
    public void SetSwitches(string network, AdNetworkSwitches switches)
    {
        ArgumentNullException.ThrowIfNull(network);
        switches.Checked();
        if (switches.IsEmpty) _switches.Remove(network);
        else _switches[network] = switches;
        var s = SettingsFor(network, null);
        Log(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"switches {network}: fillRate {s.FillRate:0.##} errorRate {s.ErrorRate:0.##} latency [{s.LatencyMin:0.##}, {s.LatencyMax:0.##}]{(switches.IsEmpty ? " (settings file)" : "")}"));
    }

    /// <summary>The settings in force as a sandbox settings file: the file's values with the live switches over them.</summary>
    public string SettingsJson() => Settings.ToJson(_switches);

    /// <summary>Read settings from a file; a bad file writes one error line and keeps the earlier settings.</summary>
    public bool LoadSettingsFile(string path)
    {
        string text;
        try
        {
            text = TextFiles.DecodeUtf8(TextFiles.ReadBounded(path, MaxSettingsBytes), out var badByte);
            if (badByte >= 0) throw new IOException("not UTF-8 text (byte " + badByte + ")");
        }
        catch (Exception e)
        {
            LogError("ad sandbox settings " + path + " cannot be read: " + e.Message + "; earlier settings kept");
            return false;
        }
        return LoadSettingsText(text, path);
    }

    public bool LoadSettingsText(string text, string source)
    {
        var parsed = AdSandboxSettings.Parse(text, out var error);
        if (parsed is null)
        {
            LogError("ad sandbox settings " + source + ": " + error + "; earlier settings kept");
            return false;
        }
        Settings = parsed;
        Log("ad sandbox settings from " + source);
        return true;
    }

    // ---------- queue ----------

    /// <summary>Deliver <paramref name="deliver"/> during a later frame, <paramref name="delaySeconds"/> from now.</summary>
    public void Post(double delaySeconds, Action deliver, bool duplicate = false)
    {
        _queue.Add(new Scheduled(Now + Math.Max(0, delaySeconds), _seq++, deliver));
        if (duplicate) _queue.Add(new Scheduled(Now + Math.Max(0, delaySeconds), _seq++, deliver));
    }

    /// <summary>Advance sandbox time and deliver the events that have come due (not those queued while delivering).</summary>
    public void Advance(double seconds)
    {
        Now += Math.Max(0, seconds);
        double now = Now;
        int count = 0;
        for (int i = 0; i < _queue.Count; i++)
            if (_queue[i].Due <= now) count++;
        if (count == 0) return;
        // a handler that pumps the queue again gets a list of its own
        var due = _spareDue ?? new List<Scheduled>(count);
        _spareDue = null;
        int w = 0;
        for (int i = 0; i < _queue.Count; i++)
        {
            var s = _queue[i];
            if (s.Due <= now) due.Add(s);
            else _queue[w++] = s;
        }
        _queue.RemoveRange(w, _queue.Count - w);
        due.Sort(DueOrder);
        try
        {
            foreach (var s in due) Deliver(s);
        }
        finally
        {
            due.Clear();
            _spareDue = due;
        }
    }

    private List<Scheduled>? _spareDue;

    private static readonly Comparison<Scheduled> DueOrder = (a, b) =>
    {
        int c = a.Due.CompareTo(b.Due);
        return c != 0 ? c : a.Seq.CompareTo(b.Seq);
    };

    /// <summary>Deliver every queued event at once, and those they queue, whatever their due time. Returns the count.</summary>
    public int DeliverPending()
    {
        int count = 0;
        for (int round = 0; round < MaxDeliveryRounds && _queue.Count > 0; round++)
        {
            var batch = _queue.OrderBy(s => s.Due).ThenBy(s => s.Seq).ToList();
            _queue.Clear();
            foreach (var s in batch)
            {
                if (s.Due > Now) Now = s.Due;
                Deliver(s);
                count++;
            }
        }
        return count;
    }

    /// <summary>Network events delivered so far.</summary>
    public long Delivered { get; private set; }

    private void Deliver(Scheduled s)
    {
        Delivered++;
        try { s.Deliver(); }
        catch (Exception e) { LogError("ad network event handler failed: " + e.GetType().Name + ": " + e.Message); }
    }

    // ---------- loads ----------

    /// <summary>A network's load request: answered later by the settings' draws, or held for the test.</summary>
    public AdLoadTicket RequestLoad(string network, AdFormat format, string? unitId, Action filled, Action<string, string> failed)
    {
        var ticket = new AdLoadTicket(network, format, unitId, filled, failed);
        var s = SettingsFor(network, unitId);
        if (s.NeverAnswers || s.Manual)
        {
            _waiting.Add(ticket);
            return ticket;
        }
        var latency = s.LatencyMin + _random.NextDouble() * (s.LatencyMax - s.LatencyMin);
        if (_random.NextDouble() < s.ErrorRate)
            Answer(ticket, s, latency, false, s.ErrorCode, s.ErrorMessage);
        else if (_random.NextDouble() < s.FillRate)
            Answer(ticket, s, latency, true, "", "");
        else
            Answer(ticket, s, latency, false, "3", s.NoFillMessage);
        return ticket;
    }

    /// <summary>Fill the oldest waiting load of that unit (its event comes at the next delivery).</summary>
    public bool FillLoad(string network, string? unitId) => AnswerWaiting(network, unitId, true, "", "");

    public bool FailLoad(string network, string? unitId, string code = "2", string message = "Simulated network error") =>
        AnswerWaiting(network, unitId, false, code, message);

    private bool AnswerWaiting(string network, string? unitId, bool fill, string code, string message)
    {
        var ticket = _waiting.FirstOrDefault(t => !t.Answered && !t.Cancelled && t.Network == network && t.UnitId == unitId);
        if (ticket is null) return false;
        _waiting.Remove(ticket);
        Answer(ticket, SettingsFor(network, unitId), 0, fill, code, message);
        return true;
    }

    private void Answer(AdLoadTicket ticket, AdUnitSettings s, double delay, bool fill, string code, string message)
    {
        ticket.Answered = true;
        Post(delay, () =>
        {
            if (ticket.Cancelled) return;
            if (fill) ticket.Filled();
            else ticket.Failed(code, message);
        }, s.DuplicateEvents);
    }

    // ---------- full-screen shows ----------

    /// <summary>Start a full-screen show; it opens at the next delivery (or waits for OpenShow in manual mode).</summary>
    public AdShowSession BeginShow(string network, AdFormat format, string? unitId, AdShowCallbacks callbacks)
    {
        var s = SettingsFor(network, unitId);
        var session = new AdShowSession(this, network, format, unitId, s, callbacks);
        if (s.ShowOutcome == ShowOutcome.Failed)
        {
            session.Stage = AdShowStage.Closed;
            Post(0, () => callbacks.Failed?.Invoke("4", "Simulated show failure"), s.DuplicateEvents);
            return session;
        }
        _shows.Add(session);
        if (!s.Manual) Post(0, () => Open(session));
        return session;
    }

    public bool OpenShow(string network, string? unitId)
    {
        var session = _shows.FirstOrDefault(x => x.Stage == AdShowStage.Waiting && x.Network == network && x.UnitId == unitId);
        if (session is null) return false;
        Post(0, () => Open(session));
        return true;
    }

    /// <summary>End the open show of that unit as the user would (close button) with the given outcome.</summary>
    public bool EndShow(string network, string? unitId, ShowOutcome outcome)
    {
        var session = _shows.FirstOrDefault(x => x.Stage == AdShowStage.Open && x.Network == network && x.UnitId == unitId);
        if (session is null) return false;
        Post(0, () => Close(session, outcome));
        return true;
    }

    /// <summary>The user pressed the ad's click area.</summary>
    public void Click(AdShowSession session)
    {
        if (session.Stage != AdShowStage.Open) return;
        Post(0, () => session.Callbacks.Clicked?.Invoke(), session.Settings.DuplicateEvents);
    }

    /// <summary>The user pressed the close button: a rewarded video closed before its end counts as skipped.</summary>
    public void CloseByUser(AdShowSession session)
    {
        if (session.Stage != AdShowStage.Open) return;
        var outcome = session.Format == AdFormat.RewardedVideo && !session.RewardGranted && session.RemainingSeconds > 0
            ? ShowOutcome.Skipped
            : session.Settings.ShowOutcome;
        Post(0, () => Close(session, outcome));
    }

    /// <summary>Per frame: a rewarded video whose countdown ran out grants its reward (finished outcome).</summary>
    public void TickShows()
    {
        if (_shows.Count == 0) return;
        // handlers may begin or close shows: walk a copy
        var shows = _spareShows ?? new List<AdShowSession>(_shows.Count);
        _spareShows = null;
        shows.AddRange(_shows);
        try
        {
            foreach (var session in shows) TickShow(session);
        }
        finally
        {
            shows.Clear();
            _spareShows = shows;
        }
    }

    private List<AdShowSession>? _spareShows;

    private void TickShow(AdShowSession session)
    {
        if (session.Stage != AdShowStage.Open || session.Format != AdFormat.RewardedVideo || session.RewardGranted) return;
        if (session.RemainingSeconds > 0 || session.Settings.ShowOutcome != ShowOutcome.Finished) return;
        GrantReward(session);
    }

    private void Open(AdShowSession session)
    {
        if (session.Stage != AdShowStage.Waiting) return;
        session.Stage = AdShowStage.Open;
        session.OpenedAt = Now;
        _stats?.Increment("ads_shown");
        session.Visual = Presenter?.ShowFullScreen(session);
        Deliver(session.Callbacks.Opened, session);
        var auto = session.Settings.AutoCloseSeconds;
        if (Headless && auto > 0)
        {
            var outcome = session.Settings.ShowOutcome;
            Post(auto, () => Close(session, outcome));
        }
    }

    private void GrantReward(AdShowSession session)
    {
        session.RewardGranted = true;
        Deliver(session.Callbacks.Rewarded, session);
        Deliver(session.Callbacks.VideoEnded, session);
    }

    private void Close(AdShowSession session, ShowOutcome outcome)
    {
        if (session.Stage != AdShowStage.Open) return;
        if (session.Format == AdFormat.RewardedVideo && outcome == ShowOutcome.Finished && !session.RewardGranted)
            GrantReward(session);
        session.Stage = AdShowStage.Closed;
        // a closed show is over: the sandbox forgets it, so the list holds only shows waiting or up
        _shows.Remove(session);
        Presenter?.HideFullScreen(session);
        session.Visual = null;
        var closed = session.Callbacks.Closed;
        if (closed is not null) Deliver(() => closed(outcome), session);
    }

    private void Deliver(Action? action, AdShowSession session)
    {
        if (action is null) return;
        Deliver(new Scheduled(Now, 0, action));
        if (session.Settings.DuplicateEvents) Deliver(new Scheduled(Now, 0, action));
    }

    // ---------- banners ----------

    public AdBannerSlot ShowBanner(string network, string? unitId, BannerEdge edge, Action? clicked, Action? closeTapped)
    {
        var slot = new AdBannerSlot(this, network, unitId, edge, clicked, closeTapped);
        _bannerSlots.Add(slot);
        _stats?.Increment("ads_shown");
        slot.Visual = Presenter?.ShowBanner(slot);
        return slot;
    }

    public void HideBanner(AdBannerSlot? slot)
    {
        if (slot is null || !slot.Visible) return;
        slot.Visible = false;
        Presenter?.HideBanner(slot);
        slot.Visual = null;
        _bannerSlots.Remove(slot);
    }

    public void ClickBanner(AdBannerSlot slot)
    {
        if (slot.Visible && slot.Clicked is { } c) Post(0, c, Settings.For(slot.Network, slot.UnitId).DuplicateEvents);
    }

    public void TapBannerClose(AdBannerSlot slot)
    {
        if (slot.Visible && slot.CloseTapped is { } c) Post(0, c);
    }

    // ---------- services ----------

    internal void Log(string message) => _log?.Info("adsandbox " + message);

    internal void LogError(string message) => _log?.Error("adsandbox " + message);
}

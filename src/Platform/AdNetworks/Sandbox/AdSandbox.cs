using Spindle.Platform.Services;

namespace Spindle.Platform.AdNetworks;

/// <summary>
/// The simulation core shared by the three network stand-ins. Loads and shows are answered through a queue
/// of events with due times (sandbox seconds); the queue is pumped once per frame by <see cref="AdSimulationSystem"/>,
/// so no event is delivered from inside the call that caused it. Random draws come from PlatformServices.Random.
/// </summary>
public static class AdSandbox
{
    public const string PackagedSettingsFile = "adsandbox.json";
    private const int MaxDeliveryRounds = 64;

    private sealed record Scheduled(double Due, long Seq, Action Deliver);

    private static readonly List<Scheduled> Queue = new();
    private static readonly List<AdLoadTicket> Waiting = new();
    private static readonly List<AdShowSession> Shows = new();
    private static readonly List<AdBannerSlot> BannerSlots = new();
    private static long _seq;
    private static RandomSource? _fallbackRandom;

    public static AdSandboxSettings Settings { get; private set; } = AdSandboxSettings.Default;
    /// <summary>No window: full-screen ads close by themselves after their autoCloseSeconds.</summary>
    public static bool Headless { get; set; }
    /// <summary>Sandbox time in seconds, advanced by <see cref="Advance"/>.</summary>
    public static double Now { get; private set; }
    public static IAdPresenter? Presenter { get; set; }
    /// <summary>Width in pixels of the screen the ads are drawn on; the simulation system keeps it current.</summary>
    public static int ScreenWidthPixels { get; set; } = DefaultScreenWidthPixels;
    public const int DefaultScreenWidthPixels = 540;

    public static int PendingEvents => Queue.Count;
    /// <summary>Loads that have not been answered (manual or never-answering units).</summary>
    public static IReadOnlyList<AdLoadTicket> PendingLoads => Waiting.Where(t => !t.Answered && !t.Cancelled).ToList();
    public static IReadOnlyList<AdShowSession> ActiveShows => Shows.Where(s => s.Stage != AdShowStage.Closed).ToList();
    public static IReadOnlyList<AdBannerSlot> Banners => BannerSlots.Where(b => b.Visible).ToList();
    /// <summary>A full-screen ad covers the game.</summary>
    public static bool FullScreenUp => Shows.Any(s => s.Stage == AdShowStage.Open);

    public static void UseSettings(AdSandboxSettings settings) => Settings = settings;

    /// <summary>A settings file larger than this is not read.</summary>
    public const int MaxSettingsBytes = 1 << 20;

    /// <summary>Read settings from a file; a bad file writes one error line and keeps the earlier settings.</summary>
    public static bool LoadSettingsFile(string path)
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

    public static bool LoadSettingsText(string text, string source)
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

    /// <summary>Settings from "--ads-sandbox FILE" when given, else the packaged default in <paramref name="assetsFolder"/>.</summary>
    public static bool ConfigureFromArgs(IReadOnlyList<string> args, string assetsFolder)
    {
        for (int i = 0; i < args.Count; i++)
        {
            if (args[i] != "--ads-sandbox") continue;
            if (i + 1 < args.Count) return LoadSettingsFile(args[i + 1]);
            LogError("--ads-sandbox needs a file name; packaged settings used");
            break;
        }
        var packaged = Path.Combine(assetsFolder, PackagedSettingsFile);
        return File.Exists(packaged) && LoadSettingsFile(packaged);
    }

    /// <summary>Forget every request, show, banner and queued event; default settings (tests, new process).</summary>
    public static void Reset()
    {
        Queue.Clear();
        Waiting.Clear();
        Shows.Clear();
        BannerSlots.Clear();
        _seq = 0;
        Now = 0;
        Headless = false;
        Presenter = null;
        ScreenWidthPixels = DefaultScreenWidthPixels;
        Settings = AdSandboxSettings.Default;
        _fallbackRandom = null;
        Admob.SimAdmob.Reset();
        TopOn.SimTopOn.Reset();
        Unity.SimUnityAds.Reset();
    }

    // ---------- queue ----------

    /// <summary>Deliver <paramref name="deliver"/> during a later frame, <paramref name="delaySeconds"/> from now.</summary>
    public static void Post(double delaySeconds, Action deliver, bool duplicate = false)
    {
        Queue.Add(new Scheduled(Now + Math.Max(0, delaySeconds), _seq++, deliver));
        if (duplicate) Queue.Add(new Scheduled(Now + Math.Max(0, delaySeconds), _seq++, deliver));
    }

    /// <summary>Advance sandbox time and deliver the events that have come due (not those queued while delivering).</summary>
    public static void Advance(double seconds)
    {
        Now += Math.Max(0, seconds);
        var due = Queue.Where(s => s.Due <= Now).OrderBy(s => s.Due).ThenBy(s => s.Seq).ToList();
        foreach (var s in due) Queue.Remove(s);
        foreach (var s in due) Deliver(s);
    }

    /// <summary>Deliver every queued event at once, and those they queue, whatever their due time. Returns the count.</summary>
    public static int DeliverPending()
    {
        int count = 0;
        for (int round = 0; round < MaxDeliveryRounds && Queue.Count > 0; round++)
        {
            var batch = Queue.OrderBy(s => s.Due).ThenBy(s => s.Seq).ToList();
            Queue.Clear();
            foreach (var s in batch)
            {
                if (s.Due > Now) Now = s.Due;
                Deliver(s);
                count++;
            }
        }
        return count;
    }

    private static void Deliver(Scheduled s)
    {
        try { s.Deliver(); }
        catch (Exception e) { LogError("ad network event handler failed: " + e.GetType().Name + ": " + e.Message); }
    }

    // ---------- loads ----------

    /// <summary>A network's load request: answered later by the settings' draws, or held for the test.</summary>
    public static AdLoadTicket RequestLoad(string network, AdFormat format, string? unitId, Action filled, Action<string, string> failed)
    {
        var ticket = new AdLoadTicket(network, format, unitId, filled, failed);
        var s = Settings.For(network, unitId);
        if (s.NeverAnswers || s.Manual)
        {
            Waiting.Add(ticket);
            return ticket;
        }
        var latency = s.LatencyMin + Random.NextDouble() * (s.LatencyMax - s.LatencyMin);
        if (Random.NextDouble() < s.ErrorRate)
            Answer(ticket, s, latency, false, s.ErrorCode, s.ErrorMessage);
        else if (Random.NextDouble() < s.FillRate)
            Answer(ticket, s, latency, true, "", "");
        else
            Answer(ticket, s, latency, false, "3", s.NoFillMessage);
        return ticket;
    }

    /// <summary>Fill the oldest waiting load of that unit (its event comes at the next delivery).</summary>
    public static bool FillLoad(string network, string? unitId) => AnswerWaiting(network, unitId, true, "", "");

    public static bool FailLoad(string network, string? unitId, string code = "2", string message = "Simulated network error") =>
        AnswerWaiting(network, unitId, false, code, message);

    private static bool AnswerWaiting(string network, string? unitId, bool fill, string code, string message)
    {
        var ticket = Waiting.FirstOrDefault(t => !t.Answered && !t.Cancelled && t.Network == network && t.UnitId == unitId);
        if (ticket is null) return false;
        Waiting.Remove(ticket);
        Answer(ticket, Settings.For(network, unitId), 0, fill, code, message);
        return true;
    }

    private static void Answer(AdLoadTicket ticket, AdUnitSettings s, double delay, bool fill, string code, string message)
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
    public static AdShowSession BeginShow(string network, AdFormat format, string? unitId, AdShowCallbacks callbacks)
    {
        var s = Settings.For(network, unitId);
        var session = new AdShowSession(network, format, unitId, s, callbacks);
        Shows.Add(session);
        if (s.ShowOutcome == ShowOutcome.Failed)
        {
            session.Stage = AdShowStage.Closed;
            Post(0, () => callbacks.Failed?.Invoke("4", "Simulated show failure"), s.DuplicateEvents);
            return session;
        }
        if (!s.Manual) Post(0, () => Open(session));
        return session;
    }

    public static bool OpenShow(string network, string? unitId)
    {
        var session = Shows.FirstOrDefault(x => x.Stage == AdShowStage.Waiting && x.Network == network && x.UnitId == unitId);
        if (session is null) return false;
        Post(0, () => Open(session));
        return true;
    }

    /// <summary>End the open show of that unit as the user would (close button) with the given outcome.</summary>
    public static bool EndShow(string network, string? unitId, ShowOutcome outcome)
    {
        var session = Shows.FirstOrDefault(x => x.Stage == AdShowStage.Open && x.Network == network && x.UnitId == unitId);
        if (session is null) return false;
        Post(0, () => Close(session, outcome));
        return true;
    }

    /// <summary>The user pressed the ad's click area.</summary>
    public static void Click(AdShowSession session)
    {
        if (session.Stage != AdShowStage.Open) return;
        Post(0, () => session.Callbacks.Clicked?.Invoke(), session.Settings.DuplicateEvents);
    }

    /// <summary>The user pressed the close button: a rewarded video closed before its end counts as skipped.</summary>
    public static void CloseByUser(AdShowSession session)
    {
        if (session.Stage != AdShowStage.Open) return;
        var outcome = session.Format == AdFormat.RewardedVideo && !session.RewardGranted && session.RemainingSeconds > 0
            ? ShowOutcome.Skipped
            : session.Settings.ShowOutcome;
        Post(0, () => Close(session, outcome));
    }

    /// <summary>Per frame: a rewarded video whose countdown ran out grants its reward (finished outcome).</summary>
    public static void TickShows()
    {
        foreach (var session in Shows.ToList())
        {
            if (session.Stage != AdShowStage.Open || session.Format != AdFormat.RewardedVideo || session.RewardGranted) continue;
            if (session.RemainingSeconds > 0 || session.Settings.ShowOutcome != ShowOutcome.Finished) continue;
            GrantReward(session);
        }
    }

    private static void Open(AdShowSession session)
    {
        if (session.Stage != AdShowStage.Waiting) return;
        session.Stage = AdShowStage.Open;
        session.OpenedAt = Now;
        RunStats.Increment("ads_shown");
        session.Visual = Presenter?.ShowFullScreen(session);
        Deliver(session.Callbacks.Opened, session);
        var auto = session.Settings.AutoCloseSeconds;
        if (Headless && auto > 0)
        {
            var outcome = session.Settings.ShowOutcome;
            Post(auto, () => Close(session, outcome));
        }
    }

    private static void GrantReward(AdShowSession session)
    {
        session.RewardGranted = true;
        Deliver(session.Callbacks.Rewarded, session);
        Deliver(session.Callbacks.VideoEnded, session);
    }

    private static void Close(AdShowSession session, ShowOutcome outcome)
    {
        if (session.Stage != AdShowStage.Open) return;
        if (session.Format == AdFormat.RewardedVideo && outcome == ShowOutcome.Finished && !session.RewardGranted)
            GrantReward(session);
        session.Stage = AdShowStage.Closed;
        Presenter?.HideFullScreen(session);
        session.Visual = null;
        var closed = session.Callbacks.Closed;
        if (closed is not null) Deliver(() => closed(outcome), session);
    }

    private static void Deliver(Action? action, AdShowSession session)
    {
        if (action is null) return;
        Deliver(new Scheduled(Now, 0, action));
        if (session.Settings.DuplicateEvents) Deliver(new Scheduled(Now, 0, action));
    }

    // ---------- banners ----------

    public static AdBannerSlot ShowBanner(string network, string? unitId, BannerEdge edge, Action? clicked, Action? closeTapped)
    {
        var slot = new AdBannerSlot(network, unitId, edge, clicked, closeTapped);
        BannerSlots.Add(slot);
        RunStats.Increment("ads_shown");
        slot.Visual = Presenter?.ShowBanner(slot);
        return slot;
    }

    public static void HideBanner(AdBannerSlot? slot)
    {
        if (slot is null || !slot.Visible) return;
        slot.Visible = false;
        Presenter?.HideBanner(slot);
        slot.Visual = null;
        BannerSlots.Remove(slot);
    }

    public static void ClickBanner(AdBannerSlot slot)
    {
        if (slot.Visible && slot.Clicked is { } c) Post(0, c, Settings.For(slot.Network, slot.UnitId).DuplicateEvents);
    }

    public static void TapBannerClose(AdBannerSlot slot)
    {
        if (slot.Visible && slot.CloseTapped is { } c) Post(0, c);
    }

    // ---------- services ----------

    private static RandomSource Random =>
        PlatformServices.IsInstalled ? PlatformServices.Current.Random : _fallbackRandom ??= new RandomSource(0);

    internal static void Log(string message)
    {
        if (PlatformServices.IsInstalled) PlatformServices.Current.Log.Info("adsandbox " + message);
    }

    internal static void LogError(string message)
    {
        if (PlatformServices.IsInstalled) PlatformServices.Current.Log.Error("adsandbox " + message);
    }
}

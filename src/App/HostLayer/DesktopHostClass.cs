/*
 * Carries out the calls the SDK makes to its host class, using the platform's log, data folder,
 * toasts and app services. Install creates the instance, registers its private handlers by method
 * name and returns it, so the caller can read the run count and experiment later. Handlers check
 * the argument count through Expect before reading an argument, and a rejected call leaves state
 * and files untouched. SetExperiment stores the pair that later ReportEvent calls write into their
 * lines. I/O and access failures while writing files are logged instead of reaching the SDK.
 */
using System.Globalization;
using System.Text;
using Spindle.Platform.Services;
using Spindle.Tools.Report;

namespace Spindle.App.HostLayer;

/// <summary>
/// The desktop stand-in for the app's host layer, installed under the SDK's host class name. Calls are made with a null
/// first argument (except "Quit"); a call with unexpected arguments writes one error line and does nothing.
/// </summary>
public sealed class DesktopHostClass
{
    /// <summary>
    /// The handlers are registered under this name, so it has to equal the class name the SDK
    /// calls.
    /// </summary>
    public const string ClassName = "com.tavirel.dunmar.TVLInterfManager";
    public const string EventsFile = EventLine.FileName;
    public const string GbConfigFile = "host/gbconfig.json";
    public const string RunCountFile = "host/appruncount";

    private readonly PlatformServices _services;
    private readonly Func<string, (bool Ok, string Problem)> _copy;
    private readonly EventLine _eventLine = new();

    private DesktopHostClass(PlatformServices services, Func<string, (bool, string)> copy)
    {
        _services = services;
        _copy = copy;
    }

    /// <summary>The last run count handed over, or null before any.</summary>
    public int? AppRunCount { get; private set; }

    /// <summary>The experiment and variant the SDK said this device is in; every later event line carries them.</summary>
    public string? Experiment { get; private set; }
    /// <summary>
    /// Set together with Experiment: either both are null or neither is.
    /// </summary>
    public string? Variant { get; private set; }

    /// <summary>Installs the host methods; <paramref name="copyToClipboard"/> replaces the desktop clipboard tool (tests, headless runs).</summary>
    public static DesktopHostClass Install(HostClassRegistry hosts, PlatformServices services,
        Func<string, (bool Ok, string Problem)>? copyToClipboard = null)
    {
        var tool = new ClipboardTool();
        // Tuple elements are evaluated left to right, so Copy has filled p before the second
        // element reads it.
        var host = new DesktopHostClass(services, copyToClipboard ?? (text => (tool.Copy(text, out var p), p)));
        // Each handler receives the whole argument array, so its own parameters start at index 1;
        // Quit alone reads index 0.
        hosts.Install(ClassName, "reportEvent", (Action<object?[]>)host.ReportEvent);
        hosts.Install(ClassName, "shareString", (Action<object?[]>)host.ShareString);
        hosts.Install(ClassName, "mailString", (Action<object?[]>)host.MailString);
        hosts.Install(ClassName, "setGBConfig", (Action<object?[]>)host.SetGbConfig);
        hosts.Install(ClassName, "setAppRunCount", (Action<object?[]>)host.SetAppRunCount);
        hosts.Install(ClassName, "setExperiment", (Action<object?[]>)host.SetExperiment);
        hosts.Install(ClassName, "Quit", (Action<object?[]>)host.Quit);
        return host;
    }

    private PlatformLog Log => _services.Log;

    /// <summary>
    /// The count includes the leading null: reportEvent expects 4 for its three texts.
    /// </summary>
    private bool Expect(string method, object?[] args, int count)
    {
        if (args.Length == count) return true;
        Log.Error($"host {method}: expected {count} arguments, got {args.Length}; call ignored");
        return false;
    }

    /// <summary>
    /// Null is accepted and returns true with a null text, so each caller decides what null means.
    /// The index must lie within the count Expect has checked, as the array is read without a
    /// bounds test. Messages count from 1: index 1 is reported as "argument 2".
    /// </summary>
    private bool Text(string method, object?[] args, int index, out string? text)
    {
        text = null;
        if (args[index] is null) return true;
        if (args[index] is string s) { text = s; return true; }
        Log.Error($"host {method}: argument {index + 1} must be text, got {args[index]!.GetType().Name}; call ignored");
        return false;
    }

    private void ReportEvent(object?[] args)
    {
        if (!Expect("reportEvent", args, 4) || !Text("reportEvent", args, 1, out var vendor) ||
            !Text("reportEvent", args, 2, out var name) || !Text("reportEvent", args, 3, out var param)) return;
        // The service clock's ticks are taken as local time. Ticks that DateTime cannot hold, or
        // that leave the valid range once the local offset is applied, fall back to the system
        // clock, so the event is still written.
        DateTimeOffset time;
        try { time = new DateTimeOffset(new DateTime(_services.Clock.NowTicks, DateTimeKind.Local)); }
        catch (ArgumentOutOfRangeException) { time = DateTimeOffset.Now; }
        try
        {
            // Experiment and Variant are read at the moment of the call, so events sent before
            // setExperiment carry none.
            _services.DataFolder.AppendBytes(EventsFile, _eventLine.Compose(time, vendor, name, param, Experiment, Variant));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"host reportEvent: cannot append to {EventsFile}: {e.Message}");
        }
    }

    /// <summary>
    /// Null for either value clears an earlier pair, so later events carry neither. A call with a
    /// wrong count or type keeps the earlier pair.
    /// </summary>
    private void SetExperiment(object?[] args)
    {
        if (!Expect("setExperiment", args, 3) || !Text("setExperiment", args, 1, out var experiment) ||
            !Text("setExperiment", args, 2, out var variant)) return;
        // both or neither: an event names a variant only with its experiment
        (Experiment, Variant) = experiment is null || variant is null ? (null, null) : (experiment, variant);
    }

    private void ShareString(object?[] args)
    {
        if (!Expect("shareString", args, 3) || !Text("shareString", args, 1, out var subject) || !Text("shareString", args, 2, out var body)) return;
        // Empty parts are dropped before joining, so a subject "Hi" with a null body copies "Hi"
        // with no trailing line break.
        var text = string.Join("\n", new[] { subject, body }.Where(s => !string.IsNullOrEmpty(s)));
        var (ok, problem) = _copy(text);
        if (ok) Log.Info("host shareString: copied to the clipboard: " + subject);
        else Log.Warning("host shareString: " + problem);
        // the player sees what was copied, or what to share by hand
        _services.Toasts.Post(ok ? new Toast(LinkNotices.Copied, subject) : new Toast(LinkNotices.NotCopied, text));
    }

    /// <summary>"mailto:" + address + "?subject=…&amp;body=…", every part escaped.</summary>
    public static string MailtoLink(string? address, string? subject, string? body)
    {
        // Null leaves a part out, while an empty subject still gives "subject=". The separator
        // turns to "&" only once a subject is written, so a body on its own follows "?". A null
        // address with "Hi there" and "x&y" gives "mailto:?subject=Hi%20there&body=x%26y".
        var sb = new StringBuilder("mailto:");
        // Escaping turns "@" into "%40"; it is put back so that the address stays in its usual
        // form.
        if (!string.IsNullOrEmpty(address)) sb.Append(Uri.EscapeDataString(address).Replace("%40", "@"));
        var sep = '?';
        if (subject is not null) { sb.Append(sep).Append("subject=").Append(Uri.EscapeDataString(subject)); sep = '&'; }
        if (body is not null) sb.Append(sep).Append("body=").Append(Uri.EscapeDataString(body));
        return sb.ToString();
    }

    private void MailString(object?[] args)
    {
        if (!Expect("mailString", args, 4) || !Text("mailString", args, 1, out var address) ||
            !Text("mailString", args, 2, out var subject) || !Text("mailString", args, 3, out var body)) return;
        _services.App.OpenUrl(MailtoLink(address, subject, body));
    }

    private void SetGbConfig(object?[] args)
    {
        if (!Expect("setGBConfig", args, 2) || !Text("setGBConfig", args, 1, out var config)) return;
        try
        {
            // A null configuration is written as an empty file, replacing the earlier content
            // instead of leaving it in place.
            _services.DataFolder.WriteFile(GbConfigFile, Encoding.UTF8.GetBytes(config ?? ""));
            Log.Info($"host setGBConfig: configuration kept in {GbConfigFile}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"host setGBConfig: cannot write {GbConfigFile}: {e.Message}");
        }
    }

    private void SetAppRunCount(object?[] args)
    {
        if (!Expect("setAppRunCount", args, 2)) return;
        // Only a boxed int passes; a long or a numeric string is refused, and null is named "null"
        // in the message.
        if (args[1] is not int count)
        {
            Log.Error($"host setAppRunCount: argument 2 must be an int, got {args[1]?.GetType().Name ?? "null"}; call ignored");
            return;
        }
        // Set before the write, so the count is available to readers even when the file cannot be
        // written.
        AppRunCount = count;
        try
        {
            _services.DataFolder.WriteFile(RunCountFile, Encoding.UTF8.GetBytes(count.ToString(CultureInfo.InvariantCulture)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"host setAppRunCount: cannot write {RunCountFile}: {e.Message}");
        }
    }

    private void Quit(object?[] args)
    {
        // The caller's name sits at index 0 here. Null still quits and is logged as "(unnamed)",
        // but an argument that is not text stops the quit.
        if (!Expect("Quit", args, 1) || !Text("Quit", args, 0, out var caller)) return;
        Log.Info($"host Quit requested by {caller ?? "(unnamed)"}");
        _services.App.Quit();
    }
}

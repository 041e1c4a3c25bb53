using System.Globalization;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Spindle.Platform.Services;

namespace Spindle.ConfigServer;

/// <summary>The configuration server: form POSTs answered with JSON files from a folder.</summary>
public static class ConfigServerApp
{
    public const string GbConfigPath = "/appserver/index.php/GetGBConfig";
    public const string AdConfigPath = "/appserver/index.php/GetADConfig";

    /// <summary>Headers of an answer to a device in the experiment: its name and the device's variant.</summary>
    public const string ExperimentHeader = "X-Spindle-Experiment";
    public const string VariantHeader = "X-Spindle-Variant";

    /// <summary>A larger answer file is not served (the game refuses bodies over 1 MiB; tests send more).</summary>
    public const int MaxAnswerBytes = 64 << 20;

    private static readonly Lock ConsoleLock = new();

    /// <summary>
    /// Builds the server from command-line arguments; <paramref name="log"/> gets one line per request (console by default).
    /// A relative data folder is taken from the current folder. Throws <see cref="ArgumentException"/> on bad options and
    /// <see cref="DataFolderException"/> when the data folder is missing or empty.
    /// </summary>
    public static WebApplication Build(string[] args, Action<string>? log = null)
    {
        var options = ServerOptions.Parse(args);
        log ??= line => { lock (ConsoleLock) Console.WriteLine(line); };
        var folder = new ConfigFolder(options.DataDir);
        if (folder.Problem(options.DataDir) is { } problem) throw new DataFolderException(problem);
        if (!folder.HasAnswerFiles("gbcfg.json", "adcfg.json") && options.Control.Status is null && !options.Control.Empty)
            log("warning: no gbcfg.json or adcfg.json below " + folder.Root + "; requests are answered 404 until one is added");

        var builder = WebApplication.CreateBuilder(new WebApplicationOptions { Args = [], ContentRootPath = AppContext.BaseDirectory });
        builder.Logging.ClearProviders();
        builder.WebHost.UseUrls(options.Urls);
        builder.WebHost.ConfigureKestrel(k => k.Limits.MaxRequestBodySize = 64 * 1024);

        var app = builder.Build();
        var controlFile = options.ControlFile ?? Path.Combine(folder.Root, "control.json");
        var experiment = new ExperimentFile(folder.Root, log);
        experiment.Current();

        app.MapPost(GbConfigPath, ctx => Answer(ctx, "gbcfg.json", folder, experiment, options.Control, controlFile, log));
        app.MapPost(AdConfigPath, ctx => Answer(ctx, "adcfg.json", folder, experiment, options.Control, controlFile, log));
        app.MapFallback(ctx =>
        {
            ctx.Response.StatusCode = StatusCodes.Status404NotFound;
            log(Line(ctx, "", "", 404, 0, "unknown path"));
            return Task.CompletedTask;
        });
        app.Lifetime.ApplicationStarted.Register(() =>
            log("config server on " + string.Join(", ", BoundAddresses(app)) + " serving " + folder.Root));
        return app;
    }

    /// <summary>The addresses the server listens on, after it started (with port 0, the port chosen).</summary>
    public static IReadOnlyList<string> BoundAddresses(WebApplication app) =>
        app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses.ToList() ?? [];

    private static async Task Answer(HttpContext ctx, string fileName, ConfigFolder folder, ExperimentFile experimentFile,
        ServerControl baseControl, string controlFile, Action<string> log)
    {
        var control = baseControl.WithFile(controlFile, out var problem);
        if (problem is not null) log(problem);

        string package = "", channel = "";
        if (!ctx.Request.HasFormContentType)
        {
            await Finish(ctx, 400, null, log, package, channel, "not a form post");
            return;
        }
        IFormCollection form;
        try { form = await ctx.Request.ReadFormAsync(ctx.RequestAborted); }
        catch (Exception e) when (e is InvalidDataException or IOException or BadHttpRequestException)
        {
            await Finish(ctx, 400, null, log, package, channel, "unreadable form: " + e.Message);
            return;
        }
        package = form["package_name"].ToString();
        channel = form["channel"].ToString();
        var deviceId = form["did"].ToString();

        if (control.DelayMs > 0)
        {
            try { await Task.Delay(control.DelayMs, ctx.RequestAborted); }
            catch (OperationCanceledException) { return; }
        }
        if (!ConfigFolder.IsAcceptable(package) || !ConfigFolder.IsAcceptable(channel))
        {
            await Finish(ctx, 400, null, log, package, channel, "package_name and channel must be plain names");
            return;
        }
        if (control.Status is { } status)
        {
            await Finish(ctx, status, null, log, package, channel, "forced status");
            return;
        }
        if (control.Empty)
        {
            await Finish(ctx, 200, [], log, package, channel, "forced empty body");
            return;
        }
        var group = Group(experimentFile.Current(), deviceId, control.Experiment);
        // a variant's folder answers what it holds; the rest comes from the data folder's own files
        var path = (group.Variant is { } variant ? variant.Folder.Find(package, channel, fileName) : null)
                   ?? folder.Find(package, channel, fileName);
        if (path is null)
        {
            await Finish(ctx, 404, null, log, package, channel, "no " + fileName + group.Note);
            return;
        }
        if (group.Experiment is { } assigned)
        {
            ctx.Response.Headers[ExperimentHeader] = assigned.Name;
            ctx.Response.Headers[VariantHeader] = group.Variant!.Name;
        }
        byte[] body;
        try { body = RegularFile.ReadAll(path, MaxAnswerBytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            await Finish(ctx, 500, null, log, package, channel, "read failed: " + e.Message);
            return;
        }
        await Finish(ctx, 200, body, log, package, channel, Path.GetRelativePath(folder.Root, path) + group.Note);
    }

    /// <summary>
    /// The experiment and variant of a device (the experiment null when no header is to be sent), and the note of its
    /// log line; nothing without an experiment. The control file can change the weights or stop the experiment.
    /// </summary>
    private static (Experiment? Experiment, ExperimentVariant? Variant, string Note) Group(Experiment? experiment, string deviceId,
        ExperimentControl? control)
    {
        if (experiment is null) return (null, null, "");
        if (control is { Stop: true })
        {
            if (control.Answer is null) return (null, null, "; experiment " + experiment.Name + " stopped: default files");
            return experiment.Variant(control.Answer) is { } winner
                ? (null, winner, "; experiment " + experiment.Name + " stopped: every device gets " + winner.Name)
                : (null, null, "; experiment " + experiment.Name + " stopped: no variant \"" + control.Answer + "\", default files");
        }
        var unknown = control?.Weights?.Keys.FirstOrDefault(name => experiment.Variant(name) is null);
        var controlNote = control?.Weights is null ? "" : unknown is null ? " (weights of the control file)" : " (the control file's weights name no variant \"" + unknown + "\")";
        var variant = experiment.Assign(deviceId, control?.Weights);
        if (variant is null)
            return (null, null, "; experiment " + experiment.Name + (deviceId.Length == 0 ? ": no device id"
                : deviceId.Length > Experiment.MaxDeviceIdLength ? ": device id too long" : ": every weight is 0") + ", default files" + controlNote);
        return (experiment, variant, $"; experiment={experiment.Name} variant={variant.Name} device={experiment.DeviceTag(deviceId)}{controlNote}");
    }

    /// <summary>
    /// Status and headers must be set before the first body write, which sends them. A null body
    /// leaves only the status and is logged as 0 bytes. If the write throws, the log line is not
    /// reached.
    /// </summary>
    private static async Task Finish(HttpContext ctx, int status, byte[]? body, Action<string> log, string package, string channel, string note)
    {
        ctx.Response.StatusCode = status;
        if (body is not null)
        {
            ctx.Response.ContentType = "application/json; charset=utf-8";
            ctx.Response.ContentLength = body.Length;
            await ctx.Response.Body.WriteAsync(body, ctx.RequestAborted);
        }
        log(Line(ctx, package, channel, status, body?.Length ?? 0, note));
    }

    // control characters of the path or the note (an error's message) are escaped so that nothing from outside forges a line
    private static string Line(HttpContext ctx, string package, string channel, int status, int bytes, string note) =>
        ControlCharacters.Escape(string.Create(CultureInfo.InvariantCulture,
            $"{DateTime.UtcNow:O} {ctx.Connection.RemoteIpAddress} {ctx.Request.Method} {ctx.Request.Path} package_name={Quote(package)} channel={Quote(channel)} -> {status} {bytes} bytes ({note})"));

    // Form values go into the log line escaped so that a value cannot forge a second line.
    private static string Quote(string s) => System.Text.Json.JsonSerializer.Serialize(s);
}

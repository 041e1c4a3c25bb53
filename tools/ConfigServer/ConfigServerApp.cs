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

        app.MapPost(GbConfigPath, ctx => Answer(ctx, "gbcfg.json", folder, options.Control, controlFile, log));
        app.MapPost(AdConfigPath, ctx => Answer(ctx, "adcfg.json", folder, options.Control, controlFile, log));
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

    private static async Task Answer(HttpContext ctx, string fileName, ConfigFolder folder, ServerControl baseControl,
        string controlFile, Action<string> log)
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
        var path = folder.Find(package, channel, fileName);
        if (path is null)
        {
            await Finish(ctx, 404, null, log, package, channel, "no " + fileName);
            return;
        }
        byte[] body;
        try { body = RegularFile.ReadAll(path, MaxAnswerBytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            await Finish(ctx, 500, null, log, package, channel, "read failed: " + e.Message);
            return;
        }
        await Finish(ctx, 200, body, log, package, channel, Path.GetRelativePath(folder.Root, path));
    }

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

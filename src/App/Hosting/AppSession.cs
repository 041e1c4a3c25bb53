using Spindle.App.Cli;
using Spindle.Platform.Engine;
using Spindle.Platform.Services;

namespace Spindle.App.Hosting;

/// <summary>One run of the app: its options, services and runtime.</summary>
public sealed class AppSession(AppOptions options, PlatformServices services, BuildSettings settings, Runtime runtime)
{
    public BuildSettings Settings { get; } = settings;
    public AppOptions Options { get; } = options;
    public PlatformServices Services { get; } = services;
    public Runtime Runtime { get; } = runtime;
    public PlatformLog Log => Services.Log;
}

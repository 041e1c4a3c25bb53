/*
 * Resolves, checks and loads the files of a study, and returns null after writing the reason to
 * standard error when one of them is refused. Prepare first settles which sandbox and player files
 * apply, then checks them and the configurations together, and only after that parses the sandbox
 * and reads the raw contents for the digest. The StudyInfo built at the end is what StudyMerge
 * later compares between shards.
 */
using Spindle.Platform.AdNetworks;
using Spindle.Platform.Services;
using Spindle.Tools.Check;
using Spindle.Tools.Output;

namespace Spindle.Tools.Simulate;

/// <summary>
/// What a study reads before any session starts: the configurations and the sandbox settings, checked as `spindle
/// check` checks them, and the player model (the given file, else the packaged players.json, else none), with the
/// study's description and digest.
/// </summary>
public sealed record StudySetup(SimulationPlan Plan, AdSandboxSettings Sandbox, PlayerModel? Players, StudyInfo Info, IReadOnlyList<string> Labels)
{
    /// <summary>The setup, or null when a file is refused (its lines are on standard error).</summary>
    public static StudySetup? Prepare(SimulationPlan plan, Terminal terminal, AppFileReaders app)
    {
        // Null when no file was given and the packaged one is absent; the default settings are
        // then used and nothing is added to the check.
        var sandboxFile = plan.SandboxFile ?? Packaged(AdSandbox.PackagedSettingsFile);
        var files = plan.Configurations.Select(f => (f, CheckKind.AdConfig)).ToList();
        if (sandboxFile is not null) files.Add((sandboxFile, CheckKind.AdSandbox));
        var findings = ConfigCheck.CheckFiles(files, app);
        var playersFile = plan.PlayersFile ?? Packaged(PlayerModel.FileName);
        PlayerModel? players = null;
        string? playersProblem = null;
        // Loaded even when the check has findings, so that one run reports the problems of both.
        if (playersFile is not null && (players = PlayerModel.Load(playersFile, out var problem)) is null) playersProblem = problem;
        if (findings.Count > 0 || playersProblem is not null)
        {
            if (findings.Count > 0) CheckOutput.Write(files, findings, Terminal.Plain(terminal.Error));
            if (playersProblem is not null) terminal.Error.WriteLine($"player model: {playersProblem}");
            terminal.Error.WriteLine("spindle simulate: refused: fix the problems above; no session was started");
            return null;
        }
        AdSandboxSettings sandbox;
        try
        {
            // The defaults also stand in when Parse returns null.
            sandbox = sandboxFile is null ? AdSandboxSettings.Default
                : AdSandboxSettings.Parse(TextFiles.DecodeUtf8(TextFiles.ReadBounded(sandboxFile, AdSandbox.MaxSettingsBytes), out _), out _) ?? AdSandboxSettings.Default;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            terminal.Error.WriteLine($"spindle simulate: cannot read {sandboxFile}: {e.Message}");
            return null;
        }

        var labels = SimulationTables.Labels(plan.Configurations);
        List<byte[]?> contents;
        try
        {
            // The order is part of the digest: configurations as planned, then sandbox, then
            // player model. An absent file stays in the list as null, which DigestOf records as
            // length -1, unlike an empty file with length 0. Two configurations without a player
            // model give four entries, the last one null.
            contents = plan.Configurations.Append(sandboxFile).Append(playersFile).Select(f => f is null ? null : Read(f)).ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            terminal.Error.WriteLine($"spindle simulate: cannot read a file of the study: {e.Message}");
            return null;
        }
        // Only file names are kept, without folders, so shards run from different folders can
        // still match; differing contents show in the digest.
        var info = new StudyInfo(labels, plan.Sessions, plan.Levels, plan.Seed,
            plan.SandboxFile is { } s ? Path.GetFileName(s) : "packaged " + AdSandbox.PackagedSettingsFile,
            plan.PlayersFile is { } p ? Path.GetFileName(p) : playersFile is null ? "none" : "packaged " + PlayerModel.FileName,
            StudyInfo.DigestOf(contents));
        // The plan now carries the resolved player file. The level limit is the model's, else the
        // plan's, else 5: without a model, a plan of 12 levels gives 12.
        plan = plan with { PlayersFile = playersFile, PlayerMostLevels = players?.MaxLevels ?? plan.Levels ?? 5 };
        return new StudySetup(plan, sandbox, players, info, labels);
    }

    /// <summary>
    /// Bounds each file read for the digest to 16 MiB (16,777,216 bytes).
    /// </summary>
    private static byte[] Read(string file) => TextFiles.ReadBounded(file, 16 * 1024 * 1024);

    /// <summary>
    /// Gives null instead of a path when the file does not exist, so callers can fall back with a
    /// null test.
    /// </summary>
    private static string? Packaged(string name)
    {
        var packaged = Path.Combine(AdSandboxSetup.DefaultAssetsFolder, name);
        return File.Exists(packaged) ? packaged : null;
    }
}

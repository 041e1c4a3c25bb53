using System.Numerics;
using Spindle.App.Autoplay;
using Spindle.App.Levels;
using Spindle.Game;
using Spindle.Platform.Host;
using Spindle.Platform.Rendering;

namespace Game.Tests;

/// <summary>The bot on a built level, with its pointer recorded.</summary>
[Collection("Game")]
public sealed class AutoplayBotTests : IDisposable
{
    private readonly GameWorld _w = new();
    private readonly Pointer _pointer;
    private readonly List<string> _stops = new();
    private readonly AutoplayBot _bot;

    public AutoplayBotTests()
    {
        PresentationSystems.Install(_w.Runtime);
        _pointer = new Pointer(new ScriptedPointer(_w.Input));
        _bot = new AutoplayBot(_pointer, _stops.Add, maxLevels: 0);
        _w.Runtime.AddSystem(_bot);
        var level = new LevelDefinition(5, ["PPPP", "PPPP"], [Color4.FromHex(0x3A86FF)], TurningKind.Rotator, 200f, Spikes: true, Placer: false);
        _w.Runtime.Scenes.Register("5", rt => LevelSceneBuilder.Build(rt, level));
        _w.Runtime.LoadScene("5");
    }

    public void Dispose() => ClassWideState.Reset();

    [Fact]
    public void The_bot_counts_a_completion_it_heard_not_a_panel_it_saw_and_starts_each_new_attempt()
    {
        _w.Seconds(0.5f);
        Assert.True(GameMaster.instance!.gameStarted);

        GameMaster.instance.lvlCompletePanel!.SetShown(true);
        _w.Frames(5);
        Assert.Equal(0, _bot.LevelsSeenCompleted);
        LevelEvents.Of(_w.Runtime).RaiseLevelCompletion(new LevelCompletion("5", 0));
        _w.Frames(2);
        Assert.Equal(1, _bot.LevelsSeenCompleted);

        // the scene load forgets what the events told of the last attempt: the bot taps again
        int presses = _pointer.Presses;
        _w.Runtime.LoadScene("5");
        _w.Seconds(0.5f);
        Assert.True(GameMaster.instance!.gameStarted);
        Assert.True(_pointer.Presses > presses);
        Assert.Equal(1, _bot.LevelsSeenCompleted);
    }

    /// <summary>The bot's own pointer, its presses counted.</summary>
    private sealed class Pointer(ScriptedPointer pointer) : IBotPointer
    {
        public int Presses { get; private set; }

        public void Press(Vector2 position)
        {
            Presses++;
            pointer.Press(position);
        }

        public void MoveTo(Vector2 position) => pointer.MoveTo(position);
        public void Release() => pointer.Release();
        public void Idle() => pointer.Idle();
    }
}

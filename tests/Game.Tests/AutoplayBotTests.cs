/*
 * Drives the autoplay bot on small built levels and checks what it counts, how its human mode errs
 * and how fast it drags. The bot runs as a runtime system and acts through a recording pointer,
 * which forwards to the scripted input of the world. Stepping frames therefore lets the bot read
 * the game and feed input back into it. Class-wide game state is shared between worlds, so it is
 * reset after each test.
 */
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
        // The presentation systems and the bot are in place before the scene loads, so they are
        // running from the level's first frame.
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
        // Nothing here taps by hand: gameStarted can only turn true because the bot pressed.
        _w.Seconds(0.5f);
        Assert.True(GameMaster.instance!.gameStarted);

        // Showing the panel without raising the event must leave the count at zero; the raised
        // event alone then moves it to one.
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
        // A reload starts a new attempt but keeps the running total, so presses go up while the
        // completions stay at one.
        Assert.True(GameMaster.instance!.gameStarted);
        Assert.True(_pointer.Presses > presses);
        Assert.Equal(1, _bot.LevelsSeenCompleted);
    }

    [Fact]
    public void The_human_hand_sees_late_aims_off_by_about_twelve_degrees_skips_one_turn_in_ten_and_a_seed_repeats()
    {
        var piece = _w.Runtime.CreateObject("Target");
        (List<float> Reactions, List<float> Errors, int Skips) Decide(int seed)
        {
            // All draws come from the one seeded source, so the order of calls in the loop decides
            // which value each decision gets.
            var hand = new HumanHand(new Spindle.Platform.Services.RandomSource(seed));
            var (reactions, errors, skips) = (new List<float>(), new List<float>(), 0);
            for (int i = 0; i < 4000; i++)
            {
                hand.Notice();
                int ticks = 0;
                // Time is fed in steps of one millisecond, so the number of ticks divided by 1000
                // is the reaction time in seconds.
                for (; hand.Reacting; ticks++) hand.Tick(0.001f);
                reactions.Add(ticks / 1000f);
                hand.DecideIfDue(new TargetPlanner.Choice(piece, 10f, 20f));
                // The hand starts at 0 and the choice asks for a turn of 10, so delta minus 10 is
                // the aiming error. An Aim that returns false is a skipped turn and adds no error.
                if (hand.Aim(0f, out float delta)) errors.Add(delta - 10f);
                else skips++;
            }
            return (reactions, errors, skips);
        }
        var (reactions, errors, skips) = Decide(5);
        Assert.InRange(reactions.Min(), 0.149f, 0.16f);
        Assert.InRange(reactions.Max(), 0.29f, 0.302f);
        // Of 4000 decisions about 400 should be skips, and the range admits 340 to 460. These
        // bounds are statistical, so a change in how many random values are drawn can shift the
        // results.
        Assert.InRange(skips / 4000.0, 0.085, 0.115);
        double mean = errors.Average(), sd = Math.Sqrt(errors.Average(e => (e - mean) * (e - mean)));
        Assert.InRange(mean, -0.8, 0.8);
        Assert.InRange(sd, 11.3, 12.7);
        Assert.Equal(errors, Decide(5).Errors);
        Assert.NotEqual(errors, Decide(6).Errors);
    }

    [Theory]
    [InlineData(false, 40f)]
    [InlineData(true, HumanHand.HandSpeed / 60f)]
    public void The_human_bot_drags_no_faster_than_a_hand_through_the_same_pointer(bool human, float fastest)
    {
        // This test builds its own world because the bot's mode is set at construction; composing
        // it resets the class-wide state that the constructor's level left behind.
        var w = new GameWorld();
        PresentationSystems.Install(w.Runtime);
        var pointer = new Pointer(new ScriptedPointer(w.Input));
        var bot = new AutoplayBot(pointer, _ => { }, maxLevels: 0, human: human ? new Spindle.Platform.Services.RandomSource(3) : null);
        w.Runtime.AddSystem(bot);
        var level = new LevelDefinition(8, ["OPPPPPPP", "OPPPPPPP", "OPPPPPPP"], [Color4.FromHex(0x3A86FF)], TurningKind.Rotator, 200f, Spikes: true, Placer: false);
        w.Runtime.Scenes.Register("8", rt => LevelSceneBuilder.Build(rt, level));
        w.Runtime.LoadScene("8");
        w.Seconds(15f);
        Assert.Equal(human, bot.Human);
        // The lower bound proves the bot really dragged near its limit; without it a bot that
        // hardly moved would pass the upper one.
        Assert.True(pointer.FastestMove > fastest * 0.9f, $"fastest move {pointer.FastestMove}");
        Assert.True(pointer.FastestMove <= fastest + 0.01f, $"fastest move {pointer.FastestMove}");
        Assert.Equal(human, bot.HandCounts.Decisions > 0);
        ClassWideState.Reset();
    }

    /// <summary>The bot's own pointer, its presses counted and its fastest move measured.</summary>
    private sealed class Pointer(ScriptedPointer pointer) : IBotPointer
    {
        private Vector2 _at;

        public int Presses { get; private set; }
        public float FastestMove { get; private set; }

        public void Press(Vector2 position)
        {
            Presses++;
            // A press sets the starting point without being measured, so the jump from one drag to
            // the next does not count as a fast move.
            _at = position;
            pointer.Press(position);
        }

        public void MoveTo(Vector2 position)
        {
            FastestMove = MathF.Max(FastestMove, Vector2.Distance(position, _at));
            _at = position;
            pointer.MoveTo(position);
        }
        public void Release() => pointer.Release();
        public void Idle() => pointer.Idle();
    }
}

using System.Globalization;
using System.Numerics;
using Spindle.App.Levels;
using Spindle.Game;
using Spindle.Platform.Engine;
using Spindle.Platform.Input;
using Spindle.Platform.Physics;

namespace Spindle.App.Autoplay;

/// <summary>
/// Plays the level scenes through the pointer: taps to start, then drags the tower so that a safe target is under
/// the ball when it lands. After a death it answers the death panel through the pointer: the exact bot tries again,
/// the human-like one (<see cref="HumanHand"/>) takes the rewarded continue once per level, when one is offered. After a
/// completion it loads the next level, or asks to stop once enough levels are done.
/// In the ring mode it plays the rings (<see cref="RingPlayer"/>) until it has won as often as --max-levels asks.
/// It learns what happened (the tap took, the ball bounced, died or went on, the level completed) from the level
/// events, and a new attempt from the scene load; it reads the level only to aim and the panels only to press.
/// </summary>
public sealed class AutoplayBot : IRuntimeSystem, ILevelEventListener
{
    private readonly IBotPointer _pointer;
    private readonly Action<string> _requestStop;
    private readonly int _maxLevels;
    private readonly Vector2 _screen;
    private ScriptedInput? _input;
    private readonly RingPlayer _rings;

    /// <summary>
    /// Seconds after a completion before the bot loads the next level itself. The menu driver leaves through the
    /// completion panel well before (after watching and closing an advert over it); this only serves when it cannot.
    /// </summary>
    public const float LeaveSeconds = 6f;

    /// <summary>Height above the block's top that clears every placed object.</summary>
    public const float HazardHeight = 0.55f;

    /// <summary>Seconds from the start (or a continue) to the tap, for the exact bot.</summary>
    public const float TapAfter = 0.4f;
    /// <summary>A person reads the death panel for this long (seconds, at random in between) before choosing.</summary>
    public const float ReadMin = 0.6f, ReadMax = 1.2f;
    /// <summary>Seconds a full-screen advert over a level is watched before its close is pressed (after its reward, if it gives one).</summary>
    public const float AdvertWatch = 1f;

    private LevelEvents? _events;
    // what the level events told of the scene loaded last
    private bool _newScene = true, _started, _dead, _completed;
    private float _sceneTime;
    private bool _pressed;
    private bool _tapped;
    private Vector2 _position;
    private SceneObject? _target;
    private float _completedAt = -1f;
    private bool _stopped;
    // kept between frames, so steering allocates nothing
    private readonly List<SceneObject> _pieces = new(256);
    private readonly List<TargetPlanner.Interval> _hazards = new(256);
    private readonly SceneObject[] _single = new SceneObject[1];
    private readonly ChoiceMemo _onPieces = new(), _onOpening = new(), _leastBad = new();
    private static readonly List<SceneObject> NoObjects = new();
    private readonly HumanHand? _human;
    private float _tapAt = TapAfter;
    // the death panel: when the choice is made, and a press on a button waiting for its release
    private DeathScreen? _deathScreen;
    private float _chooseAt = -1f;
    private bool _clicking;
    private float _advertUp;
    private string? _continuedIn;
    private string? _lastLevel;

    /// <param name="maxLevels">Stop after this many completed levels of the run; 0 for no limit.</param>
    /// <param name="human">Play as a person, drawing from this source; null for the exact bot.</param>
    public AutoplayBot(IBotPointer pointer, Action<string> requestStop, int maxLevels, Vector2? screenSize = null,
        Spindle.Platform.Services.RandomSource? human = null)
    {
        _human = human is null ? null : new HumanHand(human);
        _pointer = pointer;
        _requestStop = requestStop;
        _maxLevels = maxLevels;
        _screen = screenSize ?? new Vector2(540, 960);
        _position = _screen / 2;
        _rings = new RingPlayer(pointer, _screen);
    }

    public int LevelsSeenCompleted { get; private set; }

    /// <summary>True when the bot plays as a person (<c>--bot human</c>).</summary>
    public bool Human => _human is not null;

    /// <summary>The human hand's decisions and skipped turns so far (0 for the exact bot).</summary>
    public (int Decisions, int Skips) HandCounts => _human is null ? (0, 0) : (_human.Decisions, _human.Skips);

    /// <summary>After the UI (it presses for the next frame) and before the menu driver and the ad simulation.</summary>
    public SystemOrder Order => new(SystemStage.Players, 0);

    /// <summary>Adds the bot to a run started with --autoplay; the bot then drives the scripted input.</summary>
    public static void Install(Hosting.AppSession session)
    {
        if (!session.Options.Autoplay) return;
        var input = session.Runtime.RawInput as ScriptedInput ?? new ScriptedInput();
        session.Runtime.Input = input;
        var human = session.Options.Bot == Cli.BotKinds.Human ? session.Services.Random.Stream(HumanHand.StreamSalt) : null;
        session.Runtime.AddSystem(new AutoplayBot(new ScriptedPointer(input), session.Control.RequestStop, session.Options.MaxLevels ?? 0, human: human)
        {
            _input = input,
        });
    }

    public void SceneLoaded(Runtime runtime, string sceneName)
    {
        Listen(runtime);
        _newScene = true;
        _started = _dead = _completed = false;
        _rings.SceneLoaded();
    }

    public void OnPlayStarted(in PlayStart e)
    {
        _started = true;
        _human?.Notice();
    }

    public void OnBounce(in BallBounce e) => _human?.Notice();

    public void OnBlockCleared(in BlockClear e) => _human?.Notice();

    public void OnDeath(in BallDeath e)
    {
        _dead = true;
        _chooseAt = -1f;
    }

    /// <summary>The ball goes on after a death: tap again, as at the start.</summary>
    public void OnContinued(in BallContinue e)
    {
        _dead = _started = _tapped = false;
        _tapAt = _sceneTime + TapAfter + (_human?.Seconds(HumanHand.ReactionMin, HumanHand.ReactionMax) ?? 0f);
        _human?.Reset();
    }

    public void OnLevelCompleted(in LevelCompletion e)
    {
        _completed = true;
        _continuedIn = null;
    }

    private void Listen(Runtime runtime)
    {
        if (_events is not null) return;
        _events = LevelEvents.Of(runtime);
        _events.Subscribe(this);
    }

    public void BeforeFrame(Runtime runtime, float dt)
    {
        Listen(runtime);
        // a window host installs its own pointer source; the bot's input takes its place
        if (_input is not null && runtime.RawInput != _input) runtime.Input = _input;
        var gm = GameMaster.Live;
        if (gm is null && !_stopped && RingPlayer.FindBall(runtime) is not null)
        {
            if (_maxLevels > 0 && runtime.Stats.Get("levels_completed") >= _maxLevels)
            {
                _stopped = true;
                _requestStop("max_levels");
            }
            else _rings.Play(runtime, dt, _started);
            return;
        }
        if (gm is null || _stopped)
        {
            ReleaseOrIdle();
            return;
        }
        if (_newScene) Reset(runtime);
        _sceneTime += dt;
        _human?.Tick(dt);

        if (_completed)
        {
            ReleaseOrIdle();
            OnCompleted(runtime);
            return;
        }
        if (_dead)
        {
            AnswerDeath(runtime);
            return;
        }
        if (!_started)
        {
            if (_sceneTime < _tapAt) _pointer.Idle();
            else if (!_tapped) { _pointer.Press(_screen / 2); _tapped = true; _pressed = true; }
            else ReleaseOrIdle();
            return;
        }
        Steer(gm, dt);
    }

    /// <summary>
    /// The death panel, through the pointer: watch a rewarded video to its reward and close it (a headless one closes
    /// by itself), else, once the panel offers its choice, press a button: Continue for the human bot once per level,
    /// Try again otherwise. A level without a panel reloads by itself.
    /// </summary>
    private void AnswerDeath(Runtime runtime)
    {
        if (_clicking)
        {
            _pointer.Release();
            _clicking = _pressed = false;
            return;
        }
        if (WatchAdvert(runtime)) return;
        if (_deathScreen is null || !_deathScreen.IsAttached) _deathScreen = runtime.FindComponent<DeathScreen>();
        var screen = _deathScreen;
        if (screen?.Hud is not { } hud || screen.State != DeathScreen.Phase.Choosing)
        {
            ReleaseOrIdle();
            _chooseAt = -1f;
            return;
        }
        if (_chooseAt < 0) _chooseAt = _sceneTime + (_human?.Seconds(ReadMin, ReadMax) ?? 0f);
        if (_sceneTime < _chooseAt)
        {
            ReleaseOrIdle();
            return;
        }
        string level = runtime.ActiveSceneName;
        bool goOn = _human is not null && screen.ContinueOffered && _continuedIn != level;
        var button = goOn ? hud.ContinueButton : hud.RetryButton;
        var ui = runtime.GetSystem<Spindle.Platform.UI.UISystem>();
        if (button is null || ui is null) return;
        if (_pressed) _pointer.Release();
        _pointer.Press(ui.RectOf(button).Center);
        _pressed = _clicking = true;
        _chooseAt = -1f;
        if (goOn) _continuedIn = level;
    }

    /// <summary>A full-screen advert over the level: true while one is up; its close is pressed once it was watched.</summary>
    private bool WatchAdvert(Runtime runtime)
    {
        var card = runtime.GetSystem<Spindle.Platform.AdNetworks.AdSimulationSystem>()?.Cards.FirstOrDefault();
        if (card is null)
        {
            _advertUp = 0;
            return false;
        }
        _advertUp += runtime.Time.FrameTime;
        if (card.RewardPending || _advertUp < AdvertWatch || runtime.GetSystem<Spindle.Platform.UI.UISystem>() is not { } ui)
        {
            ReleaseOrIdle();
            return true;
        }
        _pointer.Press(ui.RectOf(card.CloseButton).Center);
        _pressed = _clicking = true;
        _advertUp = 0;
        return true;
    }

    private void Reset(Runtime runtime)
    {
        if (runtime.ActiveSceneName != _lastLevel)
        {
            _lastLevel = runtime.ActiveSceneName;
            _continuedIn = null;
        }
        _human?.Reset();
        _tapAt = TapAfter + (_human?.Seconds(HumanHand.ReactionMin, HumanHand.ReactionMax) ?? 0f);
        _deathScreen = null;
        _chooseAt = -1f;
        _clicking = false;
        _onPieces.Clear();
        _onOpening.Clear();
        _leastBad.Clear();
        _newScene = false;
        _sceneTime = 0;
        _tapped = false;
        _target = null;
        _completedAt = -1f;
        if (_pressed) { _pointer.Release(); _pressed = false; }
    }

    private void OnCompleted(Runtime runtime)
    {
        if (_completedAt < 0)
        {
            _completedAt = _sceneTime;
            LevelsSeenCompleted++;
            if (_maxLevels > 0 && runtime.Stats.Get("levels_completed") >= _maxLevels)
            {
                _stopped = true;
                _requestStop("max_levels");
            }
            return;
        }
        if (_sceneTime - _completedAt < LeaveSeconds) return;
        _completedAt = float.MaxValue;
        string next = int.TryParse(runtime.ActiveSceneName, NumberStyles.None, CultureInfo.InvariantCulture, out int n)
            ? (n + 1).ToString(CultureInfo.InvariantCulture) : "";
        if (next.Length > 0 && runtime.Scenes.Contains(next)) runtime.LoadScene(next);
        else
        {
            _stopped = true;
            _requestStop("no_more_levels");
        }
    }

    private void Steer(GameMaster gm, float dt)
    {
        var ball = BallManager.instance;
        if (_dead || ball is null || !ball.IsAttached || gm.blocks.Count == 0 || !SceneObject.Exists(gm.blocks[0]))
        {
            ReleaseOrIdle();
            return;
        }
        var block = gm.blocks[0];
        var pieces = _pieces;
        pieces.Clear();
        if (block.Find<BlockScript>() is { } script)
            foreach (var piece in script.destroyedBlocks)
                if (SceneObject.Exists(piece)) pieces.Add(piece);
        var opening = block.Node.FindChild("Opening Object")?.Object;
        float top = SurfaceTop(pieces, opening);
        var p = ball.Node.Position;
        float vy = ball.rb?.Velocity.Y ?? 0;
        float bottom = p.Y - LevelGeometry.BallRadius;
        bool airborne = bottom > top + 0.06f;
        // on the block the bot only lets go (what it would choose now makes no difference)
        if (!airborne)
        {
            ReleaseOrIdle();
            return;
        }
        float columnRadius = new Vector2(p.X, p.Z).Length();
        float ballYaw = TargetPlanner.BallYaw(p);
        float ballHalf = TargetPlanner.BallHalfAngle(columnRadius);
        float landing = TargetPlanner.SecondsToLanding(bottom, vy, top);

        var placed = RandomPlacer.Live?.instantiatedPrefab ?? NoObjects;
        var hazards = _hazards;
        TargetPlanner.Hazards(placed, columnRadius, landing, hazards);
        var choice = _onPieces.Choose(pieces, hazards, ballYaw, ballHalf, _target);
        // no piece to land on safely: a fall through a hole or gap clears the block
        if (choice is null)
        {
            if (opening is not null) pieces.Add(opening);
            choice = TargetPlanner.ChooseHole(block, pieces, hazards, ballYaw, ballHalf);
            if (opening is not null) pieces.RemoveAt(pieces.Count - 1);
        }
        if (choice is null && opening is not null)
        {
            _single[0] = opening;
            choice = _onOpening.Choose(_single, hazards, ballYaw, ballHalf, null);
            _single[0] = null!;
        }
        // nothing is clear: the least bad landing still beats a hole
        if (choice is null)
        {
            if (opening is not null) pieces.Add(opening);
            choice = _leastBad.Choose(pieces, hazards, ballYaw, ballHalf, null, float.MinValue);
        }
        // turning while the ball is lower than the placed objects would sweep them into it
        float apex = bottom - top + MathF.Max(vy, 0) * MathF.Max(vy, 0) / (2 * 9.81f);
        if (airborne && choice is not null && hazards.Count > 0 && bottom < top + MathF.Min(HazardHeight, 0.85f * apex)
            && !TargetPlanner.PathClear(ballYaw, choice.Value.Yaw, hazards, ballHalf)) airborne = false;
        if (choice is null || !airborne)
        {
            ReleaseOrIdle();
            return;
        }
        _target = choice.Value.Target;

        float delta = LevelGeometry.WrapSigned(choice.Value.Yaw - ballYaw);
        float reach = 40f;
        if (_human is not null)
        {
            // the hand keeps still until the eye caught the change, then goes for its own (inexact) landing, or none
            if (_human.Reacting)
            {
                _pointer.Idle();
                return;
            }
            _human.DecideIfDue(choice);
            if (!_human.Aim(ballYaw, out delta))
            {
                ReleaseOrIdle();
                return;
            }
            reach = HumanHand.Reach(dt);
        }
        if (MathF.Abs(delta) < 0.4f)
        {
            ReleaseOrIdle();
            return;
        }
        float sensitivity = Sensitivity(gm);
        if (!_pressed)
        {
            _position = _screen / 2;
            _pointer.Press(_position);
            _pressed = true;
            return;
        }
        float dx = -delta / Rotator.TurnDegrees(ScriptedInput.MouseAxisScale, sensitivity);
        dx = Math.Clamp(dx, -reach, reach);
        float x = _position.X + dx;
        if (x < 30 || x > _screen.X - 30)
        {
            _pointer.Release();
            _pressed = false;
            return;
        }
        _position = new Vector2(x, _position.Y);
        _pointer.MoveTo(_position);
    }

    private static float SurfaceTop(List<SceneObject> pieces, SceneObject? opening)
    {
        float top = float.MinValue;
        for (int i = 0; i <= pieces.Count; i++)
        {
            var o = i < pieces.Count ? pieces[i] : opening;
            var c = o?.Find<Collider>();
            if (c is not null && SceneObject.Exists(o)) top = MathF.Max(top, c.Bounds.Max.Y);
        }
        return top == float.MinValue ? LevelGeometry.TowerY + LevelGeometry.TopOffset : top;
    }

    private static float Sensitivity(GameMaster gm)
    {
        var holder = gm.Holder;
        if (holder is null) return 200f;
        float s = holder.Find<OnMouseRotater>()?.rotationSensitivity ?? holder.Find<Rotator>()?.rotationSensitivity ?? 200f;
        return s > 0 ? s : 200f;
    }

    private void ReleaseOrIdle()
    {
        if (_pressed)
        {
            _pointer.Release();
            _pressed = false;
        }
        else _pointer.Idle();
    }
}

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
/// the ball when it lands. After a completion it loads the next level, or asks to stop once enough levels are done.
/// In the ring mode it plays the rings (<see cref="RingPlayer"/>) until it has won as often as --max-levels asks.
/// It learns what happened (the tap took, the ball died, the level completed) from the level events, and a new
/// attempt from the scene load; it reads the level only to aim.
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

    /// <param name="maxLevels">Stop after this many completed levels of the run; 0 for no limit.</param>
    public AutoplayBot(IBotPointer pointer, Action<string> requestStop, int maxLevels, Vector2? screenSize = null)
    {
        _pointer = pointer;
        _requestStop = requestStop;
        _maxLevels = maxLevels;
        _screen = screenSize ?? new Vector2(540, 960);
        _position = _screen / 2;
        _rings = new RingPlayer(pointer, _screen);
    }

    public int LevelsSeenCompleted { get; private set; }

    /// <summary>After the UI (it presses for the next frame) and before the menu driver and the ad simulation.</summary>
    public SystemOrder Order => new(SystemStage.Players, 0);

    /// <summary>Adds the bot to a run started with --autoplay; the bot then drives the scripted input.</summary>
    public static void Install(Hosting.AppSession session)
    {
        if (!session.Options.Autoplay) return;
        var input = session.Runtime.RawInput as ScriptedInput ?? new ScriptedInput();
        session.Runtime.Input = input;
        session.Runtime.AddSystem(new AutoplayBot(new ScriptedPointer(input), session.Control.RequestStop, session.Options.MaxLevels ?? 0)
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

    public void OnPlayStarted(in PlayStart e) => _started = true;

    public void OnDeath(in BallDeath e) => _dead = true;

    public void OnLevelCompleted(in LevelCompletion e) => _completed = true;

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
        if (_newScene) Reset();
        _sceneTime += dt;

        if (_completed)
        {
            ReleaseOrIdle();
            OnCompleted(runtime);
            return;
        }
        if (!_started)
        {
            if (_sceneTime < 0.4f) _pointer.Idle();
            else if (!_tapped) { _pointer.Press(_screen / 2); _tapped = true; _pressed = true; }
            else ReleaseOrIdle();
            return;
        }
        Steer(gm, dt);
    }

    private void Reset()
    {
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
        dx = Math.Clamp(dx, -40f, 40f);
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

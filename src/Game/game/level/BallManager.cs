using System.Numerics;
using Spindle.Platform.Engine;
using Spindle.Platform.Physics;
using Spindle.Platform.Rendering;
using Spindle.Platform.Tweening;

namespace Spindle.Game;

/// <summary>The ball: bounces on the current block, scores, breaks pieces, clears blocks and dies on deadly objects.</summary>
public class BallManager : Behaviour
{
    public static BallManager? instance;

    public GameMaster? gm;
    public BlockScript? bScript;
    public bool move;
    public ObjectTemplate? blockDestroy;
    public ObjectTemplate? extraPointDestroy;
    public ObjectTemplate? ballPieces;
    /// <summary>
    /// True from a scoring bounce until that contact ends. It makes a ball that lands on two pieces
    /// at once score only once, and it lets the end handler remove only after a counted landing.
    /// </summary>
    public bool isCollided;
    public RigidBody? rb;
    public TextureImage[] ballTextures = Array.Empty<TextureImage>();
    public Material? ball;
    public Material? ballpiecesTexture;
    public SceneObject? tempParticle1;
    public SceneObject? tempParticle2;
    public SceneObject? tempInstantiatedPrefab;
    public SceneObject? temp;

    public override void OnCreated()
    {
        instance = this;
        rb = Object.Find<RigidBody>();
    }

    public override void OnStart()
    {
        gm = Runtime.FindComponent<GameMaster>();
        // Needs gm, and must stay above the early return so that the texts are built even without
        // ball textures.
        PrepareBestTexts();
        if (ballTextures.Length == 0) return;
        // An index outside the array falls back to the first skin: with 5 textures, activeBall 7
        // gives 0.
        int skin = Menu.activeBall >= 0 && Menu.activeBall < ballTextures.Length ? Menu.activeBall : 0;
        if (ball is not null) ball.Texture = ballTextures[skin];
        if (ballpiecesTexture is not null) ballpiecesTexture.Texture = ballTextures[skin];
    }

    /// <summary>
    /// Until this runs, both contact handlers return at once, so a resting ball neither scores nor
    /// dies.
    /// </summary>
    public void FirstStep()
    {
        move = true;
        if (rb is not null) rb.IsKinematic = false;
    }

    /// <summary>
    /// Scales with the time step: at a DeltaTime of 0.02 the upward speed is 5.
    /// </summary>
    private Vector3 BounceVelocity => new(0, 250f * DeltaTime, 0);

    public override void OnContactBegin(SceneObject other)
    {
        if (!move || gm is null) return;
        string tag = other.Tag;
        // A step in which the ball also touches something deadly is its death, not a bounce: it scores nothing.
        if (tag is "Destroy" or "ExtraPoint" or "Diamond" && !isCollided && TouchesDeadly()) return;
        if (tag == "Destroy" && !isCollided)
        {
            isCollided = true;
            SetVelocity(BounceVelocity);
            gm.score += 1;
            ScoreCalculator();
            gm.audioSource?.PlayOneShot(gm.step);
            Scored(other, 1, 0);
        }
        if (tag == "ExtraPoint" && !isCollided)
        {
            isCollided = true;
            SetVelocity(BounceVelocity);
            gm.score += 2;
            ScoreCalculator();
            gm.audioSource?.PlayOneShot(gm.extraPoint);
            Scored(other, 2, 0);
        }
        if (tag == "Diamond" && !isCollided)
        {
            isCollided = true;
            SetVelocity(BounceVelocity);
            gm.score += 1;
            gm.diamondScore += 1;
            ScoreCalculator();
            Scored(other, 1, 1);
        }
        if (tag == "Opening")
        {
            SetVelocity(BounceVelocity + new Vector3(0, Noise.Perlin(100f, 100f), 0));
            Tweens.Punch(other, TweenArgs.Named("y", -0.2f, "time", 0.8f, "easeType", EaseType.Spring));
            gm.audioSource?.PlayOneShot(gm.step);
            Events.RaiseBounce(new BallBounce(other, Node.Position));
        }
        if (tag == "Die" && !Won && Object.ShownSelf)
        {
            gm.audioSource?.PlayOneShot(gm.brickBreak);
            Object.SetShown(false);
            if (ballPieces is not null) Runtime.CopyTemplate(ballPieces, Node.Position, Quaternion.Identity);
            Runtime.Stats.Increment("deaths");
            // the shattered ball stops where it broke: nothing it would touch afterwards scores or breaks
            move = false;
            isCollided = false;
            if (rb is not null)
            {
                rb.Velocity = Vector3.Zero;
                rb.IsKinematic = true;
            }
            if (!SceneObject.Exists(gm.deathPanel)) CallAfter(0.5f, RestartingTheLevel);
            Events.RaiseDeath(new BallDeath(other, Node.Position));
        }
    }

    public override void OnContactEnd(SceneObject other)
    {
        if (!move || gm is null) return;
        string tag = other.Tag;
        if (tag == "Destroy" && isCollided)
        {
            isCollided = false;
            CheckingforAssociatedGO(other);
            SpawnBreakEffect();
            CheckingCompletionofBlock();
        }
        if ((tag == "ExtraPoint" || tag == "Diamond") && isCollided)
        {
            isCollided = false;
            var below = other.Find<getDownObject>()?.belowGO;
            if (below is not null) RemovingAssociatedGoFromBlocksList(below);
            Events.RaisePickUp(new PickUp(other, tag == "Diamond" ? PickUpKind.Diamond : PickUpKind.Points));
            Runtime.Destroy(other);
            SpawnBreakEffect();
            CheckingCompletionofBlock();
        }
    }

    private LevelEvents Events => LevelEvents.Of(Runtime);

    /// <summary>
    /// The level is won once its last block is cleared: nothing deadly counts from then on. A ball that fell through
    /// the last block reaches the base before the completion panel shows, half a second later.
    /// </summary>
    private bool Won => gm is not null && (gm.blocks.Count == 0 || (gm.lvlCompletePanel?.ShownSelf ?? false));

    /// <summary>A scoring bounce heard by the level's listeners: the bounce, then its points.</summary>
    private void Scored(SceneObject piece, int points, int diamonds)
    {
        var events = Events;
        events.RaiseBounce(new BallBounce(piece, Node.Position));
        events.RaisePointsScored(new PointsScored(points, gm!.score, diamonds, gm.diamondScore));
    }

    /// <summary>Tells the listeners a piece breaks, while it is still in the scene (it has already left its block's list).</summary>
    private void Breaking(SceneObject piece)
    {
        if (SceneObject.Exists(piece)) Events.RaisePieceBreak(new PieceBreak(piece));
    }

    private readonly List<SceneObject> _touching = new();

    /// <summary>True when a deadly object that would kill the ball touches it in this physics step.</summary>
    private bool TouchesDeadly()
    {
        if (Won) return false;
        _touching.Clear();
        Runtime.Physics().Touching(Object, _touching);
        foreach (var o in _touching)
            if (o.Tag == "Die") return true;
        return false;
    }

    private void SetVelocity(Vector3 v)
    {
        if (rb is not null) rb.Velocity = v;
    }

    private void SpawnBreakEffect()
    {
        if (blockDestroy is null) return;
        tempParticle1 = Runtime.CopyTemplate(blockDestroy, Node.LocalPosition - new Vector3(0, 1, 0), Quaternion.Identity);
        Runtime.Destroy(tempParticle1, 1f);
    }

    /// <summary>The level number read from the active scene's name; 0 when the name is not a number.</summary>
    private int LevelNumber => int.TryParse(Runtime.ActiveSceneName, out var n) ? n : 0;

    /// <summary>
    /// Null when there are no blocks left or the first one has no BlockScript; callers then do
    /// nothing.
    /// </summary>
    private List<SceneObject>? CurrentPieces =>
        gm is not null && gm.blocks.Count > 0 ? gm.blocks[0].Find<BlockScript>()?.destroyedBlocks : null;

    public void CheckingforAssociatedGO(SceneObject piece)
    {
        var placer = RandomPlacer.Live;
        if (LevelNumber <= 32 || placer is null)
        {
            var pieces = CurrentPieces;
            if (pieces is null) return;
            pieces.Remove(piece);
            Breaking(piece);
            Runtime.Destroy(piece);
            if (placer is not null) RemovingPlacedObjectsOn(piece, placer);
            return;
        }
        var placed = placer.instantiatedPrefab;
        for (int i = 0; i < placed.Count; i++)
        {
            var entry = placed[i];
            if (!SceneObject.Exists(piece) || !SceneObject.Exists(entry)) continue;
            var below = entry.Find<getDownObject>()?.belowGO;
            if (below is null || below.Name != piece.Name) continue;
            RemovingAssociatedGoFromBlocksList(piece);
            tempInstantiatedPrefab = entry;
            if (entry.Name == "ExtraPoint" && extraPointDestroy is not null)
            {
                tempParticle2 = Runtime.CopyTemplate(extraPointDestroy, Node.LocalPosition, Quaternion.Identity);
                Runtime.Destroy(tempParticle2, 1f);
            }
            placed.RemoveAt(i);
            Runtime.Destroy(entry);
            return;
        }
    }

    /// <summary>
    /// What was placed on a piece that broke goes with it, as it does above level 32 (where it breaks the piece);
    /// left alone it would hang in the air over the hole.
    /// </summary>
    private void RemovingPlacedObjectsOn(SceneObject piece, RandomPlacer placer)
    {
        var placed = placer.instantiatedPrefab;
        for (int i = placed.Count - 1; i >= 0; i--)
        {
            var entry = placed[i];
            if (!SceneObject.Exists(entry) || !ReferenceEquals(entry.Find<getDownObject>()?.belowGO, piece)) continue;
            placed.RemoveAt(i);
            Runtime.Destroy(entry);
        }
    }

    public void RemovingAssociatedGoFromBlocksList(SceneObject piece)
    {
        if (gm is null) return;
        if (LevelNumber <= 32)
        {
            var pieces = CurrentPieces;
            if (pieces is null) return;
            pieces.Remove(piece);
            Breaking(piece);
            Runtime.Destroy(piece);
            return;
        }
        foreach (var block in gm.blocks)
        {
            var list = block.Find<BlockScript>()?.destroyedBlocks;
            if (list is null) continue;
            foreach (var entry in list.ToArray())
            {
                if (entry.Name == piece.Name && SceneObject.Exists(piece) && SceneObject.Exists(entry))
                {
                    list.Remove(piece);
                    Breaking(piece);
                    Runtime.Destroy(piece);
                }
            }
        }
    }

    // the holder's rise to the next block, the same every time (a tween only reads its arguments)
    private static readonly TweenArgs HolderRise = TweenArgs.Named("y", 33f, "easeType", EaseType.Linear, "time", 0.2f);

    public void CheckingCompletionofBlock()
    {
        if (gm is null) return;
        var blocks = gm.blocks;
        for (int i = 0; i < blocks.Count; i++)
        {
            var script = blocks[i].Find<BlockScript>();
            if (script is null || script.destroyedBlocks.Count != 0) continue;
            ClearingBlock(i, BlockClearCause.PiecesBroken);
        }
    }

    public override void OnPhysicsStep() => CheckingFallenBelowBlock();

    /// <summary>
    /// A ball that fell through a hole or a gap of the current block clears it: once the whole ball is below the
    /// block's top, the block's remaining pieces (and what was placed on them) fall away, for no points, and the block
    /// is cleared as a broken one is (the Holder's move, the next block's spikes, the rotation, the placer, or the
    /// completion after the last block). Without it the block could never be cleared and the level never won.
    /// </summary>
    public void CheckingFallenBelowBlock()
    {
        if (!move || gm is null || gm.blocks.Count == 0 || !Object.ShownSelf) return;
        var block = gm.blocks[0];
        if (!SceneObject.Exists(block) || BallTop() >= SurfaceOf(block)) return;
        ClearingBlock(0, BlockClearCause.FellBelow);
    }

    private float BallTop()
    {
        var collider = Object.Find<Collider>();
        return collider is not null ? collider.Bounds.Max.Y : Node.Position.Y;
    }

    /// <summary>The top of the block's pieces and opening; the block's own height when none has a collider.</summary>
    private static float SurfaceOf(SceneObject block)
    {
        float top = float.MinValue;
        var node = block.Node;
        for (int c = 0; c < node.ChildCount; c++)
        {
            var child = node.GetChild(c).Object;
            if (child.Name is "TopSpikes" or "Locations") continue;
            var collider = child.Find<Collider>();
            if (collider is not null) top = MathF.Max(top, collider.Bounds.Max.Y);
        }
        return top == float.MinValue ? node.Position.Y : top;
    }

    /// <summary>Removes block <paramref name="i"/> from the list and destroys it, then readies the next block or completes the level.</summary>
    private void ClearingBlock(int i, BlockClearCause cause)
    {
        var blocks = gm!.blocks;
        temp = blocks[i];
        blocks.RemoveAt(i);
        Events.RaiseBlockClear(new BlockClear(temp, cause, blocks.Count));
        // what was placed on the pieces that fall away goes with them
        if (cause == BlockClearCause.FellBelow && RandomPlacer.Live is { } placed)
            foreach (var o in placed.instantiatedPrefab)
                if (SceneObject.Exists(o)) Runtime.Destroy(o);
        Runtime.Destroy(temp);
        if (blocks.Count > 0)
        {
            if (SceneObject.Exists(gm.Holder))
            {
                Tweens.Play(TweenKind.MoveTo, gm.Holder!, HolderRise);
                var top = blocks[0].Node;
                for (int c = 0; c < top.ChildCount; c++)
                {
                    var child = top.GetChild(c).Object;
                    if (child.Name != "TopSpikes") continue;
                    Runtime.Destroy(child);
                    // a destroyed child leaves the list: the next one is at this index now
                    if (c >= top.ChildCount || top.GetChild(c).Object != child) c--;
                }
                gm.Holder!.Node.Rotation = Quaternion.Identity;
            }
            var placer = RandomPlacer.Live;
            if (placer is not null)
            {
                placer.ClearingTheList();
                placer.CreatingandArrangingPrefabs();
            }
        }
        else
        {
            gm.StartRoutine(gm.LevelCompleted());
        }
    }

    public void ScoreCalculator()
    {
        if (gm is null) return;
        GameMaster.SetText(gm.diamondScoreTxt, gm.diamondScore.ToString());
        gm.Prefs.SetInt("DiamondScore", gm.diamondScore);
        GameMaster.SetText(gm.scoreTxt, gm.score.ToString());
        // The record is read again from the preferences each time, and only a higher score
        // replaces it: with a best of 40, a score of 40 writes nothing and 41 is saved.
        gm.bestScore = gm.Prefs.GetInt("BestScore");
        if (gm.score > gm.bestScore)
        {
            gm.bestScore = gm.score;
            GameMaster.SetText(gm.bestScoreTxt, BestText(gm.bestScore));
            gm.Prefs.SetInt("BestScore", gm.bestScore);
        }
    }

    // "best N" for each record this level can reach, made with the level (or kept from an earlier one), so that a
    // record in play allocates nothing
    private void PrepareBestTexts()
    {
        if (gm is null) return;
        int reachable = 16;
        foreach (var block in gm.blocks)
            reachable += 2 * (block.Find<BlockScript>()?.destroyedBlocks.Count ?? 0);
        Runtime.RunState<NumberTexts>().Prepare(Qorv.QORVLocalization.getString("best"), " ", gm.Prefs.GetInt("BestScore") + 1, Math.Min(reachable, 4096));
    }

    private string BestText(int best) => Runtime.RunState<NumberTexts>().Get(Qorv.QORVLocalization.getString("best"), " ", best);

    /// <summary>
    /// Reloads the active scene by name; the death branch schedules it half a second later so the
    /// broken pieces can be seen.
    /// </summary>
    public void RestartingTheLevel() => Runtime.LoadScene(Runtime.ActiveSceneName);

    /// <summary>Height above the block's top at which a continued ball waits, as at the level start.</summary>
    public const float ContinueDrop = 1f;

    /// <summary>
    /// After a death, the ball goes on from the current block: shown again and still, <see cref="ContinueDrop"/> above
    /// the block, with the tower turned back as when the block became current (its opening under the ball, clear of
    /// what is placed on the pieces). It falls at the next tap, with the score and the cleared blocks of the attempt.
    /// False when there is nothing to go on from (the ball is alive, or no block is left).
    /// </summary>
    public bool ContinuingFromCurrentBlock()
    {
        if (gm is null || gm.blocks.Count == 0 || Object.ShownSelf || !SceneObject.Exists(gm.blocks[0])) return false;
        isCollided = false;
        move = false;
        if (rb is not null)
        {
            rb.IsKinematic = true;
            rb.Velocity = Vector3.Zero;
        }
        if (SceneObject.Exists(gm.Holder)) gm.Holder!.Node.Rotation = Quaternion.Identity;
        var collider = Object.Find<Collider>();
        float radius = collider is null ? 0f : collider.Bounds.Size.Y / 2f;
        var p = Node.Position;
        Node.Position = new Vector3(p.X, SurfaceOf(gm.blocks[0]) + radius + ContinueDrop, p.Z);
        Object.SetShown(true);
        gm.gameStarted = false;
        if (gm.startTxt is { IsAttached: true } hint) hint.Object.SetShown(true);
        Events.RaiseContinue(new BallContinue(Node.Position));
        return true;
    }
}

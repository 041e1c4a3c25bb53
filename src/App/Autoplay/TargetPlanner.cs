using System.Numerics;
using Spindle.App.Levels;
using Spindle.Game;
using Spindle.Platform.Engine;
using Spindle.Platform.Physics;

namespace Spindle.App.Autoplay;

/// <summary>
/// Reads the current block and chooses the tower yaw offset that puts a safe target under the ball when it lands.
/// Angles are world yaws about the tower's axis (see <see cref="LevelGeometry"/>).
/// </summary>
public sealed class TargetPlanner
{
    public const float HazardMargin = 2.5f;
    public const float WallSpeed = 20f;

    public readonly record struct Interval(float Center, float Half);

    public readonly record struct Choice(SceneObject Target, float Yaw, float Clearance);

    /// <summary>The yaw of the ball's column.</summary>
    public static float BallYaw(Vector3 ballPosition) => LevelGeometry.YawOf(new Vector3(ballPosition.X, 0, ballPosition.Z));

    public static float BallHalfAngle(float columnRadius) =>
        MathF.Asin(Math.Clamp(LevelGeometry.BallRadius / MathF.Max(columnRadius, 0.01f), 0f, 1f)) * 180f / MathF.PI;

    /// <summary>World yaw of an object's local +X axis (the centre of a sector piece).</summary>
    public static float AxisYaw(SceneNode node) => LevelGeometry.YawOf(Vector3.Transform(Vector3.UnitX, node.Rotation));

    /// <summary>Angular half-width of a sector from its renderer, or from its collider bounds.</summary>
    public static float SectorHalf(SceneObject piece)
    {
        var r = piece.Find<Spindle.Platform.Rendering.ShapeRenderer>();
        if (r is not null && r.Shape == Spindle.Platform.Rendering.ShapeKind.RingSector) return r.SweepAngle / 2f;
        return 10f;
    }

    /// <summary>Hazards of the current block: deadly placed objects and bumpers that break nothing, as yaw intervals.</summary>
    public static List<Interval> Hazards(IReadOnlyList<SceneObject> placed, float columnRadius, float secondsToLanding)
    {
        var list = new List<Interval>();
        Hazards(placed, columnRadius, secondsToLanding, list);
        return list;
    }

    /// <summary>As <see cref="Hazards(IReadOnlyList{SceneObject}, float, float)"/>, into <paramref name="list"/> (cleared first).</summary>
    public static void Hazards(IReadOnlyList<SceneObject> placed, float columnRadius, float secondsToLanding, List<Interval> list)
    {
        list.Clear();
        for (int i = 0; i < placed.Count; i++)
        {
            var o = placed[i];
            if (!SceneObject.Exists(o) || o.Tag is "Diamond" or "ExtraPoint") continue;
            var p = o.Node.Position;
            var flat = new Vector3(p.X, 0, p.Z);
            float radius = flat.Length();
            float yaw = LevelGeometry.YawOf(flat);
            var collider = o.Find<Collider>();
            float extent = collider is null ? 0.15f : MathF.Max(collider.Bounds.Size.X, collider.Bounds.Size.Z) / 2f;
            if (o.Find<wallAnimator>() is not null) extent = 0.3f;
            float half = MathF.Atan2(extent, MathF.Max(MathF.Min(radius, columnRadius), 0.3f)) * 180f / MathF.PI;
            if (o.Find<wallAnimator>() is not null) half += WallSpeed * MathF.Max(secondsToLanding, 0f);
            list.Add(new Interval(yaw, half));
        }
    }

    /// <summary>
    /// Best landing yaw on the given pieces: the ball fully on a piece, clear of every hazard; among those the one
    /// needing the least turn. Null when nothing is safe.
    /// </summary>
    public static Choice? Choose(IReadOnlyList<SceneObject> pieces, IReadOnlyList<Interval> hazards, float ballYaw, float ballHalf,
        SceneObject? preferred, float minClearance = HazardMargin)
    {
        Choice? best = null;
        float bestCost = float.MaxValue;
        for (int i = 0; i < pieces.Count; i++)
        {
            var piece = pieces[i];
            if (!SceneObject.Exists(piece)) continue;
            float center = AxisYaw(piece.Node);
            float half = SectorHalf(piece);
            float room = half - ballHalf;
            if (room < 0) room = 0;
            for (float off = -room; off <= room + 0.01f; off += 1f)
            {
                float yaw = center + off;
                float clearance = Clearance(yaw, ballHalf, hazards);
                if (clearance < minClearance) continue;
                float turn = MathF.Abs(LevelGeometry.WrapSigned(yaw - ballYaw));
                float cost = turn - MathF.Min(clearance, 20f) * 0.5f - MathF.Min(room - MathF.Abs(off), 10f) * 0.3f;
                if (piece == preferred) cost -= 25f;
                if (cost < bestCost)
                {
                    bestCost = cost;
                    best = new Choice(piece, yaw, clearance);
                }
            }
        }
        return best;
    }

    /// <summary>Degrees kept between the ball's footprint and the sectors on each side of a hole it is to fall through.</summary>
    public const float HoleMargin = 1.5f;

    /// <summary>
    /// Best yaw to fall through the block at: nothing of <paramref name="solids"/> (its pieces and opening) under the
    /// ball's footprint and clear of every hazard; the least turn wins. The choice's target is the block, which turns
    /// with the hole. Null when there is no such hole.
    /// </summary>
    public static Choice? ChooseHole(SceneObject block, IReadOnlyList<SceneObject> solids, IReadOnlyList<Interval> hazards, float ballYaw,
        float ballHalf)
    {
        Choice? best = null;
        float bestTurn = float.MaxValue;
        for (int step = 0; step < 360; step++)
        {
            float yaw = ballYaw + (step % 2 == 0 ? step / 2 : -(step + 1) / 2);
            float turn = MathF.Abs(LevelGeometry.WrapSigned(yaw - ballYaw));
            if (turn >= bestTurn) break;
            if (!Open(yaw, solids, ballHalf + HoleMargin)) continue;
            float clearance = Clearance(yaw, ballHalf, hazards);
            if (clearance < HazardMargin) continue;
            best = new Choice(block, yaw, clearance);
            bestTurn = turn;
        }
        return best;
    }

    private static bool Open(float yaw, IReadOnlyList<SceneObject> solids, float half)
    {
        for (int i = 0; i < solids.Count; i++)
        {
            var o = solids[i];
            if (!SceneObject.Exists(o)) continue;
            if (MathF.Abs(LevelGeometry.WrapSigned(yaw - AxisYaw(o.Node))) < SectorHalf(o) + half) return false;
        }
        return true;
    }

    /// <summary>Smallest angular gap between the ball's footprint at <paramref name="yaw"/> and any hazard.</summary>
    public static float Clearance(float yaw, float ballHalf, IReadOnlyList<Interval> hazards)
    {
        float min = 180f;
        for (int i = 0; i < hazards.Count; i++)
        {
            var h = hazards[i];
            float gap = MathF.Abs(LevelGeometry.WrapSigned(yaw - h.Center)) - h.Half - ballHalf;
            if (gap < min) min = gap;
        }
        return min;
    }

    /// <summary>True when turning the tower so that <paramref name="targetYaw"/> comes under the ball sweeps no hazard through it.</summary>
    public static bool PathClear(float ballYaw, float targetYaw, IReadOnlyList<Interval> hazards, float ballHalf)
    {
        float turn = LevelGeometry.WrapSigned(ballYaw - targetYaw);
        for (int i = 0; i < hazards.Count; i++)
        {
            var h = hazards[i];
            float d0 = LevelGeometry.WrapSigned(h.Center - ballYaw);
            float lo = MathF.Min(d0, d0 + turn) - h.Half - ballHalf;
            float hi = MathF.Max(d0, d0 + turn) + h.Half + ballHalf;
            if ((lo < 0 && hi > 0) || (lo < -360 && hi > -360) || (lo < 360 && hi > 360)) return false;
        }
        return true;
    }

    /// <summary>Seconds until a body at height y with vertical speed vy falls to height floor; 0 when already there.</summary>
    public static float SecondsToLanding(float y, float vy, float floor, float gravity = 9.81f)
    {
        float d = y - floor;
        float disc = vy * vy + 2 * gravity * d;
        if (disc <= 0) return 0;
        float t = (vy + MathF.Sqrt(disc)) / gravity;
        return MathF.Max(t, 0);
    }
}

/*
 * Checks the pool of falling debris copies: reuse without allocation, survival across scene loads,
 * and the bound on its size. Each test builds source objects in a TestWorld, drops copies of them
 * through the runtime's pool and lets game time pass until the fall is over. A copy that has
 * finished falling is hidden and free, and the next drop hands the same object out again with the
 * shapes of its new source.
 */
using System.Numerics;
using Spindle.App.Levels.Effects;
using Spindle.Platform.Engine;
using Spindle.Platform.Rendering;
using Spindle.TestSupport;

namespace App.Tests.Levels;

public class DebrisPoolTests
{
    /// <summary>
    /// Builds a box with the given number of cone children. The root's position is known, so a test
    /// can tell that a copy starts there and later lies below y = 2.
    /// </summary>
    private static SceneObject Source(Runtime rt, string name, int parts)
    {
        var root = rt.CreateObject(name);
        root.Node.Position = new Vector3(1, 2, 3);
        root.Attach(new ShapeRenderer { Shape = ShapeKind.Box, Size = new Vector3(0.5f) });
        for (int i = 0; i < parts; i++)
            rt.CreateObject("Look", root).Attach(new ShapeRenderer { Shape = ShapeKind.Cone, Offset = new Vector3(0, i, 0) });
        return root;
    }

    private static List<ShapeRenderer> ShownShapes(SceneObject o)
    {
        var found = new List<ShapeRenderer>();
        void Walk(SceneNode n)
        {
            // A hidden object ends the walk for its whole subtree, so shapes left from an earlier
            // use count just when they are still shown.
            if (!n.Object.IsShown) return;
            foreach (var c in n.Object.Components)
                if (c is ShapeRenderer { Visible: true } r) found.Add(r);
            for (int i = 0; i < n.ChildCount; i++) Walk(n.GetChild(i));
        }
        Walk(o.Node);
        return found;
    }

    [Fact]
    public void A_fallen_copy_is_handed_out_again_with_the_new_source_shapes_and_nothing_left_over()
    {
        var w = new TestWorld();
        var rt = w.Runtime;
        var pool = DebrisPool.Of(rt);
        var big = pool.Drop(Source(rt, "Obstacle", parts: 3), Vector3.UnitX, 1.6f);
        Assert.Equal("Debris Obstacle", big.Object.Name);
        Assert.Equal(new Vector3(1, 2, 3), big.Node.Position);
        // One box on the root and three cones on its children make four.
        Assert.Equal(4, ShownShapes(big.Object).Count);
        w.Seconds(FallingDebris.Lifetime + 0.1f);
        Assert.False(big.Object.IsShown);
        Assert.True(big.Node.Position.Y < 2, "it fell before it was put away");

        var small = Source(rt, "Piece", parts: 0);
        // Asked for before the measurement, so that a string made for this name is not counted
        // against the zero bytes expected of the drop.
        pool.Name("Piece");
        long before = GC.GetAllocatedBytesForCurrentThread();
        var again = pool.Drop(small, Vector3.UnitZ, 1.6f);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Same(big, again);
        Assert.Equal(0, bytes);
        Assert.Equal("Debris Piece", again.Object.Name);
        Assert.Equal(new Vector3(1, 2, 3), again.Node.Position);
        Assert.Equal(Vector3.One, again.Node.LocalScale);
        // The earlier source had four shapes and this one has one; a second shown shape would be
        // left over from the first use.
        Assert.Single(ShownShapes(again.Object));
    }

    [Fact]
    public void Copies_outlive_a_scene_load_put_away_and_the_pool_never_grows_past_its_bound()
    {
        var w = new TestWorld();
        var rt = w.Runtime;
        rt.Scenes.Register("A", r => Source(r, "Piece", parts: 1));
        rt.Scenes.Register("B", _ => { });
        rt.LoadScene("A");
        w.Frames(1);
        var pool = DebrisPool.Of(rt);
        var falling = pool.Drop(rt.Find("Piece")!, Vector3.UnitX, 1f);
        // Puts the copy away in mid-fall, before the load, so it is free without waiting for its
        // lifetime.
        pool.Recall();
        rt.LoadScene("B");
        w.Frames(1);
        Assert.True(SceneObject.Exists(falling.Object));
        Assert.False(falling.Object.IsShown);
        Assert.Equal(1, pool.Free);

        pool.Warm(DebrisPool.MaxCopies + 10, own: 1, parts: 0);
        Assert.Equal(DebrisPool.MaxCopies, pool.Count);
        var source = Source(rt, "Piece", parts: 0);
        // All are dropped before any time passes, so none is free again and the last drop finds
        // the full pool in use.
        var copies = Enumerable.Range(0, DebrisPool.MaxCopies + 1).Select(_ => pool.Drop(source, Vector3.UnitX, 1f)).ToList();
        Assert.Equal(DebrisPool.MaxCopies, pool.Count);
        // the one beyond the bound is made for its fall only
        w.Seconds(FallingDebris.Lifetime + 0.1f);
        Assert.False(SceneObject.Exists(copies[^1].Object));
        Assert.Equal(DebrisPool.MaxCopies, pool.Free);
    }
}

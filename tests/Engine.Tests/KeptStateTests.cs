using System.Numerics;
using CsCheck;
using Spindle.Platform.Engine;
using Spindle.Platform.UI;

namespace Engine.Tests;

/// <summary>What the engine keeps between frames instead of working it out again: nodes' world placements and the
/// lists of components of a type. Kept state must always equal what a fresh computation gives.</summary>
public class KeptStateTests
{
    /// <summary>The world placement composed from the local ones, with nothing kept.</summary>
    private static (Vector3 P, Quaternion R, Vector3 S) Composed(SceneNode n)
    {
        if (n.Parent is null) return (n.LocalPosition, n.LocalRotation, n.LocalScale);
        var (p, r, s) = Composed(n.Parent);
        return (p + Vector3.Transform(n.LocalPosition * s, r), Quaternion.Normalize(r * n.LocalRotation), s * n.LocalScale);
    }

    [Fact]
    public void World_placement_follows_every_change_above_a_node_exactly()
    {
        // operations: 0 move, 1 turn, 2 scale, 3 re-parent (or detach), on any of five nodes; each read in between
        var ops = Gen.Select(Gen.Int[0, 3], Gen.Int[0, 4], Gen.Int[-1, 4], Gen.Float[-3f, 3f]).Array[1, 40];
        ops.Sample(list =>
        {
            var w = new TestWorld();
            var nodes = Enumerable.Range(0, 5).Select(i => w.Runtime.CreateObject("n" + i).Node).ToArray();
            for (int i = 1; i < nodes.Length; i++) nodes[i].SetParent(nodes[i - 1], keepWorld: false);
            foreach (var (op, at, other, f) in list)
            {
                var n = nodes[at];
                switch (op)
                {
                    case 0: n.LocalPosition += new Vector3(f, -f / 2, 1); break;
                    case 1: n.RotateLocal(new Vector3(f * 20, f * 35, 0)); break;
                    case 2: n.LocalScale = new Vector3(1 + MathF.Abs(f), 1, 0.5f + MathF.Abs(f) / 3); break;
                    default:
                        var parent = other < 0 ? null : nodes[other];
                        bool cycle = false;
                        for (var p = parent; p is not null; p = p.Parent) cycle |= p == n;
                        if (!cycle) n.SetParent(parent, keepWorld: f > 0);
                        break;
                }
                foreach (var node in nodes)
                {
                    var (p, r, s) = Composed(node);
                    Assert.Equal(p, node.Position);
                    Assert.Equal(r, node.Rotation);
                    Assert.Equal(s, node.WorldScale);
                }
            }
        }, iter: 300);
    }

    [Fact]
    public void A_kept_component_list_is_in_find_order_and_loses_destroyed_objects_at_the_frame_end()
    {
        var w = new TestWorld();
        var rt = w.Runtime;
        var a = rt.CreateObject("a");
        a.Attach(new UIText { Text = "a1" });
        var kept = rt.Track<UIText>();
        var b = rt.CreateObject("b", a);
        b.Attach(new UIText { Text = "b1" });
        var c = rt.CreateObject("c");
        c.Attach(new UIText { Text = "c1" });
        // attached later to an older object: found before the texts of younger objects
        a.Attach(new UIText { Text = "a2" });
        b.SetShown(false);

        string Listed() => string.Join(",", Enumerable.Range(0, kept.Count).Select(i => kept[i]).Where(t => !t.Object.IsDestroyed).Select(t => t.Text));
        Assert.Equal("a1,a2,b1,c1", Listed());
        b.SetShown(true);
        Assert.Equal(string.Join(",", rt.FindComponents<UIText>().Select(t => t.Text)), Listed());

        rt.Destroy(b);
        Assert.Equal(4, kept.Count); // until the frame ends
        rt.Step(TestWorld.Frame);
        Assert.Equal("a1,a2,c1", Listed());
        Assert.Equal(3, kept.Count);
        Assert.Same(kept, rt.Track<UIText>());
    }
}

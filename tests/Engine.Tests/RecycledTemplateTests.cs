/*
 * Drives templates through copy, destroy, one frame and copy again, and tells by object identity
 * whether the second copy is the first one reused. Burst makes the template: a root with a Mark
 * and one child, so a test can see parts that are missing or doubled. The frame between destroy
 * and copy matters, since a destroyed copy is handed out only after it.
 */
using System.Numerics;
using Spindle.Platform.Engine;

namespace Engine.Tests;

/// <summary>Templates whose destroyed copies are handed out again: a copy comes back as new, and only an untouched
/// copy without behaviours is kept.</summary>
public class RecycledTemplateTests
{
    private sealed class Mark : Component { }

    private sealed class Counter : IRuntimeSystem
    {
        public SystemOrder Order => new(SystemStage.Tools);
        /// <summary>
        /// Only goes up, so it holds the number of additions reported, not of marks alive.
        /// </summary>
        public int Marks;
        public void ComponentAdded(Component component) { if (component is Mark) Marks++; }
    }

    private static ObjectTemplate Burst(bool recycled = true) =>
        new("burst", rt =>
        {
            var o = rt.CreateObject("burst");
            o.Attach(new Mark());
            rt.CreateObject("shard", o);
            return o;
        })
        { Recycled = recycled };

    [Fact]
    public void A_destroyed_copy_comes_back_live_placed_and_known_to_systems_and_trackers()
    {
        var w = new TestWorld();
        var counter = new Counter();
        w.Runtime.AddSystem(counter);
        var marks = w.Runtime.Track<Mark>();
        var template = Burst();
        var first = w.Runtime.CopyTemplate(template, new Vector3(1, 2, 3), Quaternion.Identity);
        w.Runtime.Destroy(first);
        // not handed out in the frame it was destroyed in: the object list still holds it
        var same = w.Runtime.CopyTemplate(template, Vector3.Zero, Quaternion.Identity);
        Assert.NotSame(first, same);
        w.Frames(1);

        var again = w.Runtime.CopyTemplate(template, new Vector3(4, 5, 6), Quaternion.Identity);
        Assert.Same(first, again);
        Assert.True(SceneObject.Exists(again) && SceneObject.Exists(again.Node.GetChild(0).Object));
        Assert.Equal(new Vector3(4, 5, 6), again.Node.Position);
        // All three copies were announced, the reused one a second time with the same Mark. The
        // tracker follows live marks, so it holds only those of the second and third copies.
        Assert.Equal(3, counter.Marks);
        Assert.Equal(2, marks.Count);
        w.Frames(1);
        Assert.Equal(2, marks.Count);
    }

    [Fact]
    public void A_pending_delayed_destroy_of_a_recycled_copy_does_not_reach_its_next_life()
    {
        var w = new TestWorld();
        var template = Burst();
        var copy = w.Runtime.CopyTemplate(template, Vector3.Zero, Quaternion.Identity);
        // This destroy is still pending when the next call destroys the copy at once.
        w.Runtime.Destroy(copy, 0.5f);
        w.Runtime.Destroy(copy);
        w.Frames(1);
        var again = w.Runtime.CopyTemplate(template, Vector3.Zero, Quaternion.Identity);
        Assert.Same(copy, again);
        // Runs past the 0.5 s left over from the first life. The new delayed destroy below must
        // still work, so only the stale one may be dropped.
        w.Seconds(1f);
        Assert.True(SceneObject.Exists(again));
        w.Runtime.Destroy(again, 0.5f);
        w.Seconds(1f);
        Assert.False(SceneObject.Exists(again));
    }

    [Theory]
    [InlineData("lost a child")]
    [InlineData("gained a child")]
    [InlineData("holds a behaviour")]
    [InlineData("not recycled")]
    public void A_copy_that_changed_or_holds_a_behaviour_is_not_kept(string change)
    {
        var w = new TestWorld();
        var template = Burst(recycled: change != "not recycled");
        var copy = w.Runtime.CopyTemplate(template, Vector3.Zero, Quaternion.Identity);
        // "not recycled" matches no case: the copy stays untouched and the template's setting
        // alone prevents reuse.
        switch (change)
        {
            case "lost a child": w.Runtime.Destroy(copy.Node.GetChild(0).Object); break;
            case "gained a child": w.Runtime.CreateObject("extra", copy); break;
            case "holds a behaviour": copy.Attach(new Recorder()); break;
        }
        w.Runtime.Destroy(copy);
        w.Frames(1);
        var next = w.Runtime.CopyTemplate(template, Vector3.Zero, Quaternion.Identity);
        Assert.NotSame(copy, next);
        // A fresh build has one child; a reused copy that lost or gained one would show 0 or 2.
        Assert.Equal(1, next.Node.ChildCount);
    }
}

/*
 * Asks one runtime for the same component type after each change to its objects, so an answer kept
 * from before the change would fail the next assertion. The steps build on each other: objects
 * made early are hidden, moved and destroyed later, and their order matters.
 */
using System.Numerics;
using Spindle.Platform.Engine;

namespace Engine.Tests;

/// <summary>The kept answer of FindComponent follows every change that can alter it.</summary>
public class FindComponentTests
{
    private sealed class Mark : Component { }

    [Fact]
    public void The_answer_follows_attaches_hides_parents_destroys_loads_and_recycled_copies()
    {
        var w = new TestWorld();
        var rt = w.Runtime;
        // Asking while there is none makes an empty answer that the later attach has to replace.
        Assert.Null(rt.FindComponent<Mark>());
        var first = rt.CreateObject("first");
        Assert.Null(rt.FindComponent<Mark>());
        var a = first.Attach(new Mark());
        Assert.Same(a, rt.FindComponent<Mark>());

        var second = rt.CreateObject("second");
        var b = second.Attach(new Mark());
        Assert.Same(a, rt.FindComponent<Mark>());
        first.SetShown(false);
        Assert.Same(b, rt.FindComponent<Mark>());
        // Shown again, the first object wins over the second, so a change can replace an answer
        // that is itself still valid.
        first.SetShown(true);
        Assert.Same(a, rt.FindComponent<Mark>());

        var hidden = rt.CreateObject("hidden");
        hidden.SetShown(false);
        // The object's own shown state is unchanged; it drops out because its new parent is
        // hidden.
        first.Node.SetParent(hidden.Node);
        Assert.Same(b, rt.FindComponent<Mark>());
        rt.Destroy(second);
        Assert.Null(rt.FindComponent<Mark>());
        first.Node.SetParent(null);
        Assert.Same(a, rt.FindComponent<Mark>());

        var template = new ObjectTemplate("copy", r =>
        {
            var o = r.CreateObject("copy");
            o.Attach(new Mark());
            return o;
        })
        { Recycled = true };
        // Removes the last other Mark, so the answers below can come just from the copy.
        rt.Destroy(first);
        var copy = rt.CopyTemplate(template, Vector3.Zero, Quaternion.Identity);
        Assert.Same(copy.Find<Mark>(), rt.FindComponent<Mark>());
        rt.Destroy(copy);
        Assert.Null(rt.FindComponent<Mark>());
        w.Frames(1);
        var again = rt.CopyTemplate(template, Vector3.Zero, Quaternion.Identity);
        // The recycled object comes back with the Mark it had, without a new attach, and must be
        // found again.
        Assert.Same(copy, again);
        Assert.Same(again.Find<Mark>(), rt.FindComponent<Mark>());

        rt.Scenes.Register("Empty", _ => { });
        rt.LoadScene("Empty");
        w.Frames(1);
        Assert.Null(rt.FindComponent<Mark>());
    }
}

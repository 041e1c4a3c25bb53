/*
 * Checks how scenes replace each other and how objects are looked up. TwoScenes registers builders
 * for "Menu" and "1"; LoadScene runs a builder by name after destroying the objects that were not
 * kept. Called between frames it loads at once, so the tests can look for the new objects straight
 * away; called from a frame callback it waits until the frame ends.
 */
using Spindle.Platform.Engine;

namespace Engine.Tests;

public class SceneTests
{
    private sealed class LoadLog : IRuntimeSystem
    {
        public SystemOrder Order => new(SystemStage.Tools);
        public List<string> Loaded = new();
        public void SceneLoaded(Runtime runtime, string sceneName) => Loaded.Add(sceneName);
    }

    /// <summary>
    /// Asks for the load from inside a frame and notes, right after the call returns, whether its
    /// own object is still alive. A load done on the spot would have destroyed it by then.
    /// </summary>
    private sealed class LoadOnFrame : Behaviour
    {
        public string Scene = "";
        public bool StillAliveAfterRequest;
        public override void OnFrame()
        {
            Runtime.LoadScene(Scene);
            StillAliveAfterRequest = !Object.IsDestroyed;
        }
    }

    /// <summary>
    /// Only the root "hook" is marked to be kept. Its child carries no mark of its own, so it
    /// survives only if the runtime follows the tree.
    /// </summary>
    private static TestWorld TwoScenes()
    {
        var w = new TestWorld();
        w.Runtime.Scenes.Register("Menu", rt =>
        {
            var hook = rt.CreateObject("hook");
            rt.CreateObject("hookChild", hook);
            rt.KeepAcrossScenes(hook);
            rt.CreateObject("menuOnly");
        });
        w.Runtime.Scenes.Register("1", rt => rt.CreateObject("Holder"));
        return w;
    }

    [Fact]
    public void Loading_destroys_everything_but_the_survivors_and_their_children()
    {
        var w = TwoScenes();
        var systems = new LoadLog();
        w.Runtime.AddSystem(systems);
        Assert.True(w.Runtime.LoadScene("Menu"));
        var hook = w.Runtime.Find("hook")!;
        var menuOnly = w.Runtime.Find("menuOnly")!;
        w.Frames(30);
        // Thirty frames make about 0.5 s, so the zero after the next load is a real reset.
        Assert.True(w.Runtime.Time.TimeSinceSceneLoad > 0.4f);

        Assert.True(w.Runtime.LoadScene("1"));
        Assert.Equal("1", w.Runtime.ActiveSceneName);
        Assert.Equal(0f, w.Runtime.Time.TimeSinceSceneLoad);
        Assert.True(SceneObject.Exists(hook));
        Assert.NotNull(w.Runtime.Find("hookChild"));
        Assert.False(SceneObject.Exists(menuOnly));
        Assert.NotNull(w.Runtime.Find("Holder"));
        // The hook, its child and the new Holder.
        Assert.Equal(3, w.Runtime.ObjectCount);
        Assert.Equal(new[] { "Menu", "1" }, systems.Loaded);

        w.Runtime.ReloadActiveScene();
        // Three again: the reload has to destroy the old Holder before its builder makes another,
        // or there would be four.
        Assert.Equal(3, w.Runtime.ObjectCount);
        Assert.Single(w.Runtime.FindAllByTag(SceneObject.NoTag), o => o.Name == "Holder");
    }

    [Fact]
    public void Unknown_scene_writes_one_error_naming_it_and_changes_nothing()
    {
        var w = TwoScenes();
        w.Runtime.LoadScene("Menu");
        int before = w.Runtime.ObjectCount;
        // The name has to be checked before anything is destroyed, since a failed load must leave
        // the current scene whole.
        Assert.False(w.Runtime.LoadScene("99"));
        Assert.Equal("Menu", w.Runtime.ActiveSceneName);
        Assert.Equal(before, w.Runtime.ObjectCount);
        var error = Assert.Single(w.Errors);
        Assert.Contains("\"99\"", error);
    }

    [Fact]
    public void A_load_asked_for_during_a_frame_happens_at_the_end_of_that_frame()
    {
        var w = TwoScenes();
        w.Runtime.LoadScene("Menu");
        var menuOnly = w.Runtime.Find("menuOnly")!;
        var loader = menuOnly.Attach(new LoadOnFrame { Scene = "1" });
        var journal = new List<string>();
        // Records the callbacks of the object that is about to go, to show that they still run
        // after the request.
        menuOnly.Attach(new Recorder { Journal = journal });
        w.Frames(1);
        Assert.True(loader.StillAliveAfterRequest);
        Assert.Contains("menuOnly.AfterFrame", journal); // the rest of the frame still ran
        Assert.Equal("1", w.Runtime.ActiveSceneName);
        Assert.False(SceneObject.Exists(menuOnly));
    }

    [Fact]
    public void Find_sees_active_objects_only_in_creation_order()
    {
        var w = new TestWorld();
        var first = w.Runtime.CreateObject("a");
        var second = w.Runtime.CreateObject("a");
        first.Tag = second.Tag = "Destroy";
        var hiddenParent = w.Runtime.CreateObject("p");
        var hidden = w.Runtime.CreateObject("hidden", hiddenParent);
        hidden.Attach(new Recorder());
        hiddenParent.SetShown(false);

        Assert.Same(first, w.Runtime.Find("a"));
        Assert.Same(first, w.Runtime.FindByTag("Destroy"));
        first.SetShown(false);
        Assert.Same(second, w.Runtime.Find("a"));
        Assert.Equal(new[] { second }, w.Runtime.FindAllByTag("Destroy"));
        // The object was not hidden itself; its parent's state alone keeps it and its components
        // out of the searches.
        Assert.Null(w.Runtime.Find("hidden"));
        Assert.Null(w.Runtime.FindComponent<Recorder>());
        hiddenParent.SetShown(true);
        Assert.Single(w.Runtime.FindComponents<Recorder>());
        // The first "a" is still hidden here, so unlike the Find methods AllObjects lists hidden
        // objects too.
        Assert.Equal(new[] { "a", "a", "p", "hidden" }, w.Runtime.AllObjects.Select(o => o.Name));
    }
}

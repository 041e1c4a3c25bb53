/*
 * Runs random sequences of runtime operations and checks that behaviours still get their callbacks
 * in a legal state. CsCheck generates the lists; a Chaos behaviour carries out one entry per frame
 * from inside OnFrame, where a change meets the loop at work. Checked behaviours test their own
 * state in their callbacks and write breaches to a static list, which the test clears per sample
 * and expects to be empty at the end.
 */
using CsCheck;
using Spindle.Platform.Engine;

namespace Engine.Tests;

/// <summary>Random create/destroy/hide/load churn driven from inside the frame loop keeps the lifecycle rules.</summary>
public class RuntimeChurnTests
{
    private sealed class Checked : Behaviour
    {
        /// <summary>
        /// Static because instances are made inside callbacks and templates, where the test has no
        /// hold on them. The test locks it and samples on one thread, so runs do not mix their
        /// entries.
        /// </summary>
        public static readonly List<string> Violations = new();
        private int _created, _destroyed;

        private void Check(string what)
        {
            if (Object.IsDestroyed) Violations.Add($"{what} on a destroyed object");
            // Besides a callback before OnCreated, this catches a second OnCreated at the next
            // callback, since the count is then 2.
            if (what != "Created" && what != "Destroyed" && _created != 1) Violations.Add($"{what} before created");
            // The or belongs to the pattern, so the && applies to all three names and not to
            // "AfterFrame" alone.
            if (what is "Frame" or "Physics" or "AfterFrame" && !Started) Violations.Add($"{what} before start");
            if (what is "Frame" or "Physics" or "AfterFrame" && (!Enabled || !Object.IsShown)) Violations.Add($"{what} while inactive");
        }

        public override void OnCreated() { _created++; Check("Created"); }
        public override void OnStart() => Check("Start");
        public override void OnPhysicsStep() => Check("Physics");
        public override void OnFrame() => Check("Frame");
        public override void OnAfterFrame() => Check("AfterFrame");
        public override void OnDestroyed()
        {
            if (++_destroyed > 1) Violations.Add("destroyed twice");
        }
    }

    /// <summary>Runs one scripted operation per frame, drawn from the list.</summary>
    private sealed class Chaos : Behaviour
    {
        public List<(int Op, int A, int B)> Ops = new();
        public ObjectTemplate? Template;
        private int _next;

        public override void OnFrame()
        {
            if (_next >= Ops.Count) return;
            var (op, a, b) = Ops[_next++];
            // A snapshot without this Chaos object, so an operation does not pick its own driver.
            // When nothing else exists, Pick gives null, which the first three cases pass on to
            // the runtime.
            var all = Runtime.AllObjects.Where(o => o != Object).ToList();
            SceneObject? Pick(int i) => all.Count == 0 ? null : all[i % all.Count];
            switch (op)
            {
                case 0: Runtime.CreateObject("made", Pick(a)).Attach(new Checked()); break;
                case 1: Runtime.Destroy(Pick(a)); break;
                case 2: Runtime.Destroy(Pick(a), b * 0.01f); break;
                case 3: Pick(a)?.SetShown(b % 2 == 0); break;
                case 4: Runtime.CopyTemplate(Template!); break;
                case 5: Runtime.LoadScene(b % 2 == 0 ? "A" : "B"); break;
                case 6: if (Pick(a) is { } p) { var c = p.Attach(new Checked()); c.Enabled = b % 3 != 0; } break;
                case 7: Runtime.CallAfter(Object, b * 0.01f, () => Runtime.Destroy(Runtime.AllObjects.FirstOrDefault(o => o != Object))); break;
                case 8: if (Pick(a) is { } r) Runtime.StartRoutine(r, Spin(Runtime, b)); break;
                case 9: if (Pick(a) is { } k && Pick(b) is { } n && k != n && !IsAncestor(k, n)) k.Node.SetParent(n.Node); break;
            }
        }

        private static bool IsAncestor(SceneObject child, SceneObject maybeDescendant)
        {
            // The walk starts at maybeDescendant itself and climbs to the root: with a above b
            // above c, IsAncestor(a, c) is true and IsAncestor(c, a) false. Case 9 needs this, or
            // it could hang an object below its own child.
            for (var p = maybeDescendant.Node; p is not null; p = p.Parent)
                if (p == child.Node) return true;
            return false;
        }

        private static System.Collections.IEnumerator Spin(Runtime rt, int n)
        {
            for (int i = 0; i < n; i++)
            {
                // Creates on steps 0, 3, 6 and so on: n = 7 makes three objects, n = 0 none.
                if (i % 3 == 0) rt.CreateObject("spun").Attach(new Checked());
                yield return null;
            }
        }
    }

    [Fact]
    public void Lifecycle_rules_hold_under_random_churn()
    {
        // Both ends are included, so the first number covers cases 0 to 9 of the switch; a new
        // case needs a wider range.
        var ops = Gen.Select(Gen.Int[0, 9], Gen.Int[0, 50], Gen.Int[0, 50]).List[1, 60];
        ops.Sample(list =>
        {
            lock (Checked.Violations)
            {
                Checked.Violations.Clear();
                var w = new TestWorld();
                var template = new ObjectTemplate("t", rt =>
                {
                    var root = rt.CreateObject("t");
                    root.Attach(new Checked());
                    rt.CreateObject("tc", root).Attach(new Checked());
                    return root;
                });
                void Build(Runtime rt)
                {
                    var chaos = rt.CreateObject("chaos");
                    chaos.Attach(new Chaos { Ops = list, Template = template });
                    // Kept so that the list goes on after a scene load. Loading A again adds
                    // another Chaos that starts the same list from its beginning, next to any that
                    // survived.
                    rt.KeepAcrossScenes(chaos);
                    for (int i = 0; i < 4; i++) rt.CreateObject("s" + i).Attach(new Checked());
                }
                w.Runtime.Scenes.Register("A", Build);
                w.Runtime.Scenes.Register("B", rt => rt.CreateObject("b").Attach(new Checked()));
                w.Runtime.LoadScene("A");
                w.Frames(list.Count + 20);
                Assert.Empty(Checked.Violations);
                Assert.Empty(w.Errors);
            }
        }, iter: 200, threads: 1);
    }
}

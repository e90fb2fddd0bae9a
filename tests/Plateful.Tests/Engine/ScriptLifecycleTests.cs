/*
 * Checks when the engine calls a script's hooks, by stepping a headless world and reading what its
 * scripts left behind. Recorder scripts add the names of their hooks to a list kept by the world,
 * so a test clears that list before a step it wants to judge alone. LooksUp, Killer and Thrower
 * each provoke one case: a lookup while waking, a removal in mid-frame, and hooks and routines
 * that fail.
 */
using System.Numerics;
using Plateful.Engine;

namespace Plateful.Tests.Engine;

public class ScriptLifecycleTests
{
    [Fact]
    public void Hooks_run_in_frame_order_and_skip_inactive_or_disabled_scripts()
    {
        using var host = Fixture.Host();
        var w = host.World;
        var a = w.Create("a").AddComponent<Recorder>(r => r.label = "a");
        var b = w.Create("b").AddComponent<Recorder>(r => r.label = "b");
        // Awake has run inside AddComponent, before any step, and after the callback, or the
        // entries would not carry the labels it sets.
        Assert.Equal(new[] { "a:awake", "b:awake" }, Recorder.Events);

        Recorder.Events.Clear();
        host.Step();
        // A phase goes through both scripts before the next one begins, and within a phase they
        // keep their order of creation.
        Assert.Equal(new[] { "a:start", "b:start", "a:update", "b:update", "a:late", "b:late" }, Recorder.Events);

        Recorder.Events.Clear();
        a.Enabled = false;
        b.Object.SetActive(false);
        host.Step();
        Assert.Empty(Recorder.Events);
    }

    [Fact]
    public void Script_added_to_an_inactive_object_wakes_when_activated_and_starts_before_its_first_frame()
    {
        using var host = Fixture.Host();
        var o = host.World.Create("o");
        o.SetActive(false);
        o.AddComponent<Recorder>(r => r.label = "x");
        host.Step();
        Assert.Empty(Recorder.Events);
        o.SetActive(true);
        Assert.Equal(new[] { "x:awake" }, Recorder.Events);
        host.Step();
        // The list was not cleared after waking, so this also shows that Awake did not run again
        // on the first frame.
        Assert.Equal(new[] { "x:awake", "x:start", "x:update", "x:late" }, Recorder.Events);
    }

    [Fact]
    public void Scene_objects_all_exist_before_any_creation_hook_runs()
    {
        SceneObject? seen = null;
        var host = new HeadlessHost(s => s.Register("two", w =>
        {
            // The tag it looks for is set last, so Awake can find it only by waiting for the rest
            // of the build callback.
            w.Create("first").AddComponent<LooksUp>();
            var second = w.Create("second");
            second.Tag = "target";
        }));
        using (host)
        {
            host.LoadScene("two");
            seen = host.Find("first").GetRequired<LooksUp>().found;
        }
        Assert.NotNull(seen);
        Assert.Equal("second", seen!.Name);
    }

    sealed class LooksUp : Script
    {
        public SceneObject? found;
        protected override void Awake() => found = FindWithTag("target");
    }

    [Fact]
    public void Object_removed_during_a_frame_gets_no_further_hooks_and_leaves_at_frame_end()
    {
        using var host = Fixture.Host();
        var w = host.World;
        // Created before the victim so that its Update comes first; in the other order the victim
        // would have had its update before being removed.
        var killer = w.Create("killer").AddComponent<Killer>();
        var victim = w.Create("victim").AddComponent<Recorder>(r => r.label = "v");
        killer.victim = victim.Object;
        Recorder.Events.Clear();
        host.Step();
        Assert.DoesNotContain("v:update", Recorder.Events);
        Assert.True(victim.Object.IsRemoved);
        Assert.DoesNotContain(victim.Object, w.Objects);
        Assert.Null(w.FindByName("victim"));
    }

    sealed class Killer : Script
    {
        public SceneObject? victim;
        protected override void Update() { Remove(victim); victim = null; }
    }

    [Fact]
    public void Faults_in_hooks_and_routines_are_logged_with_names_and_the_loop_goes_on()
    {
        using var host = Fixture.Host();
        var bad = host.World.Create("Grumpy").AddComponent<Thrower>();
        var good = host.World.Create("fine").AddComponent<Recorder>(r => r.label = "ok");
        Recorder.Events.Clear();
        // One frame is not enough: Start runs the routine up to its yield, and only a later
        // resumption reaches the throw. Update throws in both frames.
        host.Step(2);
        Assert.Contains("Error in Thrower on 'Grumpy' (per-frame hook): InvalidOperationException: boom", host.LogLines);
        Assert.Contains("Error in Thrower on 'Grumpy' (routine): InvalidOperationException: routine boom", host.LogLines);
        Assert.Equal(2, Recorder.Events.Count(e => e == "ok:update"));
        Assert.Equal(1, bad.routineSteps);
    }

    sealed class Thrower : Script
    {
        public int routineSteps;
        protected override void Start() => StartRoutine(Body());
        System.Collections.IEnumerator Body()
        {
            routineSteps++;
            yield return null;
            throw new InvalidOperationException("routine boom");
        }
        protected override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void Work_posted_from_another_thread_runs_on_the_next_frame()
    {
        using var host = Fixture.Host();
        int ranOn = -1;
        var t = new Thread(() => host.World.MainThread.Post(() => ranOn = Environment.CurrentManagedThreadId));
        // Join makes sure the work is already queued, so the -1 below shows that posting alone did
        // not run it.
        t.Start(); t.Join();
        Assert.Equal(-1, ranOn);
        host.Step();
        Assert.Equal(Environment.CurrentManagedThreadId, ranOn);
    }
}

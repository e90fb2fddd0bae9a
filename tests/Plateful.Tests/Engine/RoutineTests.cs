/*
 * Checks the timing of routines and of named delayed calls by stepping a headless host frame by
 * frame. A RoutineHost starts iterators written inside the tests, and their side effects show on
 * which frame each part ran. The expected numbers rest on a fixed step of 0.02 seconds, so 0.1
 * seconds is five frames.
 */
using System.Collections;
using Plateful.Engine;

namespace Plateful.Tests.Engine;

public class RoutineTests
{
    [Fact]
    public void First_step_runs_inside_the_start_call_and_waits_resume_in_later_frames()
    {
        using var host = Fixture.Host();
        var h = host.World.Create("h").AddComponent<RoutineHost>();
        var steps = new List<string>();
        bool flag = false;
        IEnumerator Body()
        {
            steps.Add("first");
            yield return null;
            steps.Add($"next frame {Time.FrameCount}");
            yield return new WaitSeconds(0.1f);
            steps.Add($"after 0.1s {Time.FrameCount}");
            yield return new WaitUntil(() => flag);
            steps.Add("condition");
        }
        // Taken before the start, so the later frame numbers can be given relative to it.
        long f0 = host.World.FrameCount;
        var r = h.Run(Body());
        Assert.Equal(new[] { "first" }, steps);
        host.Step();
        Assert.Equal($"next frame {f0 + 1}", steps[1]);
        // The wait began in frame f0 + 1. Four more frames make only 0.08 seconds, so nothing is
        // added yet; the fifth, f0 + 6, completes the 0.1.
        host.Step(4);
        Assert.Equal(2, steps.Count);
        host.Step();
        Assert.Equal($"after 0.1s {f0 + 6}", steps[2]);
        host.Step(3);
        // The condition is still false after three frames, so the routine must stay alive; it is
        // looked at again in the frame after the flag is set.
        Assert.False(r.Done);
        flag = true;
        host.Step();
        Assert.Equal("condition", steps[^1]);
        Assert.True(r.Done);
    }

    [Fact]
    public void Waits_use_scaled_time_and_stand_still_at_time_scale_zero()
    {
        using var host = Fixture.Host();
        var h = host.World.Create("h").AddComponent<RoutineHost>();
        bool done = false, unscaledDone = false;
        IEnumerator Scaled() { yield return new WaitSeconds(1f); done = true; }
        IEnumerator Unscaled() { yield return new WaitSecondsUnscaled(1f); unscaledDone = true; }
        h.Run(Scaled());
        h.Run(Unscaled());
        host.StepSeconds(0.5f);
        Time.TimeScale = 0;
        // At scale zero the host's steps still move unscaled time on. That wait reaches 2.5
        // seconds and ends, while the scaled one stays at 0.5.
        host.StepSeconds(2f);
        Assert.False(done);
        Assert.True(unscaledDone);
        Assert.Equal(0f, Time.DeltaTime);
        Time.TimeScale = 1;
        // Adds the missing half second: 0.5 before the pause and 0.5 after it make up the full
        // second.
        host.StepSeconds(0.5f);
        Assert.True(done);
    }

    [Fact]
    public void Routines_end_when_their_object_is_removed_or_deactivated()
    {
        using var host = Fixture.Host();
        int a = 0, b = 0;
        IEnumerator Count(Action tick) { while (true) { tick(); yield return null; } }
        var ha = host.World.Create("a").AddComponent<RoutineHost>();
        var hb = host.World.Create("b").AddComponent<RoutineHost>();
        var ra = ha.Run(Count(() => a++));
        var rb = hb.Run(Count(() => b++));
        host.Step(2);
        host.World.Remove(ha.Object);
        hb.Object.SetActive(false);
        host.Step(3);
        // One tick ran inside the Run call and two in the stepped frames; the three frames after
        // the removal and deactivation add none.
        Assert.Equal(3, a);
        Assert.Equal(3, b);
        Assert.True(ra.Done && rb.Done);
        hb.Object.SetActive(true);   // reactivating does not bring them back
        host.Step();
        Assert.Equal(3, b);
    }

    [Fact]
    public void Named_operation_runs_once_after_a_scaled_delay()
    {
        using var host = Fixture.Host();
        var s = host.World.Create("s").AddComponent<Delayed>();
        s.Invoke(nameof(Delayed.Ring), 0.5f);
        // An unknown name must not throw; it is reported in the log, as checked at the end.
        s.Invoke("Missing", 0.1f);
        host.StepSeconds(0.48f);
        Assert.Equal(0, s.rings);
        host.StepSeconds(0.1f);
        // By now 1.58 seconds have passed, over three times the delay, so a repeating call would
        // have rung more than once.
        host.StepSeconds(1f);
        Assert.Equal(1, s.rings);
        Assert.Contains("Invoke: Delayed has no operation 'Missing'", host.LogLines);
    }

    sealed class Delayed : Script
    {
        public int rings;
        public void Ring() => rings++;
    }
}

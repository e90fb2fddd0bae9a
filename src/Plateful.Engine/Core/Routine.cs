using System.Collections;

namespace Plateful.Engine;

/// <summary>Wait this many seconds of scaled game time (stands still while paused).</summary>
public sealed class WaitSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Wait this many seconds of real time, ignoring the time scale.</summary>
public sealed class WaitSecondsUnscaled(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Wait until the condition holds; checked once per frame in the routine phase.</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>A piece of logic that runs across frames. Yield null (next frame), <see cref="WaitSeconds"/>,
/// <see cref="WaitSecondsUnscaled"/>, <see cref="WaitUntil"/> or another <see cref="Routine"/>.</summary>
public sealed class Routine
{
    readonly IEnumerator body;
    internal readonly Script Owner;
    internal long lastStepFrame = -1;
    internal double resumeAt;
    internal bool unscaledWait;
    internal Func<bool>? until;
    internal Routine? waitFor;

    internal Routine(Script owner, IEnumerator body) { Owner = owner; this.body = body; }

    public bool Done { get; private set; }

    public void Stop()
    {
        if (Done) return;
        Done = true;
        Owner.routineCount--;
    }

    internal bool IsDue(World w)
    {
        if (Done || lastStepFrame >= w.FrameCount) return false;
        if (waitFor != null) return waitFor.Done;
        if (until != null) return SafeCondition(w);
        if (unscaledWait) return w.UnscaledTime + World.TimeEpsilon >= resumeAt;
        return w.GameTime + World.TimeEpsilon >= resumeAt;
    }

    bool SafeCondition(World w)
    {
        try { return until!(); }
        catch (Exception e)
        {
            w.ReportFault(Owner, "routine condition", e);
            Stop();
            return false;
        }
    }

    internal void Step(World w)
    {
        lastStepFrame = w.FrameCount;
        bool more;
        try { more = body.MoveNext(); }
        catch (Exception e)
        {
            w.ReportFault(Owner, "routine", e);
            Stop();
            return;
        }
        if (Done) return; // stopped from inside its own step
        if (!more) { Stop(); return; }
        until = null; waitFor = null; unscaledWait = false; resumeAt = 0;
        switch (body.Current)
        {
            case null: break;
            case WaitSeconds ws: resumeAt = w.GameTime + ws.Seconds; break;
            case WaitSecondsUnscaled wu: unscaledWait = true; resumeAt = w.UnscaledTime + wu.Seconds; break;
            case WaitUntil wu: until = wu.Condition; break;
            case Routine r: waitFor = r; break;
            case IEnumerator nested: waitFor = w.StartRoutine(Owner, nested); break;
            default: break; // any other value waits one frame
        }
    }
}

/*
 * Turns sorted keyframes into an object's local position and scale over time. AnimationPlayer
 * holds the clock: Play picks a clip by name and resets the time, Update adds the frame's delta,
 * and both go through Apply, which asks the clip's Sample for a blended keyframe and writes it to
 * the object. Clips hold no playback state, so several players can share one.
 */
using System.Numerics;

namespace Plateful.Engine;

/// <summary>A keyframe of an animation clip: local placement at a time.</summary>
public readonly record struct Keyframe(float Time, Vector3 LocalPosition, Vector3 LocalScale, float Alpha = 1f);

/// <summary>Local position and scale over time, linearly interpolated.</summary>
public sealed class AnimationClip
{
    public AnimationClip(string name, bool loop, params Keyframe[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("a clip needs at least one keyframe");
        Name = name; Loop = loop; Keys = keys.OrderBy(k => k.Time).ToArray();
    }

    public string Name { get; }
    public bool Loop { get; }
    public Keyframe[] Keys { get; }
    public float Length => Keys[^1].Time;

    public Keyframe Sample(float t)
    {
        // With a Length of 1.5, a time of 4 wraps to 1, and exactly 1.5 wraps to 0, the first
        // key's pose. A zero Length is left out because the remainder would be NaN.
        if (Loop && Length > 0) t %= Length;
        if (t <= Keys[0].Time) return Keys[0];
        for (int i = 1; i < Keys.Length; i++)
        {
            if (t > Keys[i].Time) continue;
            // The first key at or after t closes the segment: keys at 0 and 2 sampled at 0.5 give
            // u = 0.25.
            var a = Keys[i - 1]; var b = Keys[i];
            float u = (t - a.Time) / MathF.Max(b.Time - a.Time, 1e-6f);
            return new Keyframe(t, Vector3.Lerp(a.LocalPosition, b.LocalPosition, u), Vector3.Lerp(a.LocalScale, b.LocalScale, u),
                a.Alpha + (b.Alpha - a.Alpha) * u);
        }
        return Keys[^1];
    }
}

/// <summary>Plays clips chosen by name on its object, in game time.</summary>
public sealed class AnimationPlayer : Script
{
    float time;

    public List<AnimationClip> Clips { get; set; } = new();
    public AnimationClip? Current { get; private set; }
    public bool IsPlaying => Current != null && (Current.Loop || time < Current.Length);

    /// <summary>Starts the named clip from its beginning; an unknown name is logged and ignored.</summary>
    public bool Play(string clipName)
    {
        var clip = Clips.Find(c => c.Name == clipName);
        if (clip == null)
        {
            Log.Write($"Animation '{clipName}' not found on '{Object.Name}'");
            return false;
        }
        Current = clip;
        time = 0;
        // Shows the first pose at once instead of waiting for the next Update.
        Apply();
        return true;
    }

    protected override void Update()
    {
        if (Current == null) return;
        time += Time.DeltaTime;
        Apply();
    }

    void Apply()
    {
        if (Current == null) return;
        var k = Current.Sample(time);
        Object.LocalPosition = k.LocalPosition;
        Object.LocalScale = k.LocalScale;
    }
}

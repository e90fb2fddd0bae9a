/*
 * Checks the growth, drift and removal of a floating text by stepping a headless host and reading
 * the clone's scale and position. Spawn builds a one-camera scene with one text in it, and each
 * test owns the returned host and disposes of it. Growth and drift follow unscaled time while the
 * linger follows game time, so the pause test can tell them apart. The expected numbers come from
 * 50 frames a second: 0.045 of scale and 0.025 of height per frame up to scale 2, then 0.01 of
 * height per frame.
 */
using System.Numerics;
using Plateful.Engine;
using Plateful.Game.Level;

namespace Plateful.Tests.Level;

/// <summary>The floating money text: grows per frame, lingers two seconds of game time, removes itself.</summary>
public class FloatingTextTests
{
    const string Scene = "text-fixture";
    static readonly Vector3 At = new(1f, 2f, -0.8f);

    static (HeadlessHost host, SceneObject text) Spawn(string shown = "$48")
    {
        var host = new HeadlessHost(s => s.Register(Scene, w => w.Create("Main Camera").AddComponent<Camera>()));
        host.LoadScene(Scene);
        // Built outside the world, so the template itself is never stepped and the clone is the
        // one text in the scene.
        var template = new SceneObject("MoneyText");
        template.AddComponent<TextMesh>();
        template.AddComponent<TextMeshController>();
        // As a spawner does it: clone, set the text, forget it.
        var text = host.World.Clone(template, At, Quaternion.Identity);
        // Set after cloning but before the first frame, in which the controller passes it on to
        // the TextMesh.
        text.GetRequired<TextMeshController>().myText = shown;
        return (host, text);
    }

    [Fact]
    public void Grows_for_23_frames_rising_then_lingers_two_seconds_and_removes_itself()
    {
        var (host, text) = Spawn("- $15");
        using var _ = host;
        host.Step();
        Assert.Equal("- $15", text.GetRequired<TextMesh>().Text);
        Assert.Equal(1.045f, text.LocalScale.X, 0.0001f);

        // 22 frames give 1 + 22 * 0.045 = 1.99, just under 2. The 23rd brings 2.035 and ends the
        // growth, with a rise of 23 * 0.025 = 0.575.
        host.Step(21);
        Assert.True(text.LocalScale.X < 2f);
        host.Step();
        Assert.Equal(2.035f, text.LocalScale.X, 0.0001f);
        Assert.Equal(2.035f, text.LocalScale.Y, 0.0001f);
        Assert.Equal(1f, text.LocalScale.Z);
        Assert.Equal(At.Y + 0.575f, text.Position.Y, 0.0001f);
        Assert.Equal(At.X, text.Position.X);

        host.Step(50);
        Assert.Equal(2.035f, text.LocalScale.X, 0.0001f);   // grown: only drifting now
        Assert.Equal(At.Y + 0.575f + 0.5f, text.Position.Y, 0.0001f);
        // 98 frames after growing are 1.96 seconds, still inside the linger; the four below make
        // it 2.04.
        host.Step(48);
        Assert.False(text.IsRemoved);
        host.Step(4);
        Assert.True(text.IsRemoved);
        Assert.DoesNotContain(host.World.Objects, o => o.Name.StartsWith("MoneyText", StringComparison.Ordinal));
    }

    public static IEnumerable<object?[]> Paces => FramePace.Cross();

    /// <summary>At 50 fps it grows in 23 frames; at the monitor's rate it grows and rises as far in the same time.</summary>
    [Theory, MemberData(nameof(Paces))]
    public void Grows_rises_and_lingers_as_far_and_as_long_at_any_frame_rate(string pace)
    {
        var (host, text) = Spawn();
        using var _ = host;
        FramePace.Apply(host, pace);
        double frame = host.LongestFrame + 1e-4;

        Assert.True(host.StepUntil(() => text.LocalScale.X >= 2f, 1));
        double grown = host.World.UnscaledTime;
        // Growing by 1 at 0.045 * 50 = 2.25 a second takes 0.444 seconds. The end is seen at the
        // next frame, so it may come up to one frame late and, as the next check allows, overshoot
        // by one frame's growth.
        Assert.InRange(grown, 1 / (0.045 * 50), 1 / (0.045 * 50) + frame);
        Assert.InRange(text.LocalScale.X, 2f, 2f + 0.045f * 50 * (float)frame);
        Assert.Equal(text.LocalScale.X, text.LocalScale.Y, 0.0001f);
        // It rises 0.025 for every 0.045 it grows.
        Assert.Equal(At.Y + (text.LocalScale.X - 1) * 0.025f / 0.045f, text.Position.Y, 0.0005f);

        float startY = text.Position.Y;
        host.StepSeconds(1);
        Assert.Equal(startY + 0.5f, text.Position.Y, 0.021f);
        Assert.True(host.StepUntil(() => text.IsRemoved, 1.5f));
        Assert.Equal(2, host.World.UnscaledTime - grown, 2 * frame);
    }

    [Fact]
    public void While_paused_it_keeps_growing_and_drifting_but_the_linger_waits_for_the_game_to_resume()
    {
        var (host, text) = Spawn();
        using var _ = host;
        host.Step(5);
        host.World.TimeScale = 0;
        // 5 + 18 makes the same 23 frames as without a pause, so the size and height must match
        // too.
        host.Step(18);
        Assert.Equal(2.035f, text.LocalScale.X, 0.0001f);
        Assert.Equal(At.Y + 0.575f, text.Position.Y, 0.0001f);

        host.StepSeconds(10);
        Assert.False(text.IsRemoved);
        Assert.Equal(At.Y + 0.575f + 5f, text.Position.Y, 0.001f);   // 500 frames of drift

        host.World.TimeScale = 1;
        // No linger time passed during the pause: 1.9 seconds after resuming the text is still
        // there, and at 2.1 it is gone.
        host.StepSeconds(1.9f);
        Assert.False(text.IsRemoved);
        host.StepSeconds(0.2f);
        Assert.True(text.IsRemoved);
    }

    [Fact]
    public void A_template_already_at_full_size_only_lingers()
    {
        var (host, text) = Spawn();
        using var _ = host;
        // Changed before the first frame, so the controller starts out above its limit of 2.
        text.LocalScale = new Vector3(2.5f, 2.5f, 1f);
        host.Step();
        Assert.Equal(2.5f, text.LocalScale.X);
        // A rise of 0.01 is the drift step; a growing frame would have given 0.025.
        Assert.Equal(At.Y + 0.01f, text.Position.Y, 0.0001f);
        host.StepSeconds(2.1f);
        Assert.True(text.IsRemoved);
    }
}

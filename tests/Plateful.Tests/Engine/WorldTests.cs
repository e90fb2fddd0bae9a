/*
 * Checks the engine mostly through a headless host that a test steps frame by frame. A test builds
 * objects in the host's world, drives time or the pointer through the host, then reads state, log
 * lines or what a probe script recorded. The nested scripts are those probes: the host's frames
 * run their hooks, and the test reads their public fields afterwards. The last test needs no host;
 * it creates worlds directly and follows World.Current across threads.
 */
using System.Numerics;
using Plateful.Engine;

namespace Plateful.Tests.Engine;

public class WorldTests
{
    [Fact]
    public void Find_by_tag_returns_active_objects_in_creation_order()
    {
        using var host = Fixture.Host();
        var w = host.World;
        var a = w.Create("a"); a.Tag = "customer";
        var b = w.Create("b");
        var c = w.Create("c"); c.Tag = "customer";
        b.Tag = "customer"; // re-tagging keeps creation order
        var d = w.Create("d"); d.Tag = "customer"; d.SetActive(false);
        // The tags were set in the order a, c, b, d, so the expected a, b, c shows sorting by
        // creation. d carries the tag too but is inactive, so it must stay out.
        Assert.Equal(new[] { a, b, c }, w.FindAllWithTag("customer"));
        w.Remove(a);
        Assert.Equal(new[] { b, c }, w.FindAllWithTag("customer"));
        Assert.Same(b, w.FindWithTag("customer"));
    }

    [Fact]
    public void Scene_load_happens_at_frame_end_and_keeps_only_marked_objects()
    {
        var host = new HeadlessHost(s =>
        {
            s.Register("one", w => w.Create("one-object").AddComponent<Loader>());
            s.Register("two", w => w.Create("two-object").AddComponent<FirstLook>());
        });
        using (host)
        {
            host.LoadScene("one");
            var keeper = host.World.Create("keeper");
            host.World.KeepAcrossLoads(keeper);
            var loader = host.World.FindByName("one-object")!.GetRequired<Loader>();
            loader.target = "two";
            // Loader.Update asks for scene two, LateUpdate still runs in scene one, and the swap
            // follows, all in this frame. The loader variable keeps the script object reachable
            // after its scene is gone, so its flag can be read.
            host.Step();
            Assert.Equal("two", host.World.Scenes.ActiveSceneName);
            Assert.True(loader.updatedAfterAsking, "the rest of the frame still ran in the old scene");
            Assert.NotNull(host.World.FindByName("keeper"));
            Assert.NotNull(host.World.FindByName("two-object"));
            Assert.Null(host.World.FindByName("one-object"));
            Assert.Equal(0f, Time.TimeSinceSceneLoad);
            // The frame is drawn next: the new scene is set up by its start hooks already, and updates from the next frame.
            var look = host.World.FindByName("two-object")!.GetRequired<FirstLook>();
            Assert.Equal((1, 0), (look.starts, look.updates));
            host.Step();
            Assert.Equal((1, 1), (look.starts, look.updates));

            host.World.Scenes.Load("selection1");
            host.Step();
            Assert.Equal("two", host.World.Scenes.ActiveSceneName);
            Assert.Contains("Scene \"selection1\" does not exist; staying in \"two\"", host.LogLines);
        }
    }

    /// <summary>
    /// Counts hook calls so that the test can tell a frame that only started the script (1, 0) from
    /// a later one that also updated it (1, 1).
    /// </summary>
    sealed class FirstLook : Script
    {
        public int starts, updates;
        protected override void Start() => starts++;
        protected override void Update() => updates++;
    }

    sealed class Loader : Script
    {
        public string? target;
        public bool updatedAfterAsking;
        protected override void Update() { if (target != null) Scene.Load(target); }
        protected override void LateUpdate() { if (target != null) updatedAfterAsking = true; }
    }

    [Fact]
    public void Input_reports_down_held_and_up_in_the_right_frames()
    {
        using var host = Fixture.Host();
        var log = new List<string>();
        host.World.Create("probe").AddComponent<InputProbe>(p => p.log = log);
        host.PointerDown(new Vector2(10, 20));
        host.Step();
        host.PointerUp();
        host.PressKey(Key.P);
        // Four entries with one explicit Step: the pointer and key helpers run frames themselves.
        // PointerDown gives the down entry, Step the plain held, PointerUp the up and PressKey the
        // key.
        Assert.Equal(new[] { "down held 10,20", "held", "up", "key P" }, log);
    }

    [Fact]
    public void A_finger_reports_its_touch_from_landing_to_lifting()
    {
        using var host = Fixture.Host();
        var log = new List<string>();
        host.World.Create("probe").AddComponent<InputProbe>(p => p.log = log);
        host.Finger = true;
        host.PointerDown(new Vector2(10, 20));
        host.Step();
        host.PointerMove(new Vector2(30, 20), 1);
        host.PointerUp();
        host.Step();
        // The landing, idle and moving frames all count as held. The closing Step adds no entry,
        // so the touch is gone in the frame after Ended.
        Assert.Equal(new[] { "down held 10,20 touch Began", "held touch Stationary", "held touch Moved", "up touch Ended" }, log);
    }

    sealed class InputProbe : Script
    {
        public List<string> log = new();
        protected override void Update()
        {
            // The expected strings depend on the order in which parts are added: button states,
            // key, position, touch. The position is written only in the down frame, which is why
            // later entries lack it.
            var parts = new List<string>();
            if (Input.GetMouseButtonDown(0)) parts.Add("down");
            if (Input.GetMouseButton(0)) parts.Add("held");
            if (Input.GetMouseButtonUp(0)) parts.Add("up");
            if (Input.GetKeyDown(Key.P)) parts.Add("key P");
            if (Input.GetMouseButtonDown(0)) parts.Add($"{Input.PointerPosition.X},{Input.PointerPosition.Y}");
            if (Input.TouchCount > 0) parts.Add($"touch {Input.GetTouch(0).Phase}");
            if (parts.Count > 0) log.Add(string.Join(" ", parts));
        }
    }

    [Fact]
    public void Ray_from_the_camera_hits_the_nearest_active_enabled_collider()
    {
        using var host = Fixture.Host();
        var w = host.World;
        var far = Fixture.Box(w, "far", new Vector3(0, 0, 5));
        var near = Fixture.Box(w, "near", new Vector3(0, 0, 1));
        var nearest = Fixture.Box(w, "nearest", new Vector3(0, 0, -1));
        var center = host.ScreenPointOf(Vector3.Zero);
        Assert.Equal(new Vector2(640, 360), center);

        // Casts anew on each call through the same screen point. The boxes stand in one line, so
        // switching off the front one, by object or by collider, exposes the next.
        string Hit() => Physics.RaycastFromScreen(center, out var h, out _) ? h.Object.Name : "none";
        Assert.Equal("nearest", Hit());
        nearest.SetActive(false);
        Assert.Equal("near", Hit());
        near.GetRequired<BoxCollider>().Enabled = false;
        Assert.Equal("far", Hit());

        // a flat plane standing up facing the camera, hit by its mesh bounds
        var plane = w.Create("plane");
        plane.Position = new Vector3(3, 0, 0);
        plane.EulerAngles = new Vector3(90, 180, 0);
        plane.LocalScale = new Vector3(0.17f, 0.01f, 0.135f);
        plane.AddComponent<Renderer>().Mesh = Mesh.Plane;
        plane.AddComponent<MeshCollider>();
        // Two probes bracket the plane's right edge: 0.8 from its centre hits and 0.9 misses,
        // which fits a mesh ten units wide scaled by 0.17, reaching 0.85 to the side. The X turn
        // stands the plane's local Z upright.
        Assert.True(Physics.RaycastFromScreen(host.ScreenPointOf(new Vector3(3.8f, 0.6f, 0)), out var ph, out _));
        Assert.Same(plane, ph.Object);
        Assert.False(Physics.RaycastFromScreen(host.ScreenPointOf(new Vector3(3.9f, 0, 0)), out _, out _));
    }

    [Fact]
    public void Camera_converts_screen_and_world_points_both_ways()
    {
        using var host = Fixture.Host();
        var cam = Camera.Main!;
        var world = cam.ScreenToWorldPoint(new Vector3(1280, 0, 10));
        // Screen Y grows downwards, so Y 0 maps to world +5, and X 1280 maps to 5 * 16/9, about
        // 8.89. Depth 10 lands on world Z 0.
        Assert.Equal(new Vector3(5 * 16f / 9f, 5, 0), world, new Vector3Comparer());
        // Z carries the depth through the round trip; without it the world Z of 3 could not be
        // recovered.
        var back = cam.WorldToScreenPoint(new Vector3(1, -2, 3));
        var again = cam.ScreenToWorldPoint(back);
        Assert.Equal(new Vector3(1, -2, 3), again, new Vector3Comparer());
    }

    sealed class Vector3Comparer : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-3f;
        /// <summary>
        /// Points within the tolerance must share a hash code, and a constant is the simple way to
        /// guarantee it.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }

    [Fact]
    public void Sound_is_playing_for_the_clip_length_without_a_device()
    {
        using var host = Fixture.Host();
        var p = host.World.Create("s").AddComponent<SoundPlayer>();
        p.Clip = new SoundClip("ding", new float[22050 / 2]); // half a second
        Assert.False(p.IsPlaying);
        p.Play();
        Assert.True(p.IsPlaying);
        host.StepSeconds(0.4f);
        Assert.True(p.IsPlaying);
        // 0.4 s and 0.2 s make 0.6 s, past the clip's 11025 samples at 22050 a second. Playing
        // time thus follows the stepped frames and not the wall clock.
        host.StepSeconds(0.2f);
        Assert.False(p.IsPlaying);
        p.Play(); p.Stop();
        Assert.False(p.IsPlaying);
    }

    [Fact]
    public void Animation_player_plays_clips_by_name()
    {
        using var host = Fixture.Host();
        var o = host.World.Create("hand");
        var anim = o.AddComponent<AnimationPlayer>();
        anim.Clips.Add(new AnimationClip("handBAni1", true,
            new Keyframe(0, Vector3.Zero, Vector3.One), new Keyframe(1, new Vector3(2, 0, 0), Vector3.One)));
        Assert.True(anim.Play("handBAni1"));
        host.StepSeconds(0.5f);
        // Halfway between the key at 0 s with X 0 and the key at 1 s with X 2, so X is 1 to three
        // decimals.
        Assert.Equal(1f, o.LocalPosition.X, 3);
        Assert.False(anim.Play("handBAni9"));
        Assert.Contains("Animation 'handBAni9' not found on 'hand'", host.LogLines);
    }

    [Fact]
    public void Button_fires_when_released_over_itself_and_becomes_the_selected_control()
    {
        using var host = Fixture.Host();
        int clicks = 0;
        var o = host.World.Create("Btn");
        o.AddComponent<UIButton>(b => { b.Anchor = new Vector2(0, 0); b.Pivot = Vector2.Zero; b.Size = new Vector2(100, 50); b.OnClick = () => clicks++; });
        host.Tap(new Vector2(50, 25));
        Assert.Equal(1, clicks);
        Assert.Same(o, EventSystem.CurrentSelected);
        host.Drag(new Vector2(50, 25), new Vector2(400, 400));
        Assert.Equal(1, clicks);
    }
    [Fact]
    public async Task The_current_world_follows_its_flow_across_threads_and_awaits_and_no_further()
    {
        // Each thread keeps its own copy of the flow's world: it must change wherever the flow changes, on a thread
        // a flow resumes on, on a pool thread that ran another world's work before, and back to none after.
        var worlds = Enumerable.Range(0, 4).Select(_ => new World()).ToArray();
        // Four flows run side by side on the pool, each with its own world. Yield makes the loop
        // resume as new pool work, the inner Task.Run checks that a child inherits the world, and
        // &= keeps an early miss to the end.
        var seen = await Task.WhenAll(worlds.Select(w => Task.Run(async () =>
        {
            w.MakeCurrent();
            var ok = true;
            for (int i = 0; i < 50; i++)
            {
                await Task.Yield();
                ok &= ReferenceEquals(World.Current, w);
                ok &= await Task.Run(() => ReferenceEquals(World.Current, w));
            }
            return ok;
        })));
        Assert.All(seen, Assert.True);

        // Nothing calls MakeCurrent on this world, yet it is expected to be current below:
        // creating a world makes it current in the creating flow.
        var outside = new World();
        bool onThread = false, hasBefore = true;
        var t = new Thread(() =>
        {
            hasBefore = World.HasCurrent && ReferenceEquals(World.Current, outside);
            worlds[0].MakeCurrent();
            onThread = ReferenceEquals(World.Current, worlds[0]);
        });
        t.Start();
        t.Join();
        Assert.True(hasBefore);
        Assert.True(onThread);
        // The thread started with a copy of this flow's context, so its MakeCurrent changed that
        // copy only.
        Assert.Same(outside, World.Current);

        // A thread started while the flow is suppressed receives no context. The block holds no
        // await because the suppression must be undone on the thread that set it.
        using (ExecutionContext.SuppressFlow())
        {
            var none = new Thread(() => hasBefore = World.HasCurrent);
            none.Start();
            none.Join();
        }
        Assert.False(hasBefore);
        // Work queued without the flow runs on the pool threads that ran the worlds' work above: it sees none.
        var queued = Enumerable.Range(0, 32).Select(_ =>
        {
            var answer = new TaskCompletionSource<bool>();
            ThreadPool.UnsafeQueueUserWorkItem(_ => answer.SetResult(World.HasCurrent), null);
            return answer.Task;
        }).ToArray();
        Assert.All(await Task.WhenAll(queued), Assert.False);
    }
}

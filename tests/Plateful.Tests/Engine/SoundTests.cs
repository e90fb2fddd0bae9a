/*
 * Checks what becomes of playing sounds when their scene or object goes away. VoiceLog replaces
 * the audio backend and notes play, stop and release calls with the unscaled time, so the tests
 * need no audio device and can measure how long a voice was kept. A one-shot effect should get no
 * stop at a scene load and be released once its clip has run out; loops, music and sounds of
 * removed objects are cut off. The last test follows the same rule through the game's own menu
 * scenes.
 */
using System.Numerics;
using Plateful.Engine;
using Plateful.Game;

namespace Plateful.Tests.Engine;

/// <summary>Tells what the engine told the backend, with the real time of each call.</summary>
sealed class VoiceLog : IAudioBackend
{
    readonly World world;
    public VoiceLog(World world) => this.world = world;

    public readonly List<(string What, SoundPlayer Player, double At)> Calls = new();
    /// <summary>
    /// Players that were started and not yet released. Stop does not take a player out, so a voice
    /// that is stopped but not released still shows up here.
    /// </summary>
    public readonly HashSet<SoundPlayer> Held = new();

    public void Play(SoundPlayer player, SoundClip clip, float volume, bool loop) { Calls.Add(("play", player, world.UnscaledTime)); Held.Add(player); }
    public void Stop(SoundPlayer player) => Calls.Add(("stop", player, world.UnscaledTime));
    public void SetVolume(SoundPlayer player, float volume) { }
    public void SetMasterVolume(float volume) { }
    public void Release(SoundPlayer player) { Calls.Add(("release", player, world.UnscaledTime)); Held.Remove(player); }

    /// <summary>
    /// Gives the time of the first matching call. The cast to a nullable makes a missing call come
    /// back as null instead of 0, which would be a valid time.
    /// </summary>
    public double? When(string what, SoundPlayer p) => Calls.Where(c => c.What == what && c.Player == p).Select(c => (double?)c.At).FirstOrDefault();
}

/// <summary>Sounds of a scene's objects when the scene goes: a click that led to the next screen is heard out.</summary>
public class SoundTests
{
    /// <summary>
    /// 11,025 samples, half a second of silence; only the length matters to these tests.
    /// </summary>
    static readonly SoundClip Half = new("half", new float[22050 / 2]);

    /// <summary>
    /// The first row is the one case that is heard out, and the other rows each change a single
    /// condition of it.
    /// </summary>
    public static TheoryData<string, bool, SoundCategory, bool, bool> Cases => new()
    {
        // how the object goes, loop, category, finished before, heard out
        { "load", false, SoundCategory.Effects, false, true },
        { "load", true, SoundCategory.Effects, false, false },
        { "load", false, SoundCategory.Music, false, false },
        { "load", false, SoundCategory.Effects, true, false },
        { "remove", false, SoundCategory.Effects, false, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_one_shot_effect_outlives_a_scene_load_and_is_let_go_when_it_ends(string gone, bool loop, SoundCategory category,
        bool finishedBefore, bool heardOut)
    {
        using var host = new HeadlessHost(s =>
        {
            s.Register("a", w => w.Create("Speaker").AddComponent<SoundPlayer>(p => { p.Clip = Half; p.Loop = loop; p.Category = category; }));
            s.Register("b", w => w.Create("Other"));
        });
        var voices = new VoiceLog(host.World);
        // Has to be in place before Play, or the start of the sound would not be recorded.
        host.World.Audio.Backend = voices;
        host.LoadScene("a");
        var player = host.World.FindComponent<SoundPlayer>()!;
        player.Play();
        // 0.6 seconds is longer than the clip, so the sound has ended by itself before its scene
        // goes.
        if (finishedBefore) host.StepSeconds(0.6f);
        double removedAt = host.World.UnscaledTime;

        if (gone == "load") host.World.Scenes.Load("b");
        else host.World.Remove(player.Object);
        // Carries out the requested scene change; a sound that is not heard out must be stopped
        // and released by the end of this frame.
        host.Step();

        Assert.Equal(heardOut, voices.When("stop", player) == null);
        Assert.Equal(heardOut ? 1 : 0, host.World.Audio.Finishing);
        if (heardOut)
        {
            host.StepSeconds(0.4f);
            // Only 0.42 seconds have passed since the load, less than the clip's 0.5, so the voice
            // must still be held.
            Assert.Null(voices.When("release", player));
            host.StepSeconds(0.2f);
            // The release may come a few frames after the clip's end but not before it; 0.06
            // seconds are three frames.
            Assert.InRange(voices.When("release", player)!.Value - removedAt, 0.5, 0.56);
        }
        Assert.Empty(voices.Held);
        Assert.Equal(0, host.World.Audio.Finishing);
    }

    [Fact]
    public void Scenes_changed_every_frame_with_a_click_each_time_hold_only_the_clicks_still_sounding()
    {
        using var host = new HeadlessHost(s =>
        {
            foreach (var name in new[] { "a", "b" })
                s.Register(name, w => w.Create("Speaker").AddComponent<SoundPlayer>(p => p.Clip = Half));
        });
        var voices = new VoiceLog(host.World);
        host.World.Audio.Backend = voices;
        host.LoadScene("a");
        int most = 0;
        for (int i = 0; i < 200; i++)
        {
            host.World.FindComponent<SoundPlayer>()!.Play();
            // The first scene is "a", so even rounds go to "b" and odd ones back; the active scene
            // is replaced in each round.
            host.World.Scenes.Load(i % 2 == 0 ? "b" : "a");
            host.Step();
            // The peak is what counts: if finished clicks were not released, it would climb
            // towards 200.
            most = Math.Max(most, voices.Held.Count);
        }
        // Half a second of clicks at 50 frames a second, and the one just started.
        Assert.InRange(most, 25, 27);
        host.StepSeconds(0.6f);
        Assert.Equal(0, host.World.Audio.Finishing);
        Assert.Empty(voices.Held);
    }

    [Fact]
    public void The_kitchen_card_s_click_is_heard_out_in_the_next_screen_and_the_menu_music_stops_with_the_menu()
    {
        using var host = new HeadlessHost(GameScenes.Register);
        var voices = new VoiceLog(host.World);
        host.World.Audio.Backend = voices;
        // Set before the scene loads, because Tap works out its positions from the controls'
        // screen rectangles.
        host.World.ScreenSize = new Vector2(1280, 720);
        host.LoadScene("MainScene");
        host.Step();
        var music = host.Find("MenuMusic").GetRequired<SoundPlayer>();
        Assert.True(music.IsPlaying);
        Tap(host, "PlayButton");
        Assert.True(host.StepUntil(() => host.World.Scenes.ActiveSceneName == "selection1", 2));
        // The music belongs to the menu's scene and is cut off with it, unlike the click below.
        Assert.NotNull(voices.When("stop", music));

        host.Step();
        var click = host.Find("selection1").GetRequired<SoundPlayer>();
        Tap(host, "Kitchen-selectionPizza");
        // Read after the tap has returned, so the click may have begun slightly earlier; the range
        // at the end allows 0.05 seconds for that.
        double pressed = host.World.UnscaledTime;
        Assert.True(host.StepUntil(() => host.World.Scenes.ActiveSceneName == "selectionPizza", 2));
        Assert.NotNull(voices.When("play", click));
        Assert.Null(voices.When("stop", click));
        // Waits for the clip's own length plus a margin, so the test holds for a click sound of
        // another length.
        host.StepSeconds(click.Clip!.Length + 0.1f);
        Assert.InRange(voices.When("release", click)!.Value - pressed, click.Clip.Length - 0.05, click.Clip.Length + 0.1);
    }

    static void Tap(HeadlessHost host, string control)
    {
        var r = host.Find(control).GetRequired<UIButton>().ScreenRect();
        // Aims at the middle of the control's rectangle, so the tap follows the control if the
        // layout moves it.
        host.Tap(new Vector2(r.X + r.W / 2, r.Y + r.H / 2));
    }
}

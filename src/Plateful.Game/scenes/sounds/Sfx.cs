using Plateful.Engine;

namespace Plateful.Game;

/// <summary>The game's sounds, synthesised on first use and kept.</summary>
public static class Sfx
{
    static readonly Dictionary<string, SoundClip> cache = new(StringComparer.Ordinal);
    static readonly object gate = new();

    static SoundClip Get(string name, Func<float[]> make)
    {
        lock (gate)
        {
            if (!cache.TryGetValue(name, out var clip)) cache[name] = clip = Synth.Clip(name, make());
            return clip;
        }
    }

    static float N(string note) => Synth.Note(note);

    /// <summary>Picking an item up: a quick rising blip.</summary>
    public static SoundClip Pick => Get("pick", () =>
        Synth.Sweep(Waveform.Triangle, 520, 1040, 0.08f, 0.45f, new Envelope(0.003f, 0.03f, 0.6f, 0.03f)));

    /// <summary>Frying: dark crackling noise, a little under two seconds.</summary>
    public static SoundClip Sizzle => Get("sizzle", () =>
        Synth.Mix(
            Synth.Noise(1.8f, 0.25f, new Envelope(0.05f, 0.2f, 0.8f, 0.3f), smoothing: 0.35f, seed: 7),
            Crackle(1.8f, 0.25f, seed: 11)));

    /// <summary>Ready: two bright bell strokes, rising a fifth, short and clear over the sizzle and the hum (one
    /// stroke alone was easy to miss in a busy kitchen).</summary>
    public static SoundClip Ding => Get("ding", () =>
    {
        var bell = Synth.Mix(
            Synth.Sequence(Waveform.Sine, Envelope.Bell, new Note(N("E6"), 0.1f, 0.5f), new Note(N("B6"), 0.5f, 0.55f)),
            Synth.Sequence(Waveform.Sine, Envelope.Bell, new Note(N("E6") * 2.01f, 0.1f, 0.12f), new Note(N("B6") * 2.01f, 0.4f, 0.14f)));
        return bell;
    });

    /// <summary>Burnt: a falling buzz with a hiss.</summary>
    public static SoundClip Burn => Get("burn", () =>
        Synth.Mix(
            Synth.Sweep(Waveform.Saw, 300, 90, 0.55f, 0.3f, new Envelope(0.01f, 0.1f, 0.7f, 0.2f)),
            Synth.Noise(0.55f, 0.18f, new Envelope(0.01f, 0.1f, 0.5f, 0.3f), smoothing: 0.2f, seed: 3)));

    /// <summary>Payment: the cash register's two chimes over a drawer rattle.</summary>
    public static SoundClip Cash => Get("cash", () =>
    {
        var chimes = Synth.Sequence(Waveform.Square, Envelope.Pluck,
            new Note(N("B5"), 0.09f, 0.25f), new Note(N("E6"), 0.32f, 0.25f));
        var rattle = Synth.Noise(0.12f, 0.2f, new Envelope(0.002f, 0.05f, 0.2f, 0.05f), smoothing: 0.1f, seed: 5);
        return Synth.Mix(chimes, rattle);
    });

    /// <summary>Into the bin: a thump and a falling rustle.</summary>
    public static SoundClip Trash => Get("trash", () =>
        Synth.Mix(
            Synth.Sweep(Waveform.Sine, 160, 50, 0.25f, 0.6f, new Envelope(0.002f, 0.08f, 0.4f, 0.1f)),
            Synth.Noise(0.3f, 0.22f, new Envelope(0.005f, 0.1f, 0.3f, 0.15f), smoothing: 0.5f, seed: 9)));

    /// <summary>Level won: a rising major arpeggio ending on a chord.</summary>
    public static SoundClip Win => Get("win", () =>
        Synth.Concat(
            Synth.Sequence(Waveform.Square, Envelope.Pluck,
                new Note(N("C5"), 0.12f, 0.22f), new Note(N("E5"), 0.12f, 0.22f), new Note(N("G5"), 0.12f, 0.22f)),
            Synth.Chord(Waveform.Triangle, 0.7f, 0.6f, new Envelope(0.005f, 0.2f, 0.6f, 0.3f), N("C5"), N("E5"), N("G5"), N("C6"))));

    /// <summary>Level lost: a slow falling minor line.</summary>
    public static SoundClip Lose => Get("lose", () =>
        Synth.Sequence(Waveform.Triangle, new Envelope(0.01f, 0.1f, 0.7f, 0.08f),
            new Note(N("G4"), 0.25f, 0.4f), new Note(N("Eb4"), 0.25f, 0.4f), new Note(N("C4"), 0.25f, 0.4f),
            new Note(N("B3"), 0.6f, 0.4f)));

    /// <summary>Time up: a harsh buzzer.</summary>
    public static SoundClip TimeUp => Get("timeup", () =>
        Synth.Mix(
            Synth.Tone(Waveform.Square, 180, 0.7f, 0.25f, new Envelope(0.01f, 0f, 1f, 0.08f)),
            Synth.Tone(Waveform.Saw, 184, 0.7f, 0.2f, new Envelope(0.01f, 0f, 1f, 0.08f))));

    /// <summary>Interface click: a very short tick.</summary>
    public static SoundClip Click => Get("click", () =>
        Synth.Mix(
            Synth.Tone(Waveform.Sine, 1800, 0.03f, 0.4f, new Envelope(0.001f, 0.02f, 0.1f, 0.005f)),
            Synth.Noise(0.015f, 0.2f, new Envelope(0.001f, 0.005f, 0.2f, 0.005f), seed: 2)));

    /// <summary>Coffee brewing: bubbling gurgle over steam.</summary>
    public static SoundClip Coffee => Get("coffee", () =>
    {
        var steam = Synth.Noise(2.0f, 0.12f, new Envelope(0.2f, 0.2f, 0.8f, 0.4f), smoothing: 0.6f, seed: 13);
        var rng = new Random(17);
        var bubbles = Synth.Silence(2.0f);
        for (float t = 0.1f; t < 1.8f; t += 0.07f + (float)rng.NextDouble() * 0.12f)
        {
            float f = 300 + (float)rng.NextDouble() * 500;
            Synth.AddInto(bubbles, Synth.Sweep(Waveform.Sine, f, f * 1.8f, 0.05f, 0.2f, Envelope.Pluck), t);
        }
        return Synth.Mix(steam, bubbles);
    });

    /// <summary>Oven: a low hum that swells and settles.</summary>
    public static SoundClip Oven => Get("oven", () =>
        Synth.Mix(
            Synth.Tone(Waveform.Triangle, 60, 1.6f, 0.35f, new Envelope(0.3f, 0.3f, 0.7f, 0.4f)),
            Synth.Tone(Waveform.Sine, 120, 1.6f, 0.15f, new Envelope(0.3f, 0.3f, 0.7f, 0.4f)),
            Synth.Noise(1.6f, 0.08f, new Envelope(0.3f, 0.3f, 0.7f, 0.4f), smoothing: 0.8f, seed: 19)));

    /// <summary>A pleased customer: a bright upward pair.</summary>
    public static SoundClip Happy => Get("happy", () =>
        Synth.Sequence(Waveform.Sine, Envelope.Pluck, new Note(N("G5"), 0.1f, 0.45f), new Note(N("D6"), 0.22f, 0.45f)));

    /// <summary>An annoyed customer: a grumbling downward pair.</summary>
    public static SoundClip Angry => Get("angry", () =>
        Synth.Concat(
            Synth.Sweep(Waveform.Saw, 220, 180, 0.15f, 0.3f, new Envelope(0.005f, 0.05f, 0.7f, 0.04f)),
            Synth.Sweep(Waveform.Saw, 170, 110, 0.3f, 0.3f, new Envelope(0.005f, 0.08f, 0.7f, 0.1f))));

    /// <summary>A refused delivery: the error buzz of two falling notes under the customer's grumble.</summary>
    public static SoundClip WrongOrder => Get("wrong", () =>
        Synth.Mix(
            Synth.Sequence(Waveform.Square, new Envelope(0.004f, 0.04f, 0.7f, 0.05f),
                new Note(N("E4"), 0.16f, 0.22f), new Note(N("Bb3"), 0.34f, 0.22f)),
            Synth.Gain(Angry.Samples, 0.7f)));

    /// <summary>A refused press on a menu (not enough coins): two soft low knocks, shorter than a wrong order's buzz.</summary>
    public static SoundClip Denied => Get("denied", () =>
        Synth.Sequence(Waveform.Triangle, new Envelope(0.003f, 0.03f, 0.5f, 0.04f),
            new Note(N("A3"), 0.09f, 0.4f), new Note(N("E3"), 0.14f, 0.4f)));

    /// <summary>No fade at either end: the clip repeats without a gap.</summary>
    static readonly Envelope Steady = new(0f, 0f, 1f, 0f);

    /// <summary>Frying under way, looped while an item cooks and keeps warm on a grill or in the fryer: soft crackle.</summary>
    public static SoundClip SizzleLoop => Get("sizzle-loop", () =>
        Synth.Mix(Synth.Noise(2f, 0.1f, Steady, smoothing: 0.45f, seed: 23), Crackle(2f, 0.16f, seed: 29)));

    /// <summary>Baking under way, looped while an item bakes and keeps warm in the oven: a low, even hum.</summary>
    public static SoundClip OvenLoop => Get("oven-loop", () =>
        Synth.Mix(
            Synth.Tone(Waveform.Triangle, 60, 2f, 0.16f, Steady),
            Synth.Noise(2f, 0.05f, Steady, smoothing: 0.85f, seed: 31)));

    /// <summary>About to burn, looped until the item is taken or burns: a harsher hiss with fast pops and a high whine.</summary>
    public static SoundClip SmokeLoop => Get("smoke-loop", () =>
        Synth.Mix(
            Synth.Noise(1.5f, 0.2f, Steady, smoothing: 0.1f, seed: 37),
            Crackle(1.5f, 0.3f, seed: 41),
            Synth.Tone(Waveform.Sine, 1320, 1.5f, 0.05f, Steady)));

    /// <summary>Sparse pops for frying sounds.</summary>
    static float[] Crackle(float seconds, float volume, int seed)
    {
        var rng = new Random(seed);
        var s = Synth.Silence(seconds);
        for (float t = 0.02f; t < seconds - 0.05f; t += 0.01f + (float)rng.NextDouble() * 0.06f)
        {
            var pop = Synth.Noise(0.008f, volume * (0.4f + (float)rng.NextDouble() * 0.6f), new Envelope(0.0005f, 0.004f, 0.2f, 0.002f), seed: rng.Next());
            Synth.AddInto(s, pop, t);
        }
        return s;
    }
}

namespace Plateful.Engine;

public enum Waveform { Sine, Square, Triangle, Saw }

/// <summary>Attack, decay and release in seconds; sustain is the level (0..1) held between decay and release.</summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>Short fade in and out so clips start and stop without a click.</summary>
    public static readonly Envelope Soft = new(0.005f, 0f, 1f, 0.02f);
    /// <summary>Plucked: instant start, falls away.</summary>
    public static readonly Envelope Pluck = new(0.002f, 0.12f, 0.35f, 0.08f);
    /// <summary>Bell-like: quick start, long fall.</summary>
    public static readonly Envelope Bell = new(0.002f, 0.25f, 0.25f, 0.3f);

    /// <summary>The gain at time t of a sound lasting <paramref name="length"/> seconds.</summary>
    public float At(float t, float length)
    {
        if (t < 0 || t > length) return 0;
        float g;
        if (Attack > 0 && t < Attack) g = t / Attack;
        else if (Decay > 0 && t < Attack + Decay) g = 1f - (1f - Sustain) * ((t - Attack) / Decay);
        else g = Sustain;
        float left = length - t;
        if (Release > 0 && left < Release) g *= left / Release;
        return g;
    }
}

/// <summary>One note of a sequence or chord: frequency in Hz (0 is a rest), length in seconds.</summary>
public readonly record struct Note(float Frequency, float Seconds, float Volume = 0.5f);

/// <summary>
/// Makes sound clips in code: tones, sweeps, noise, envelopes, sequences, chords and mixes.
/// Every function returns mono samples in -1..1 at <see cref="SampleRate"/>; <see cref="Clip"/> wraps them.
/// </summary>
public static class Synth
{
    public const int SampleRate = 22050;

    static int Count(float seconds) => Math.Max(0, (int)MathF.Round(seconds * SampleRate));

    /// <summary>The waveform's value at a phase measured in cycles.</summary>
    public static float Sample(Waveform wave, double phase)
    {
        double p = phase - Math.Floor(phase);
        return wave switch
        {
            Waveform.Sine => (float)Math.Sin(p * 2 * Math.PI),
            Waveform.Square => p < 0.5 ? 1f : -1f,
            Waveform.Triangle => (float)(p < 0.5 ? 4 * p - 1 : 3 - 4 * p),
            Waveform.Saw => (float)(2 * p - 1),
            _ => 0f,
        };
    }

    /// <summary>A steady tone.</summary>
    public static float[] Tone(Waveform wave, float frequency, float seconds, float volume = 0.5f, Envelope? envelope = null) =>
        Sweep(wave, frequency, frequency, seconds, volume, envelope);

    /// <summary>A tone whose pitch glides from one frequency to another (exponentially, as the ear hears it).</summary>
    public static float[] Sweep(Waveform wave, float fromHz, float toHz, float seconds, float volume = 0.5f, Envelope? envelope = null)
    {
        var env = envelope ?? Envelope.Soft;
        int n = Count(seconds);
        var s = new float[n];
        double phase = 0;
        bool glide = fromHz > 0 && toHz > 0 && fromHz != toHz;
        double ratio = glide ? Math.Log(toHz / (double)fromHz) : 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            double f = glide ? fromHz * Math.Exp(ratio * t / seconds) : fromHz;
            s[i] = Sample(wave, phase) * volume * env.At(t, seconds);
            phase += f / SampleRate;
        }
        return s;
    }

    /// <summary>A noise burst; <paramref name="smoothing"/> 0..1 darkens it (a one-pole low-pass), 0 is white noise.
    /// The seed keeps a clip the same on every run.</summary>
    public static float[] Noise(float seconds, float volume = 0.5f, Envelope? envelope = null, float smoothing = 0f, int seed = 1)
    {
        var env = envelope ?? Envelope.Soft;
        int n = Count(seconds);
        var s = new float[n];
        var rng = new Random(seed);
        float k = Math.Clamp(smoothing, 0f, 0.99f), last = 0;
        // A low-passed signal is quieter; lift it back so volume means about the same.
        float lift = 1f / MathF.Sqrt((1f - k) / (1f + k));
        for (int i = 0; i < n; i++)
        {
            float white = (float)(rng.NextDouble() * 2 - 1);
            last = last * k + white * (1 - k);
            s[i] = Math.Clamp(last * lift, -1f, 1f) * volume * env.At(i / (float)SampleRate, seconds);
        }
        return s;
    }

    /// <summary>Silence of the given length.</summary>
    public static float[] Silence(float seconds) => new float[Count(seconds)];

    /// <summary>Notes one after another; a note of frequency 0 is a rest.</summary>
    public static float[] Sequence(Waveform wave, Envelope envelope, params Note[] notes)
    {
        var parts = new float[notes.Length][];
        for (int i = 0; i < notes.Length; i++)
        {
            var n = notes[i];
            parts[i] = n.Frequency <= 0 ? Silence(n.Seconds) : Tone(wave, n.Frequency, n.Seconds, n.Volume, envelope);
        }
        return Concat(parts);
    }

    /// <summary>Notes sounding together, each scaled so the chord stays within range.</summary>
    public static float[] Chord(Waveform wave, float seconds, float volume, Envelope envelope, params float[] frequencies)
    {
        if (frequencies.Length == 0) return Silence(seconds);
        var parts = new float[frequencies.Length][];
        float each = volume / frequencies.Length;
        for (int i = 0; i < frequencies.Length; i++) parts[i] = Tone(wave, frequencies[i], seconds, each, envelope);
        return Mix(parts);
    }

    /// <summary>Adds the parts sample by sample (all starting together), clipped to -1..1. The result is as long as the longest.</summary>
    public static float[] Mix(params float[][] parts)
    {
        int n = 0;
        foreach (var p in parts) n = Math.Max(n, p.Length);
        var s = new float[n];
        foreach (var p in parts)
            for (int i = 0; i < p.Length; i++) s[i] += p[i];
        for (int i = 0; i < n; i++) s[i] = Math.Clamp(s[i], -1f, 1f);
        return s;
    }

    /// <summary>Puts <paramref name="part"/> into <paramref name="into"/> starting at a time, adding to what is there.</summary>
    public static float[] MixAt(float[] into, float[] part, float atSeconds)
    {
        int start = Count(atSeconds);
        var s = new float[Math.Max(into.Length, start + part.Length)];
        Array.Copy(into, s, into.Length);
        for (int i = 0; i < part.Length; i++) s[start + i] = Math.Clamp(s[start + i] + part[i], -1f, 1f);
        return s;
    }

    /// <summary>Adds <paramref name="part"/> into <paramref name="into"/> in place from a time on; what would run past the end is dropped.</summary>
    public static void AddInto(float[] into, float[] part, float atSeconds)
    {
        int start = Count(atSeconds);
        int n = Math.Min(part.Length, into.Length - start);
        for (int i = 0; i < n; i++) into[start + i] = Math.Clamp(into[start + i] + part[i], -1f, 1f);
    }

    /// <summary>The parts one after another.</summary>
    public static float[] Concat(params float[][] parts)
    {
        int n = 0;
        foreach (var p in parts) n += p.Length;
        var s = new float[n];
        int at = 0;
        foreach (var p in parts) { Array.Copy(p, 0, s, at, p.Length); at += p.Length; }
        return s;
    }

    /// <summary>The samples scaled by a gain, clipped to -1..1.</summary>
    public static float[] Gain(float[] samples, float gain)
    {
        var s = new float[samples.Length];
        for (int i = 0; i < s.Length; i++) s[i] = Math.Clamp(samples[i] * gain, -1f, 1f);
        return s;
    }

    /// <summary>Frequency of a MIDI note number (69 is A4, 440 Hz).</summary>
    public static float Midi(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);

    /// <summary>Frequency of a note name such as "C4", "F#5" or "Bb3".</summary>
    public static float Note(string name)
    {
        if (string.IsNullOrEmpty(name)) throw new FormatException("empty note name");
        int semitone = char.ToUpperInvariant(name[0]) switch
        {
            'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11,
            _ => throw new FormatException($"'{name}' is not a note name"),
        };
        int i = 1;
        if (i < name.Length && name[i] == '#') { semitone++; i++; }
        else if (i < name.Length && name[i] == 'b') { semitone--; i++; }
        if (!int.TryParse(name.AsSpan(i), System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out int octave))
            throw new FormatException($"'{name}' has no octave");
        return Midi((octave + 1) * 12 + semitone);
    }

    public static SoundClip Clip(string name, float[] samples) => new(name, samples, SampleRate);
}

/// <summary>The game's sounds, made on first use and kept.</summary>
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

    /// <summary>Ready: a bright bell.</summary>
    public static SoundClip Ding => Get("ding", () =>
        Synth.Mix(
            Synth.Tone(Waveform.Sine, N("E6"), 0.7f, 0.45f, Envelope.Bell),
            Synth.Tone(Waveform.Sine, N("E6") * 2.01f, 0.5f, 0.12f, Envelope.Bell)));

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

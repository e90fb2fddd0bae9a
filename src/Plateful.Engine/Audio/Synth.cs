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

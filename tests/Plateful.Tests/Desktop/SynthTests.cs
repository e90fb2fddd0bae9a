/*
 * Measures the samples the synthesizer makes: length, peak and pitch for tones and sweeps, then
 * envelopes, mixing, noise and the finished game sounds. Pitch is found by counting upward zero
 * crossings, one for each cycle of these waves.
 */
using Plateful.Engine;
using Plateful.Game;

namespace Plateful.Tests.Desktop;

public sealed class SynthTests
{
    /// <summary>
    /// Each semitone multiplies the frequency by the twelfth root of 2, counted from A4 at 440. F#5
    /// is nine above, 440 * 2^(9/12) = 739.99. In C-1 the minus belongs to the octave.
    /// </summary>
    [Theory]
    [InlineData("A4", 440.0)]
    [InlineData("C4", 261.63)]
    [InlineData("F#5", 739.99)]
    [InlineData("Bb3", 233.08)]
    [InlineData("C-1", 8.18)]
    public void NoteNamesGiveTheirFrequency(string name, double hz) =>
        Assert.Equal(hz, Synth.Note(name), 0.01);

    /// <summary>
    /// In turn: no text, a letter that is no note, a missing octave and an octave that is no
    /// number. Assert.Throws wants exactly FormatException, not a subclass.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("H4")]
    [InlineData("C")]
    [InlineData("C#x")]
    public void BadNoteNamesAreRefused(string name) =>
        Assert.Throws<FormatException>(() => Synth.Note(name));

    [Theory]
    [InlineData(Waveform.Sine)]
    [InlineData(Waveform.Square)]
    [InlineData(Waveform.Triangle)]
    [InlineData(Waveform.Saw)]
    public void ToneHasItsLengthLoudnessAndPitch(Waveform wave)
    {
        // This envelope has no rise or fade and holds at 1, so the peak is the loudness itself.
        // The lower limit of 0.55 allows for samples that fall beside the top of the wave.
        var s = Synth.Tone(wave, 441, 0.5f, 0.6f, new Envelope(0, 0, 1, 0));
        Assert.Equal(Synth.SampleRate / 2, s.Length);
        Assert.InRange(s.Max(MathF.Abs), 0.55f, 0.6f + 1e-4f);
        // 441 Hz for half a second: 220 or 221 upward zero crossings.
        int rises = 0;
        for (int i = 1; i < s.Length; i++) if (s[i - 1] < 0 && s[i] >= 0) rises++;
        Assert.InRange(rises, 219, 222);
    }

    [Fact]
    public void SweepGlidesBetweenItsPitches()
    {
        var s = Synth.Sweep(Waveform.Sine, 200, 800, 1f, 0.5f);
        // Counts the cycles between two sample positions; it starts one after from because each
        // test looks back one sample.
        int Rises(int from, int to)
        {
            int n = 0;
            for (int i = from + 1; i < to; i++) if (s[i - 1] < 0 && s[i] >= 0) n++;
            return n;
        }
        // A steady glide gains 60 Hz in a tenth of a second, giving about 23 rises at the start
        // and 77 at the end. The ranges also admit a glide by equal ratios, with about 21 and 75.
        int tenth = Synth.SampleRate / 10;
        Assert.InRange(Rises(0, tenth), 19, 24);                  // about 200-230 Hz at the start
        Assert.InRange(Rises(s.Length - tenth, s.Length), 70, 81); // about 700-800 Hz at the end
    }

    [Fact]
    public void EnvelopeRisesHoldsAndFades()
    {
        // Rise 0.1, fall 0.1 to the level 0.5, fade 0.2, over a sound 1 second long. The fade runs
        // from 0.8 to 1, so 0.9 is halfway and gives 0.25; past the end it is 0.
        var e = new Envelope(0.1f, 0.1f, 0.5f, 0.2f);
        Assert.Equal(0f, e.At(0, 1));
        Assert.Equal(1f, e.At(0.1f, 1), 3);
        Assert.Equal(0.5f, e.At(0.5f, 1), 3);
        Assert.Equal(0.25f, e.At(0.9f, 1), 3);
        Assert.Equal(0f, e.At(1, 1), 3);
        Assert.Equal(0f, e.At(1.5f, 1));
    }

    [Fact]
    public void MixingAndJoiningKeepLengthsAndRange()
    {
        var a = Synth.Tone(Waveform.Square, 300, 0.2f, 0.9f);
        var b = Synth.Tone(Waveform.Square, 300, 0.1f, 0.9f);
        // The two waves start together at 0.9 each, so a plain sum would reach 1.8 and leave the
        // range.
        var mixed = Synth.Mix(a, b);
        Assert.Equal(a.Length, mixed.Length);
        Assert.All(mixed, v => Assert.InRange(v, -1f, 1f));
        Assert.Equal(a.Length + b.Length, Synth.Concat(a, b).Length);
        // A Note of 0 Hz is a rest. The two samples of slack allow for rounding each part's
        // length.
        var seq = Synth.Sequence(Waveform.Sine, Envelope.Soft, new Note(440, 0.1f), new Note(0, 0.1f), new Note(660, 0.1f));
        Assert.InRange(seq.Length, Synth.SampleRate * 3 / 10 - 2, Synth.SampleRate * 3 / 10 + 2);
        // The rest is silent.
        Assert.All(seq.AsSpan(Synth.SampleRate / 10 + 5, Synth.SampleRate / 10 - 10).ToArray(), v => Assert.Equal(0f, v));
        // A part added from a time on sounds from then, and what would run past the end is dropped.
        var into = Synth.Silence(0.1f);
        // b lasts 0.1 seconds and starts at 0.05, so only its first half fits.
        Synth.AddInto(into, b, 0.05f);
        int start = (int)MathF.Round(0.05f * Synth.SampleRate);
        Assert.Equal(Synth.Silence(0.1f).Length, into.Length);
        Assert.All(into.AsSpan(0, start).ToArray(), v => Assert.Equal(0f, v));
        Assert.Contains(into.AsSpan(start).ToArray(), v => v != 0f);
    }

    [Fact]
    public void NoiseIsRepeatableForASeed()
    {
        Assert.Equal(Synth.Noise(0.05f, seed: 4), Synth.Noise(0.05f, seed: 4));
        Assert.NotEqual(Synth.Noise(0.05f, seed: 4), Synth.Noise(0.05f, seed: 5));
    }

    [Fact]
    public void GameSoundsAreAudibleInRangeAndMadeOnce()
    {
        var clips = new[]
        {
            Sfx.Pick, Sfx.Sizzle, Sfx.Ding, Sfx.Burn, Sfx.Cash, Sfx.Trash, Sfx.Win, Sfx.Lose,
            Sfx.TimeUp, Sfx.Click, Sfx.Coffee, Sfx.Oven, Sfx.Happy, Sfx.Angry,
        };
        Assert.Equal(clips.Length, clips.Select(c => c.Name).Distinct().Count());
        foreach (var c in clips)
        {
            Assert.InRange(c.Length, 0.01f, 3f);
            Assert.Equal(Synth.SampleRate, c.SampleRate);
            Assert.All(c.Samples, v => Assert.InRange(v, -1f, 1f));
            Assert.True(c.Samples.Max(MathF.Abs) > 0.1f, $"{c.Name} is nearly silent");
        }
        // Compares references: a property that built a new clip at each read would fail here.
        Assert.Same(Sfx.Ding, Sfx.Ding);
    }
}

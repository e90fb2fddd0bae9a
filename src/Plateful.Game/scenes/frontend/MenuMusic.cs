using Plateful.Engine;

namespace Plateful.Game.Scenes.Frontend;

/// <summary>The menu's music: an eight-bar loop, made in code on first use. Bass on the beat, chords after it and a
/// bell-like tune over C, A minor, F and G; every note ends inside the loop, so it repeats without a seam.</summary>
public static class MenuMusic
{
    const float Beat = 60f / 112f;
    static readonly Lazy<SoundClip> clip = new(Make);

    public static SoundClip Clip => clip.Value;

    static float N(string name) => Synth.Note(name);

    static SoundClip Make()
    {
        string[][] chords =
        {
            new[] { "C3", "E4", "G4", "C5" }, new[] { "A2", "E4", "A4", "C5" }, new[] { "F2", "F4", "A4", "C5" }, new[] { "G2", "D4", "G4", "B4" },
            new[] { "C3", "E4", "G4", "C5" }, new[] { "A2", "E4", "A4", "C5" }, new[] { "F2", "F4", "A4", "C5" }, new[] { "G2", "D4", "F4", "B4" },
        };
        // The tune, in beats: note name (empty for a rest) and length.
        (string, float)[] tune =
        {
            ("E5", 1), ("G5", 0.5f), ("E5", 0.5f), ("C5", 1), ("D5", 1),
            ("E5", 1.5f), ("C5", 0.5f), ("A4", 2),
            ("F5", 1), ("E5", 0.5f), ("D5", 0.5f), ("C5", 1), ("A4", 1),
            ("B4", 1.5f), ("C5", 0.5f), ("D5", 2),
            ("E5", 1), ("G5", 0.5f), ("A5", 0.5f), ("G5", 1), ("E5", 1),
            ("C5", 1), ("D5", 0.5f), ("E5", 0.5f), ("A4", 2),
            ("F5", 0.5f), ("E5", 0.5f), ("D5", 0.5f), ("C5", 0.5f), ("A4", 1), ("C5", 1),
            ("D5", 1), ("B4", 1), ("C5", 1.5f), ("", 0.5f),
        };
        var song = Synth.Silence(chords.Length * 4 * Beat);
        var bassEnv = new Envelope(0.005f, 0.15f, 0.5f, 0.08f);
        var chordEnv = new Envelope(0.004f, 0.08f, 0.3f, 0.06f);
        for (int bar = 0; bar < chords.Length; bar++)
        {
            float at = bar * 4 * Beat;
            var c = chords[bar];
            float root = N(c[0]);
            Synth.AddInto(song, Synth.Tone(Waveform.Triangle, root, Beat * 0.9f, 0.34f, bassEnv), at);
            Synth.AddInto(song, Synth.Tone(Waveform.Triangle, root * 1.5f, Beat * 0.9f, 0.28f, bassEnv), at + 2 * Beat);
            var stab = Synth.Chord(Waveform.Square, Beat * 0.35f, 0.14f, chordEnv, N(c[1]), N(c[2]), N(c[3]));
            foreach (float off in new[] { 1f, 2.5f, 3f })
                Synth.AddInto(song, stab, at + off * Beat);
        }
        float t = 0;
        var bell = new Envelope(0.004f, 0.18f, 0.45f, 0.12f);
        foreach (var (name, beats) in tune)
        {
            if (name.Length > 0)
            {
                float len = beats * Beat * 0.92f;
                var note = Synth.Mix(Synth.Tone(Waveform.Sine, N(name), len, 0.3f, bell), Synth.Tone(Waveform.Triangle, N(name) * 2, len, 0.06f, bell));
                Synth.AddInto(song, note, t);
            }
            t += beats * Beat;
        }
        return Synth.Clip("menu music", Synth.Gain(song, 0.8f));
    }
}

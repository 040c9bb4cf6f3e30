using Corsa.Engine.Audio;

namespace Corsa.Game.Assets;

/// <summary>
/// The game's tunes: one per level and one for the menu, sixteen bars of 4/4 that loop without a seam.
/// Each has a written melody, a chord pad, a bass line, drums and (in some) an arpeggio; every part is
/// mixed to a set share of the loudness, then the whole loop to a quiet level that leaves room for the effects.
/// </summary>
internal static class Music
{
    public enum Bass { Pulse, RootFifth, Octaves, Long }

    /// <summary>A tune.</summary>
    /// <param name="Root">MIDI note of the tonic in the melody's octave.</param>
    /// <param name="Scale">semitones of the scale's seven degrees.</param>
    /// <param name="Chords">sixteen bars of chords as scale degrees from 1; "4,5" splits a bar, "5+" adds the seventh.</param>
    /// <param name="Phrases">four-bar melodies, eight eighths a bar: a scale degree from 1 ("_5" an octave down,
    /// "5:6" two sixteenths), "-" holds, "." rests.</param>
    /// <param name="Form">which phrase plays in each of the four four-bar sections.</param>
    /// <param name="Kick">Snare Hat: sixteen steps a bar, "x" a hit ("o" an open hat, "c" a clap).</param>
    /// <param name="Arp">chord-tone indices for an arpeggio in sixteenths, or null for none.</param>
    internal sealed record Song(string Name, int Root, int[] Scale, int Bpm, string Chords, string[] Phrases, string Form,
        Synth.Patch Lead, Bass BassLine, string Kick, string Snare, string Hat, int[]? Arp = null, float Swing = 0f);

    /// <summary>Loudness of a tune (RMS, about -31 dBFS): well under the gate and coin sounds, which the game plays
    /// at a fifth of full scale.</summary>
    public const float MusicRms = 0.028f;
    /// <summary>No sample of a tune goes above this.</summary>
    public const float MusicPeak = 0.2f;

    static readonly int[] Major = { 0, 2, 4, 5, 7, 9, 11 };
    static readonly int[] Minor = { 0, 2, 3, 5, 7, 8, 10 };
    static readonly int[] HarmonicMinor = { 0, 2, 3, 5, 7, 8, 11 };
    static readonly int[] PhrygianDominant = { 0, 1, 4, 5, 7, 8, 10 };

    static readonly Synth.Patch ChipLead = new(Synth.Wave.Pulse, Attack: 0.004f, Decay: 0.18f, Sustain: 0.55f, Release: 0.06f,
        Cutoff: 5200f, CutoffStart: 9000f, Vibrato: 0.006f);
    static readonly Synth.Patch ReedLead = new(Synth.Wave.Saw, Attack: 0.02f, Decay: 0.3f, Sustain: 0.7f, Release: 0.1f,
        Cutoff: 2400f, CutoffStart: 4200f, CutoffDecay: 0.2f, Vibrato: 0.009f, VibratoHz: 5f, VibratoDelay: 0.15f);
    static readonly Synth.Patch SynthLead = new(Synth.Wave.Saw, Attack: 0.006f, Decay: 0.25f, Sustain: 0.6f, Release: 0.12f,
        Cutoff: 3000f, CutoffStart: 7000f, CutoffDecay: 0.12f, Detune: 9f, Vibrato: 0.004f);
    static readonly Synth.Patch FluteLead = new(Synth.Wave.Triangle, Attack: 0.025f, Decay: 0.3f, Sustain: 0.75f, Release: 0.09f,
        Vibrato: 0.007f, VibratoHz: 5.2f, VibratoDelay: 0.12f);
    static readonly Synth.Patch SquareLead = new(Synth.Wave.Square, Attack: 0.003f, Decay: 0.15f, Sustain: 0.6f, Release: 0.05f,
        Cutoff: 3800f, CutoffStart: 8000f, CutoffDecay: 0.08f, Detune: 6f);
    static readonly Synth.Patch BellLead = new(Synth.Wave.Sine, Attack: 0.002f, Decay: 0.45f, Sustain: 0.15f, Release: 0.3f);
    static readonly Synth.Patch SoftLead = new(Synth.Wave.Triangle, Attack: 0.01f, Decay: 0.4f, Sustain: 0.5f, Release: 0.15f,
        Vibrato: 0.005f, VibratoDelay: 0.25f);

    static readonly Synth.Patch Pad = new(Synth.Wave.Saw, Attack: 0.25f, Decay: 1f, Sustain: 0.8f, Release: 0.3f, Cutoff: 1100f, Detune: 11f);
    static readonly Synth.Patch BassPatch = new(Synth.Wave.Saw, Attack: 0.004f, Decay: 0.15f, Sustain: 0.5f, Release: 0.04f,
        Cutoff: 500f, CutoffStart: 1600f, CutoffDecay: 0.06f);
    static readonly Synth.Patch ArpPatch = new(Synth.Wave.Pulse, Attack: 0.002f, Decay: 0.07f, Sustain: 0f, Release: 0.03f,
        Cutoff: 3500f, CutoffStart: 6000f, CutoffDecay: 0.05f);

    const string FourKick = "x...x...x...x...";
    const string BackBeat = "....x.......x...";

    internal static readonly Song[] Songs =
    {
        // 1 Meadow: C major, a sunny chip tune.
        new("Meadow", 72, Major, 108,
            "1 5 6 4  1 5 4,5 1  6 4 1 5  1 5 4,5 1",
            new[]
            {
                "5 - - 3 5 - 6 5   5 - 4 3 2 - . .   3 - - 1 3 - 4 3   4 - 3 2 1 - . .",
                "5 - - 3 5 - 6 5   5 - 7 8 9 - 7 5   6 - 8 - 7 - 5 -   8 - - - . . 5 7",
                "8 - 6 - 3 - 6 -   8 - 6 - 4 - 6 8   10 - 9 8 9 - 8 5   7 - - - 5 - 2 -",
            }, "ABCB", ChipLead, Bass.RootFifth,
            "x.......x.x.....", BackBeat, "..x...x...x...x.", Arp: new[] { 0, 1, 2, 1 }, Swing: 0.08f),
        // 2 Dunes: E phrygian dominant, a reed over hand drums.
        new("Dunes", 64, PhrygianDominant, 112,
            "1 2 1 2  7 2 1 1  4 7 2 1  7 2 1 1",
            new[]
            {
                "1 2 3 2 1 - - -   2 - 4 - 6 5 4 2   3 - 2 1 3 - 5 -   4 - 3 2 1 - . .",
                "4 - 7 - 6 5 4 -   6 - 4 - 2 - 4 6   5 - 3 - 2 3 2 1   1 - - - . . . .",
                "8 - 6 - 8 9 8 6   7 - 6 - 4 - 6 7   6 - 4 - 6 5 4 3   3 - 2 - 1 - . .",
            }, "ABCB", ReedLead, Bass.Long,
            "x.....x...x.....", "....c.......c.c.", "x.xxx.xxx.xxx.xx"),
        // 3 Neon: D minor synthwave, the arpeggio running under a wide lead.
        new("Neon", 62, Minor, 124,
            "1 6 3 7  1 6 4 5  6 7 1 5  1 6 3 7",
            new[]
            {
                "5 - - - 8 - 7 5   6 - - - 4 - 3 4   3 - - - 5 - 7 -   7 - 5 - 4 - 2 -",
                "5 - - - 8 - 7 5   6 - - - 8 - 10 -  11 - 10 - 8 - 6 -  9 - - - 8 - 7 -",
                "3 - 6 - 8 - 6 -   7 - 9 - 11 - 9 -  8 - - - 12 - 10 -  9 - - - 8 - - -",
            }, "ABCA", SynthLead, Bass.Octaves,
            "x.......x.......", BackBeat, "x.x.x.x.x.x.x.x.", Arp: new[] { 0, 1, 2, 3, 2, 1, 2, 1 }),
        // 4 Forest: G major, a bouncing folk tune on a flute.
        new("Forest", 67, Major, 128,
            "1 4 6 5  1 4 5 1  6 4 1 5  1 4 5 1",
            new[]
            {
                "1 - 3 - 5 - 3 5   6 - 5 - 4 - 3 -   3 - 5 - 8 - 7 6   5 - - - 2 - - -",
                "1 - 3 - 5 - 3 5   6 - 8 - 6 - 5 4   5 - 7 - 9 - 7 5   8 - - - . . . .",
                "10 - 8 - 7 - 8 10  11 - 10 - 8 - 6 -  8 - 10 - 12 - 10 8  9 - 7 - 5 - 2 -",
            }, "ABCB", FluteLead, Bass.RootFifth,
            "x.......x.......", BackBeat, "..x...x...x...x.", Arp: new[] { 0, 2, 1, 2 }, Swing: 0.12f),
        // 5 Lava: F# harmonic minor, a driving square lead over four on the floor.
        new("Lava", 66, HarmonicMinor, 140,
            "1 6 4 5  1 6 4 5  6 4 1 5  1 6 4 5",
            new[]
            {
                "8 - 5 - 8 7 8 -   6 - 5 - 3 - 5 -   4 - 3 - 4 6 8 -   7 - - - 5 - 2 -",
                "8 - 5 - 8 7 8 -   10 - 9 - 8 - 6 -  11 - 10 - 8 - 6 -  12 - - - 9 - 7 -",
                "6 - 8 - 10 - 8 6  4 - 6 - 8 - 11 -  10 - 8 - 5 - 3 -  5 - 7 - 9 - 12 -",
            }, "ABCB", SquareLead, Bass.Pulse,
            FourKick, BackBeat, "xxxxxxxxxxxxxxxx"),
        // 6 Glacier: B minor, bells over a broken beat.
        new("Glacier", 71, Minor, 150,
            "1 7 6 7  1 7 6 5  6 3 7 1  1 7 6 7",
            new[]
            {
                "5 - - - 8 - - -   9 - - - 7 - 4 -   8 - - - 6 - 3 -   7 - - - 4 - 2 -",
                "5 - - - 8 - 10 -  9 - - - 7 - 11 -  10 - 8 - 6 - 8 -  9 - - - 5 - - -",
                "6 - 8 - 10 - 8 -  10 - 12 - 10 - 8 -  9 - 11 - 9 - 7 -  8 - - - 5 - - -",
            }, "ABCA", BellLead, Bass.Long,
            "x.........x.....", BackBeat, "x.xxx.xxx.xxx.xo", Arp: new[] { 0, 2, 3, 1 }),
        // Menu: F major, easy-going.
        new("Menu", 65, Major, 96,
            "1 6 4 5  1 6 4 5,1  4 5 3 6  1 6 4 5,1",
            new[]
            {
                "3 - 5 - 8 - 7 5   6 - - 5 3 - - -   4 - 6 - 8 - 6 4   5 - - - . . . .",
                "3 - 5 - 8 - 7 5   6 - 8 - 10 - 8 6  11 - 10 - 8 - 6 -  7 - 5 - 8 - - -",
                "8 - 6 - 4 - 6 8   9 - 7 - 5 - 7 9   10 - 7 - 5 - 7 -  6 - - - 5 - - -",
            }, "ABCB", SoftLead, Bass.Long,
            "x.......x.......", "....x.......x...", "..x...x...x...x.", Arp: new[] { 0, 1, 2, 3 }, Swing: 0.1f),
    };

    /// <summary>The menu's tune.</summary>
    internal static Song MenuSong => Songs[^1];

    public const int Bars = 16;

    /// <summary>Seconds of one loop of a song: sixteen bars of 4/4.</summary>
    internal static float LoopSeconds(Song s) => Bars * 4 * 60f / s.Bpm;

    /// <summary>Samples in one loop of a song (what <see cref="Render"/> makes).</summary>
    internal static int Samples(Song s) => (int)MathF.Round(LoopSeconds(s) * Synth.Rate);

    // The parts of a tune, in the order they are mixed.
    enum Part { Lead, Bass, Drums, Pad, Arp }

    /// <summary>Renders <paramref name="song"/>'s loop into <paramref name="pcm"/> (<see cref="Samples"/> of them). Each
    /// part is rendered on its own into one working buffer and mixed into another at its share of the loudness, so the
    /// tune takes two buffers of its length however many parts it has.</summary>
    internal static void Render(Song song, Span<short> pcm)
    {
        int samples = Samples(song);
        uint seed = (uint)(song.Root * 7919 + song.Bpm);
        var chords = ParseChords(song);
        using var part = new Synth(samples, seed) { Wrap = true };
        using var mix = new Synth(samples, seed) { Wrap = true };
        Mix(Part.Lead, 1f);
        Mix(Part.Bass, 0.8f);
        Mix(Part.Drums, 0.85f);
        Mix(Part.Pad, 0.4f);
        if (song.Arp != null) Mix(Part.Arp, 0.3f);
        mix.Mastered(MusicRms, MusicPeak).WriteTo(pcm);

        void Mix(Part which, float rms)
        {
            part.Restart(seed);
            Play(song, which, part, chords);
            mix.MixAtRms(part, rms);
        }
    }

    /// <summary>Plays one part of the song's sixteen bars into <paramref name="into"/>, echoes included.</summary>
    static void Play(Song song, Part which, Synth into, (int degree, bool seventh)[][] chords)
    {
        float beat = 60f / song.Bpm;
        float bar = 4f * beat;
        if (which == Part.Lead)
        {
            Melody(song, into, beat);
            into.Echo(beat * 0.75f, 0.3f, 3);
            return;
        }

        Span<int> tones = stackalloc int[4];
        for (int b = 0; b < Bars; b++)
        {
            if (which == Part.Drums)
            {
                Drums(song, into, b, b * bar, beat);
                continue;
            }
            var halves = chords[b];
            for (int h = 0; h < halves.Length; h++)
            {
                var (degree, seventh) = halves[h];
                float start = b * bar + h * bar / halves.Length;
                float length = bar / halves.Length;
                ChordTones(song, degree, tones);
                // The bass sits in the octave from C2 to B2, whatever the key.
                int bassRoot = tones[0];
                while (bassRoot > 47) bassRoot -= 12;

                switch (which)
                {
                    case Part.Pad:
                        // The triad (and seventh) held an octave below the melody.
                        for (int i = 0; i < (seventh ? 4 : 3); i++)
                            into.Note(start, length * 0.96f, Synth.MidiToHz(tones[i] - 12), 1f, Pad);
                        break;
                    case Part.Bass:
                        BassLine(song, into, start, length, beat, bassRoot, bassRoot + tones[2] - tones[0]);
                        break;
                    case Part.Arp when song.Arp is { } pattern:
                        int steps = (int)MathF.Round(length / (beat / 4f));
                        for (int s = 0; s < steps; s++)
                        {
                            int note = tones[pattern[s % pattern.Length] % 4] + (s % 8 >= 4 ? 12 : 0);
                            into.Note(start + s * beat / 4f, beat / 4f * 0.6f, Synth.MidiToHz(note), s % 4 == 0 ? 1f : 0.7f, ArpPatch);
                        }
                        break;
                }
            }
        }
        if (which == Part.Arp) into.Echo(beat * 0.5f, 0.25f, 2);
    }

    static void Melody(Song song, Synth lead, float beat)
    {
        float eighth = beat / 2f;
        for (int section = 0; section < 4; section++)
        {
            var phrase = song.Phrases[song.Form[section] - 'A'];
            var steps = phrase.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (steps.Length != 32) throw new InvalidOperationException($"{song.Name}: a phrase needs 32 eighths, has {steps.Length}");
            float sectionStart = section * 4 * 4 * beat;
            for (int i = 0; i < steps.Length; i++)
            {
                string s = steps[i];
                if (s == "-" || s == ".") continue;
                // Swing delays the off-beat eighths a little.
                float start = sectionStart + i * eighth + (i % 2 == 1 ? song.Swing * eighth : 0f);
                if (s.Contains(':'))
                {
                    var two = s.Split(':');
                    lead.Note(start, eighth * 0.45f, Synth.MidiToHz(Pitch(song, two[0])), 0.9f, song.Lead);
                    lead.Note(start + eighth / 2f, eighth * 0.45f, Synth.MidiToHz(Pitch(song, two[1])), 0.9f, song.Lead);
                    continue;
                }
                int held = 1;
                while (i + held < steps.Length && steps[i + held] == "-") held++;
                float accent = i % 4 == 0 ? 1f : 0.85f;
                lead.Note(start, held * eighth * 0.9f, Synth.MidiToHz(Pitch(song, s)), accent, song.Lead);
            }
        }
    }

    static void BassLine(Song song, Synth bass, float start, float length, float beat, int root, int fifth)
    {
        int eighths = (int)MathF.Round(length / (beat / 2f));
        for (int i = 0; i < eighths; i++)
        {
            float t = start + i * beat / 2f;
            switch (song.BassLine)
            {
                case Bass.Pulse:
                    bass.Note(t, beat / 2f * 0.7f, Synth.MidiToHz(root + (i % 4 == 3 ? 12 : 0)), i % 2 == 0 ? 1f : 0.75f, BassPatch);
                    break;
                case Bass.Octaves:
                    bass.Note(t, beat / 2f * 0.6f, Synth.MidiToHz(root + (i % 2 == 1 ? 12 : 0)), i % 2 == 0 ? 1f : 0.7f, BassPatch);
                    break;
                case Bass.RootFifth:
                    if (i % 2 == 1) break;
                    bass.Note(t, beat * 0.8f, Synth.MidiToHz(i % 4 == 0 ? root : fifth), 1f, BassPatch);
                    break;
                default:
                    // Long notes: the root on the one and a push on the "and" of three.
                    if (i == 0) bass.Note(t, beat * 2.4f, Synth.MidiToHz(root), 1f, BassPatch);
                    else if (i == 5) bass.Note(t, beat * 1.3f, Synth.MidiToHz(root), 0.8f, BassPatch);
                    break;
            }
        }
    }

    static void Drums(Song song, Synth drums, int bar, float start, float beat)
    {
        float sixteenth = beat / 4f;
        // Every fourth bar ends on a small snare fill that leads into the next section.
        bool fill = bar % 4 == 3;
        for (int s = 0; s < 16; s++)
        {
            float t = start + s * sixteenth + (s % 2 == 1 ? song.Swing * sixteenth : 0f);
            if (song.Kick[s] == 'x') drums.Kick(t, 1f);
            char sn = fill && s >= 12 ? 'x' : song.Snare[s];
            if (sn == 'x') drums.Snare(t, fill && s >= 12 ? 0.25f + 0.07f * (s - 12) : 0.4f);
            else if (sn == 'c') drums.Clap(t, 0.6f);
            char h = song.Hat[s];
            if (h == 'x') drums.Hat(t, s % 4 == 2 ? 0.22f : 0.14f);
            else if (h == 'o') drums.Hat(t, 0.25f, open: true);
        }
    }

    static (int degree, bool seventh)[][] ParseChords(Song song)
    {
        var bars = song.Chords.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (bars.Length != Bars) throw new InvalidOperationException($"{song.Name}: {bars.Length} bars of chords, not {Bars}");
        var r = new (int, bool)[Bars][];
        for (int b = 0; b < Bars; b++)
        {
            var parts = bars[b].Split(',');
            r[b] = new (int, bool)[parts.Length];
            for (int i = 0; i < parts.Length; i++)
            {
                bool seventh = parts[i].EndsWith('+');
                r[b][i] = (int.Parse(parts[i].TrimEnd('+'), System.Globalization.CultureInfo.InvariantCulture) - 1, seventh);
            }
        }
        return r;
    }

    /// <summary>Root, third, fifth and seventh of the chord on a (0-based) degree, inside the song's scale.</summary>
    static void ChordTones(Song song, int degree, Span<int> tones)
    {
        for (int i = 0; i < 4; i++) tones[i] = Note(song, degree + 2 * i);
    }

    /// <summary>The MIDI note of a melody step: a degree from 1, "_" for an octave down.</summary>
    static int Pitch(Song song, string step)
    {
        int shift = 0;
        if (step.StartsWith('_')) { shift = -12; step = step[1..]; }
        return Note(song, int.Parse(step, System.Globalization.CultureInfo.InvariantCulture) - 1) + shift;
    }

    static int Note(Song song, int degree)
    {
        int octave = (int)Math.Floor(degree / 7.0);
        return song.Root + 12 * octave + song.Scale[degree - 7 * octave];
    }
}

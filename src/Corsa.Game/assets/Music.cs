namespace Corsa.Game.Assets;

/// <summary>
/// The run music: one short loop per level, an arpeggio over four chords with a bass line and drums.
/// Each level has its own key, mode and tempo, and gets busier as the levels get harder.
/// Notes that ring past the end of the loop are folded back onto its start, so the loop is seamless.
/// </summary>
internal static class Music
{
    /// <param name="Root">MIDI note of the key's tonic (the arpeggio's octave).</param>
    /// <param name="Minor">natural minor instead of major.</param>
    /// <param name="Chords">scale degrees (0-based) of the four chords, one per bar.</param>
    /// <param name="Bars">4 or 8 bars; the second half varies the arpeggio an octave up.</param>
    /// <param name="FourOnFloor">a kick on every beat instead of beats 1 and 3.</param>
    internal sealed record Song(int Root, bool Minor, int Bpm, int[] Chords, int Bars, Synth.Wave Lead, bool FourOnFloor, int[] Arp);

    /// <summary>Loudest sample of a loop: well under the effects, which play at a fifth of full scale.</summary>
    public const float MusicPeak = 0.32f;

    static readonly int[] major = { 0, 2, 4, 5, 7, 9, 11 };
    static readonly int[] minor = { 0, 2, 3, 5, 7, 8, 10 };

    internal static readonly Song[] Songs =
    {
        new(60, false, 104, new[] { 0, 4, 5, 3 }, 4, Synth.Wave.Triangle, false, new[] { 0, 1, 2, 1, 0, 1, 2, 3 }), // C major, I V vi IV
        new(57, true, 112, new[] { 0, 5, 2, 6 }, 4, Synth.Wave.Organ, false, new[] { 0, 2, 1, 2, 0, 2, 1, 3 }),   // A minor, i VI III VII
        new(62, true, 124, new[] { 0, 6, 5, 6 }, 8, Synth.Wave.Square, false, new[] { 0, 1, 2, 3, 2, 1, 2, 1 }),  // D minor, i VII VI VII
        new(64, false, 132, new[] { 0, 5, 3, 4 }, 8, Synth.Wave.Saw, true, new[] { 0, 2, 1, 3, 0, 2, 1, 2 }),     // E major, I vi IV V
        new(54, true, 140, new[] { 0, 3, 5, 4 }, 8, Synth.Wave.Square, true, new[] { 0, 3, 2, 1, 0, 2, 3, 2 }),   // F# minor, i iv VI V
        new(55, true, 150, new[] { 0, 5, 6, 4 }, 8, Synth.Wave.Saw, true, new[] { 0, 1, 2, 3, 1, 2, 3, 2 }),      // G minor, i VI VII v
    };

    /// <summary>Seconds of one loop of a song: whole bars of 4/4.</summary>
    internal static float LoopSeconds(Song s) => s.Bars * 4 * 60f / s.Bpm;

    internal static float[] Render(Song song)
    {
        float beat = 60f / song.Bpm;
        int samples = (int)MathF.Round(LoopSeconds(song) * Synth.Rate);
        var syn = new Synth(samples, (uint)(song.Root * 7919 + song.Bpm)) { Wrap = true };
        var scale = song.Minor ? minor : major;
        float sixteenth = beat / 4f;
        var chord = new int[4];

        for (int bar = 0; bar < song.Bars; bar++)
        {
            int degree = song.Chords[bar % song.Chords.Length];
            bool secondHalf = song.Bars > 4 && bar >= song.Bars / 2;
            float barStart = bar * 4 * beat;

            // Chord tones: root, third, fifth, octave of the degree, inside the scale.
            chord[0] = Note(song.Root, scale, degree);
            chord[1] = Note(song.Root, scale, degree + 2);
            chord[2] = Note(song.Root, scale, degree + 4);
            chord[3] = chord[0] + 12;

            // Arpeggio in sixteenths.
            for (int i = 0; i < 16; i++)
            {
                int note = chord[song.Arp[i % song.Arp.Length]];
                if (secondHalf && i % 4 == 2) note += 12;
                float accent = i % 4 == 0 ? 1f : 0.7f;
                syn.Tone(barStart + i * sixteenth, sixteenth * 1.6f, Synth.MidiToHz(note), 0.16f * accent, song.Lead, decay: 0.11f);
            }

            // A bell on the chord's top note at the start of every bar: the "tune" a player hums.
            syn.Tone(barStart, beat * 2f, Synth.MidiToHz(chord[2] + 12), 0.08f, Synth.Wave.Sine, decay: 0.5f, attack: 0.003f);

            // Bass in eighths: root, with an octave jump on the off-beats.
            int bass = chord[0] - 24;
            for (int i = 0; i < 8; i++)
            {
                int n = i % 2 == 1 ? bass + 12 : bass;
                syn.Tone(barStart + i * beat / 2f, beat / 2f * 0.95f, Synth.MidiToHz(n), i % 2 == 0 ? 0.34f : 0.22f,
                    Synth.Wave.Organ, decay: 0.18f, attack: 0.006f);
            }

            // Drums.
            for (int b = 0; b < 4; b++)
            {
                float t = barStart + b * beat;
                if (song.FourOnFloor || b % 2 == 0) syn.Kick(t, 0.7f);
                if (b % 2 == 1) syn.NoiseBurst(t, 0.16f, 0.32f, 0.055f, bright: 0.55f);
                syn.NoiseBurst(t + beat / 2f, 0.05f, 0.12f, 0.015f, bright: 1f);
                if (song.FourOnFloor) syn.NoiseBurst(t, 0.04f, 0.07f, 0.01f, bright: 1f);
            }
        }
        return syn.Normalized(MusicPeak);
    }

    static int Note(int root, int[] scale, int degree) => root + 12 * (degree / 7) + scale[degree % 7];
}

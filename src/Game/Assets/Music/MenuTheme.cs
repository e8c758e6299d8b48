/*
 * Composes the menu loop from a chord table: every bar gets a pad chord, two bass notes and a
 * plucked arpeggio that doubles its pace after the fourth bar. The tune is laid over the finished
 * backing in the same buffer, then reverb is added and the clip returned. Tune and table must stay
 * equally long.
 */
using Wildpath.Runtime.Audio;
using Wildpath.Runtime.Audio.Synthesis;

namespace Wildpath.Game.Assets.Music;

/// <summary>The menu's music: a calm 16-bar loop in C major at 84 beats a minute, about 46 s.</summary>
internal static class MenuTheme
{
    private static readonly string[] s_bars =
    {
        "C3: G3 C4 E4", "A2: A3 C4 E4", "F2: A3 C4 F4", "G2: G3 B3 D4",
        "C3: G3 C4 E4", "A2: A3 C4 E4", "D3: A3 C4 F4", "G2: G3 B3 D4",
        "F2: A3 C4 F4", "G2: G3 B3 D4", "E2: G3 B3 E4", "A2: A3 C4 E4",
        "D3: A3 D4 F4", "G2: G3 B3 D4", "C3: G3 C4 E4", "G2: G3 B3 D4",
    };

    /// <summary>
    /// Each bar's lengths add up to four beats, the r entries included; a bar that breaks this
    /// shifts the notes after it against the chords.
    /// </summary>
    private const string Tune =
        "E5 1.5, D5 .5, C5 1, G4 1 | A4 1, C5 1, E5 1.5, D5 .5 | C5 1, A4 1, F5 1.5, E5 .5 | D5 3, r 1 |" +
        "E5 1.5, G5 .5, E5 1, C5 1 | A5 1.5, G5 .5, E5 2 | F5 1, E5 1, D5 1, C5 1 | D5 2, B4 1, G4 1 |" +
        "A5 1.5, G5 .5, F5 1, C5 1 | D5 1, G5 1, B5 1.5, A5 .5 | G5 1.5, E5 .5, B4 2 | C5 1, E5 1, A5 2 |" +
        "F5 1.5, E5 .5, D5 1, A4 1 | B4 1, D5 1, G5 2 | E5 1.5, D5 .5, C5 2 | r 1, D5 1, B4 1, D5 1";

    private static readonly int[] s_arpeggio = { 0, 1, 2, 3, 2, 1, 3, 2 };

    public static AudioClip Make()
    {
        var song = new Song(84, s_bars.Length);
        SynthBuffer b = song.Buffer;
        for (int bar = 0; bar < s_bars.Length; bar++)
        {
            Chord chord = Chord.Parse(s_bars[bar]);
            foreach (int note in chord.Notes)
            {
                Instruments.Pad(b, song.At(bar, 0), song.BarSeconds * 0.96, note, 0.11f);
            }
            Instruments.Bass(b, song.At(bar, 0), song.BeatSeconds * 1.8, chord.Bass, 0.32f);
            // Even-indexed bars answer with the fifth, seven semitones up (C3 then G3); the others
            // repeat the bass note.
            Instruments.Bass(b, song.At(bar, 2), song.BeatSeconds * 1.6, chord.Bass + (bar % 2 == 0 ? 7 : 0), 0.26f);
            // The first phrase plucks quarter notes; from the second the arpeggio runs in eighths.
            int steps = bar < 4 ? 4 : 8;
            for (int s = 0; s < steps; s++)
            {
                // Four steps read entries 0, 2, 4 and 6, so the slow phrase picks 0, 2, 2, 3;
                // eight steps read the whole table.
                int pick = s_arpeggio[s * 8 / steps];
                int note = pick < 3 ? chord.Notes[pick] : chord.Notes[0] + 12;
                // The 4.0 keeps the division fractional: step 1 of 8 falls on beat 0.5, where
                // integers would give 0.
                Instruments.Pluck(b, song.At(bar, s * 4.0 / steps), note + 12, s % 2 == 0 ? 0.1f : 0.075f);
            }
        }
        song.Melody(0, Tune, (start, gate, midi) => Instruments.Lead(b, start, gate, midi, 0.26f));
        return song.Finish("MenuMusic", reverb: 0.45f);
    }
}

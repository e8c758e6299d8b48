/*
 * Composes the level loop by walking a chord table bar by bar, layering pads, bass, plucks, kicks
 * and shakers into one song buffer, then laying a written tune over the whole and finishing it
 * with reverb as a clip. The chord table sets the song's length, so the tune has to cover the same
 * bars. GeneratedSounds holds Make behind a Lazy, so its callers share one result.
 */
using Wildpath.Runtime.Audio;
using Wildpath.Runtime.Audio.Synthesis;

namespace Wildpath.Game.Assets.Music;

/// <summary>The level's music: a driving but gentle 16-bar loop in D minor at 100 beats a minute, 38.4 s.</summary>
internal static class LevelTheme
{
    /// <summary>
    /// One entry a bar: the bass note, then the three chord notes the pads and arpeggio draw on.
    /// Adding an entry lengthens the song, so the tune needs a bar of four beats to match.
    /// </summary>
    private static readonly string[] s_bars =
    {
        "D3: A3 D4 F4", "Bb2: Bb3 D4 F4", "F2: A3 C4 F4", "C3: G3 C4 E4",
        "D3: A3 D4 F4", "Bb2: Bb3 D4 F4", "G2: G3 Bb3 D4", "A2: A3 C#4 E4",
        "Bb2: Bb3 D4 F4", "C3: G3 C4 E4", "F2: A3 C4 F4", "D3: A3 D4 F4",
        "G2: G3 Bb3 D4", "Bb2: Bb3 D4 F4", "A2: A3 C#4 E4", "A2: A3 C#4 E4",
    };

    private const string Tune =
        "A4 1, D5 1, F5 1.5, E5 .5 | D5 1.5, C5 .5, Bb4 1, F4 1 | A4 1, C5 1, F5 1, A5 1 | G5 2, E5 1, C5 1 |" +
        "D5 1, F5 1, A5 1.5, G5 .5 | F5 1, D5 1, Bb4 2 | G4 1, Bb4 1, D5 1, G5 1 | E5 2, C#5 1, A4 1 |" +
        "D5 1.5, F5 .5, Bb5 2 | A5 1, G5 1, E5 1, C5 1 | F5 1.5, G5 .5, A5 2 | F5 1, E5 1, D5 1, A4 1 |" +
        "Bb4 1, D5 1, G5 1.5, F5 .5 | F5 1, D5 1, Bb4 1, D5 1 | C#5 1.5, E5 .5, A5 2 | G5 1, E5 1, C#5 1, E5 1";

    // Bass rhythm of a bar: beat, length in beats, octave up.
    private static readonly (double Beat, double Length, bool Up)[] s_bassline =
    {
        (0, 0.8, false), (1.5, 0.4, false), (2, 0.8, false), (3, 0.4, false), (3.5, 0.4, true),
    };

    /// <summary>
    /// One pick for each sixteenth of a bar: 0 to 2 index the chord's notes, 3 stands for its first
    /// note an octave up.
    /// </summary>
    private static readonly int[] s_arpeggio = { 0, 1, 2, 3, 2, 1, 0, 1, 0, 2, 3, 2, 1, 2, 3, 1 };

    public static AudioClip Make()
    {
        var song = new Song(100, s_bars.Length);
        SynthBuffer b = song.Buffer;
        uint seed = 7;
        for (int bar = 0; bar < s_bars.Length; bar++)
        {
            Chord chord = Chord.Parse(s_bars[bar]);
            foreach (int note in chord.Notes)
            {
                Instruments.Pad(b, song.At(bar, 0), song.BarSeconds * 0.96, note, 0.085f);
            }
            foreach ((double beat, double length, bool up) in s_bassline)
            {
                Instruments.Bass(b, song.At(bar, beat), song.BeatSeconds * length, chord.Bass + (up ? 12 : 0), 0.3f);
            }
            for (int s = 0; s < 16; s++)
            {
                int pick = s_arpeggio[s];
                // For "D3: A3 D4 F4", pick 3 gives A4, which the Pluck call lifts to A5.
                int note = pick < 3 ? chord.Notes[pick] : chord.Notes[0] + 12;
                Instruments.Pluck(b, song.At(bar, s * 0.25), note + 12, s % 4 == 0 ? 0.075f : 0.05f, seconds: 0.5);
            }
            Instruments.Kick(b, song.At(bar, 0), 0.42f);
            Instruments.Kick(b, song.At(bar, 2), 0.36f);
            for (int e = 0; e < 8; e++)
            {
                // Off-beats are the louder ones. A new seed per hit, 7 to 134 over the loop,
                // varies the noise yet repeats on every run.
                Instruments.Shaker(b, song.At(bar, e * 0.5), e % 2 == 1 ? 0.09f : 0.05f, seed++);
            }
        }
        song.Melody(0, Tune, (start, gate, midi) => Instruments.Lead(b, start, gate, midi, 0.24f));
        return song.Finish("LevelMusic", reverb: 0.35f);
    }
}

/*
 * Turns note names into semitone numbers and those numbers into frequencies, so melodies and
 * chords can be written as text.
 */
using System.Globalization;

namespace Wildpath.Runtime.Audio.Synthesis;

/// <summary>Note names and their frequencies (equal temperament, A4 = 440 Hz).</summary>
public static class Pitch
{
    public static float Hz(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    /// <summary>"C4" is 60, "A4" 69; sharps "C#5", flats "Bb3".</summary>
    public static int Midi(string name)
    {
        int letter = name[0] switch
        {
            'C' => 0,
            'D' => 2,
            'E' => 4,
            'F' => 5,
            'G' => 7,
            'A' => 9,
            'B' => 11,
            _ => throw new FormatException($"'{name}' is not a note"),
        };
        int at = 1;
        if (at < name.Length && name[at] == '#')
        {
            // An accidental may cross the octave line: "Cb4" makes letter -1, so the result is 5 *
            // 12 - 1 = 59, the same as "B3".
            letter++;
            at++;
        }
        else if (at < name.Length && name[at] == 'b')
        {
            letter--;
            at++;
        }
        // A sign is allowed, so "C-1" gives 0; a name with no octave throws FormatException.
        int octave = int.Parse(name.AsSpan(at), NumberStyles.Integer, CultureInfo.InvariantCulture);
        return (octave + 1) * 12 + letter;
    }
}

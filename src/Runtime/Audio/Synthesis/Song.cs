using System.Globalization;

namespace Wildpath.Runtime.Audio.Synthesis;

/// <summary>
/// A loop being written bar by bar: chords, a bass line, arpeggios and a melody in a tiny text
/// notation ("E5 1.5, D5 .5, r 1" = note and beats; "|" between bars is only for reading).
/// </summary>
public sealed class Song
{
    public const int SampleRate = 44100;

    public Song(double beatsPerMinute, int bars, int beatsPerBar = 4)
    {
        BeatSeconds = 60.0 / beatsPerMinute;
        BeatsPerBar = beatsPerBar;
        Bars = bars;
        // A beat is a whole number of samples, so the loop length is exact.
        int beatFrames = (int)Math.Round(BeatSeconds * SampleRate);
        BeatSeconds = (double)beatFrames / SampleRate;
        Buffer = new SynthBuffer(beatFrames * beatsPerBar * bars, SampleRate, circular: true);
    }

    public SynthBuffer Buffer { get; }

    public double BeatSeconds { get; }

    public int BeatsPerBar { get; }

    public int Bars { get; }

    public double BarSeconds => BeatSeconds * BeatsPerBar;

    public double At(int bar, double beat) => (bar * BeatsPerBar + beat) * BeatSeconds;

    /// <summary>Plays a melody from a bar; each note is held for most of its length.</summary>
    public void Melody(int fromBar, string notes, Action<double, double, int> play, double legato = 0.9)
    {
        double beat = 0;
        foreach (string raw in notes.Split(new[] { ',', '|' }, StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            string[] parts = raw.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            double beats = double.Parse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture);
            if (parts[0] != "r")
            {
                play(At(fromBar, beat), beats * BeatSeconds * legato, Pitch.Midi(parts[0]));
            }
            beat += beats;
        }
    }

    public AudioClip Finish(string name, float reverb)
    {
        Reverb.ApplyLooped(Buffer, reverb);
        Buffer.Normalize(0.82f);
        return Buffer.ToClip(name);
    }
}

/// <summary>A chord of the loop: its bass note and the notes the pad and arpeggio use.</summary>
public readonly record struct Chord(int Bass, int[] Notes)
{
    /// <summary>"A2: A3 C4 E4" - the bass, a colon, then the chord's notes.</summary>
    public static Chord Parse(string text)
    {
        string[] halves = text.Split(':');
        string[] notes = halves[1].Split(' ', StringSplitOptions.RemoveEmptyEntries);
        return new Chord(Pitch.Midi(halves[0].Trim()), Array.ConvertAll(notes, Pitch.Midi));
    }
}

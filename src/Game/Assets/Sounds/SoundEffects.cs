/*
 * Synthesizes the game's short effects sample by sample. Each public recipe opens a buffer with
 * New, fills it with tones, filtered noise or bells, and closes it with Done, which sets the level
 * and softens the ends. Oscillator phases and filters are locals captured by the render callbacks,
 * so they depend on samples being asked for in time order, and calls share no state. Roar and
 * Growl are two settings of one voice model, Voice. GeneratedSounds calls the recipes, passing
 * variants from 1 to 3.
 */
using Wildpath.Runtime.Audio;
using Wildpath.Runtime.Audio.Synthesis;

namespace Wildpath.Game.Assets.Sounds;

/// <summary>The game's short sounds, each made from a recipe with fixed seeds. All are mono at 44.1 kHz.</summary>
internal static class SoundEffects
{
    /// <summary>
    /// Buffers, phase steps and filters all use this rate; a buffer at another rate would play the
    /// tones at the wrong pitch.
    /// </summary>
    private const int Rate = 44100;

    private static SynthBuffer New(double seconds) => new(seconds, Rate);

    /// <summary>
    /// Normalizing makes the levels inside a recipe matter only relative to each other; peak
    /// decides how loud the clip is beside the others. The edge fades come last, so a sound cut off
    /// at its buffer's end does not click.
    /// </summary>
    private static AudioClip Done(SynthBuffer b, string name, float peak = 0.9f)
    {
        b.Normalize(peak);
        b.FadeEdges(0.001, 0.01);
        return b.ToClip(name);
    }

    /// <summary>A sine whose pitch moves from one frequency to another along an exponential curve.</summary>
    private static Func<double, float> Sweep(double fromHz, double toHz, double seconds)
    {
        // Phase is summed step by step because the frequency changes; sin(2πft) with a moving f
        // would bend the pitch wrongly. The returned function therefore belongs to one sound and
        // must be called once per sample.
        double phase = 0;
        return t =>
        {
            // Equal times give equal pitch ratios: 2200 to 1300 Hz passes about 1691 Hz halfway.
            // Both ends must be above zero, and after the given seconds the pitch stays at toHz.
            double hz = fromHz * Math.Pow(toHz / fromHz, Math.Min(1, t / seconds));
            phase += hz / Rate;
            return (float)Math.Sin(2 * Math.PI * phase);
        };
    }

    public static AudioClip Click()
    {
        SynthBuffer b = New(0.06);
        Func<double, float> tone = Sweep(2200, 1300, 0.03);
        var noise = new Noise(11);
        var body = new StateVariable();
        b.Render(0, 0.06, t =>
        {
            // The filter is advanced once per sample, and its band output is read in the next
            // statement.
            body.Next(noise.Next(), 3500f, 0.6f, Rate);
            return tone(t) * Envelope.Strike(t, 0.0008, 90) + body.Band * 0.6f * Envelope.Strike(t, 0.0005, 400);
        });
        return Done(b, "Click", 0.7f);
    }

    public static AudioClip Win()
    {
        SynthBuffer b = New(1.8);
        int[] rising = { Pitch.Midi("C5"), Pitch.Midi("E5"), Pitch.Midi("G5") };
        for (int i = 0; i < rising.Length; i++)
        {
            Instruments.Bell(b, i * 0.12, Pitch.Hz(rising[i]), 0.5f, 0.7);
        }
        foreach (string n in new[] { "C6", "E6", "G6", "C5" })
        {
            // The closing chord starts while the rising bells still ring, and its 1.4 s from 0.4 s
            // ends with the 1.8 s buffer.
            Instruments.Bell(b, 0.4, Pitch.Hz(Pitch.Midi(n)), 0.4f, 1.4);
        }
        return Done(b, "Win");
    }

    public static AudioClip Lose()
    {
        SynthBuffer b = New(1.9);
        string[] falling = { "G4", "F#4", "F4" };
        for (int i = 0; i < falling.Length; i++)
        {
            SadNote(b, i * 0.36, 0.3, Pitch.Hz(Pitch.Midi(falling[i])), vibrato: 0);
        }
        // The last note is held longer and wavers; with its 0.3 s release it ends at 1.88 s, just
        // inside the buffer.
        SadNote(b, 1.08, 0.5, Pitch.Hz(Pitch.Midi("E4")), vibrato: 6);
        return Done(b, "Lose", 0.8f);
    }

    private static void SadNote(SynthBuffer b, double start, double gate, float hz, double vibrato)
    {
        double phase = 0;
        var tone = new LowPass();
        b.Render(start, gate + 0.3, t =>
        {
            // The pitch wavers by up to 1.2 %, easing in over 0.2 s. A vibrato of 0 makes the sine
            // zero, so the note stays steady.
            double wobble = 1 + 0.012 * Math.Sin(2 * Math.PI * vibrato * t) * Envelope.Smooth(t / 0.2);
            phase += hz * wobble / Rate;
            float env = Envelope.Adsr(t, gate, 0.03, 0.1, 0.8f, 0.3);
            // The "wah": the tone opens and closes with each note.
            float cutoff = 500f + 1800f * Envelope.Adsr(t, gate, 0.08, 0.3, 0.4f, 0.3);
            return tone.Next(Wavetable.Saw.At(phase), cutoff, Rate) * env;
        });
    }

    public static AudioClip PopUp()
    {
        SynthBuffer b = New(0.22);
        Func<double, float> tone = Sweep(380, 1250, 0.12);
        // The 0.1 s gate and 0.11 s release finish just before the 0.22 s buffer does.
        b.Render(0, 0.22, t => tone(t) * Envelope.Adsr(t, 0.1, 0.006, 0.05, 0.6f, 0.11));
        return Done(b, "popUpSound", 0.75f);
    }

    public static AudioClip Task()
    {
        SynthBuffer b = New(0.9);
        Instruments.Bell(b, 0, Pitch.Hz(Pitch.Midi("E5")), 0.5f, 0.8);
        Instruments.Bell(b, 0.13, Pitch.Hz(Pitch.Midi("B5")), 0.55f, 0.77);
        return Done(b, "TaskSound");
    }

    public static AudioClip Correct()
    {
        SynthBuffer b = New(0.5);
        Instruments.Bell(b, 0, Pitch.Hz(Pitch.Midi("C6")), 0.5f, 0.3);
        Instruments.Bell(b, 0.1, Pitch.Hz(Pitch.Midi("G6")), 0.6f, 0.4);
        return Done(b, "Correct");
    }

    public static AudioClip Wrong()
    {
        SynthBuffer b = New(0.6);
        Buzz(b, 0, 0.18, Pitch.Hz(Pitch.Midi("A3")));
        Buzz(b, 0.22, 0.26, Pitch.Hz(Pitch.Midi("F3")));
        return Done(b, "Wrong", 0.5f);
    }

    private static void Buzz(SynthBuffer b, double start, double gate, float hz)
    {
        double phase = 0;
        var tone = new LowPass();
        b.Render(start, gate + 0.08, t =>
        {
            phase += hz / Rate;
            return tone.Next(Wavetable.Square.At(phase), 1400f, Rate) * Envelope.Adsr(t, gate, 0.01, 0.05, 0.85f, 0.08);
        });
    }

    /// <summary>A blow landing: a falling thump under a burst of muffled noise; variants differ in weight.</summary>
    public static AudioClip Hit(int variant)
    {
        // A higher variant is longer, starts its thump higher and muffles the noise more: 1 gives
        // 0.2 s, 175 Hz and a 2100 Hz cutoff, 3 gives 0.28 s, 225 Hz and 1100 Hz. Nothing is
        // clamped here, and from variant 6 the cutoff would be negative.
        double seconds = 0.16 + 0.04 * variant;
        SynthBuffer b = New(seconds);
        Func<double, float> thump = Sweep(150 + 25 * variant, 48, 0.08);
        var noise = new Noise((uint)(100 + variant));
        var crack = new LowPass();
        float cutoff = 2600f - 500f * variant;
        b.Render(0, seconds, t =>
        {
            float body = thump(t) * Envelope.Strike(t, 0.002, 22);
            float snap = crack.Next(noise.Next(), cutoff, Rate) * Envelope.Strike(t, 0.001, 45);
            return body + 1.4f * snap;
        });
        return Done(b, "Hit" + variant);
    }

    /// <summary>A limb or claw cutting the air: noise through a band that sweeps up and back down.</summary>
    public static AudioClip Swing(int variant)
    {
        double seconds = 0.25 + 0.05 * variant;
        SynthBuffer b = New(seconds);
        var noise = new Noise((uint)(200 + variant));
        var band = new StateVariable();
        double peakAt = 0.45 + 0.05 * variant;
        float top = 1100f + 300f * variant;
        b.Render(0, seconds, t =>
        {
            double x = t / seconds;
            // Rises from 0 to 1 at peakAt, then falls back to 0 at the end. The same curve drives
            // band and loudness, so variant 1 moves from 300 to 1700 Hz halfway through and back.
            // peakAt must stay below 1 for the falling part to work.
            float sweep = Envelope.Smooth(x / peakAt) * (x < peakAt ? 1f : Envelope.Smooth((1 - x) / (1 - peakAt)));
            band.Next(noise.Next(), 300f + top * sweep, 0.5f, Rate);
            return band.Band * sweep;
        });
        return Done(b, "Swing" + variant, 0.75f);
    }

    /// <summary>A big animal's roar: a low buzzing voice with a noisy rasp, swelling and falling.</summary>
    public static AudioClip Roar()
    {
        // The pitch starts at 92 Hz, crests near 108 Hz about a third of the way in and sinks to
        // about 74 Hz. The release ends at 1.55 s, inside the 1.6 s buffer.
        return Voice("Roar", seconds: 1.6, seed: 301, raspiness: 0.7f, flutterHz: 0,
            contour: x => 92 * (1 + 0.25 * Math.Sin(Math.PI * Math.Min(1, x * 1.4)) - 0.2 * x),
            envelope: (t, s) => Envelope.Adsr(t, s - 0.55, 0.22, 0.3, 0.8f, 0.5),
            brightness: 1700f);
    }

    /// <summary>A low threatening growl that rolls.</summary>
    public static AudioClip Growl()
    {
        // The pitch sways 8 % around 68 Hz, and the 21 Hz flutter makes the roll.
        return Voice("Growl", seconds: 1.1, seed: 302, raspiness: 0.9f, flutterHz: 21,
            contour: x => 68 * (1 + 0.08 * Math.Sin(2 * Math.PI * 1.3 * x)),
            envelope: (t, s) => Envelope.Adsr(t, s - 0.3, 0.12, 0.2, 0.85f, 0.25),
            brightness: 950f);
    }

    /// <summary>
    /// The contour receives the elapsed fraction, 0 to 1, and returns Hz; the envelope receives the
    /// time and the total length, both in seconds.
    /// </summary>
    private static AudioClip Voice(string name, double seconds, uint seed, float raspiness, double flutterHz,
        Func<double, double> contour, Func<double, double, float> envelope, float brightness)
    {
        SynthBuffer b = New(seconds);
        var noise = new Noise(seed);
        // A separate seed keeps the pitch wander independent of the rasp.
        var jitter = new Noise(seed + 1);
        var throat = new LowPass();
        var mouth = new StateVariable();
        double phase = 0;
        float drift = 0f;
        b.Render(0, seconds, t =>
        {
            // Moving 0.2 % of the way to each new random value smooths the jitter into a slow
            // drift, which the next line scales down to a slight pitch change.
            drift += (jitter.Next() - drift) * 0.002f;
            double hz = contour(t / seconds) * (1 + 0.04 * drift);
            phase += hz / Rate;
            float env = envelope(t, seconds);
            float voice = Wavetable.Saw.At(phase);
            // The rasp is noise pulsed by the voice itself, as in a rough throat.
            float pulse = 0.5f + 0.5f * MathF.Sin((float)(2 * Math.PI * phase));
            float rasp = noise.Next() * pulse * raspiness;
            // Swings the loudness between 0.2 and 1; a rate of 0 switches it off.
            float flutter = flutterHz > 0 ? 0.6f + 0.4f * MathF.Sin((float)(2 * Math.PI * flutterHz * t)) : 1f;
            // Louder means brighter: the cutoff runs from half the given brightness at silence to
            // all of it at full envelope.
            float raw = throat.Next(voice + rasp, brightness * (0.5f + 0.5f * env), Rate);
            mouth.Next(raw, 700f + 500f * env, 1.3f, Rate);
            return (raw * 0.6f + mouth.Band * 0.8f) * env * flutter;
        });
        return Done(b, name);
    }

    /// <summary>A wolf's howl: a pure rising cry that holds with a vibrato and sinks away.</summary>
    public static AudioClip Howl()
    {
        const double seconds = 2.6;
        SynthBuffer b = New(seconds);
        var breath = new Noise(303);
        var air = new StateVariable();
        double phase = 0;
        b.Render(0, seconds, t =>
        {
            double rise = Envelope.Smooth(t / 0.55);
            double fall = Envelope.Smooth((t - 1.7) / 0.9);
            // Climbs from 330 to 520 Hz in 0.55 s, holds, then from 1.7 s sinks to 370 Hz at the
            // end.
            double hz = 330 + 190 * rise - 150 * fall;
            hz *= 1 + 0.015 * Math.Sin(2 * Math.PI * 5 * t) * Envelope.Smooth((t - 0.6) / 0.4);
            phase += hz / Rate;
            double w = 2 * Math.PI * phase;
            float tone = (float)(Math.Sin(w) + 0.18 * Math.Sin(2 * w) + 0.05 * Math.Sin(3 * w));
            // The breath noise follows the voice, centred an octave above its current pitch.
            air.Next(breath.Next(), (float)hz * 2f, 0.7f, Rate);
            float env = Envelope.Adsr(t, seconds - 0.65, 0.3, 0.6, 0.85f, 0.6);
            return (tone + air.Band * 0.25f) * env;
        });
        return Done(b, "Howl", 0.65f);
    }

    /// <summary>A hurt animal's whimper: two short high whines, the second weaker.</summary>
    public static AudioClip Whimper()
    {
        const double seconds = 0.9;
        SynthBuffer b = New(seconds);
        for (int i = 0; i < 2; i++)
        {
            double start = i * 0.42;
            float amp = i == 0 ? 1f : 0.7f;
            // Declared inside the loop so each whine's callback starts with its own phase.
            double phase = 0;
            b.Render(start, 0.38, t =>
            {
                // The first whine falls from 920 to 660 Hz, the second from 840 to 580 Hz. Each
                // lasts 0.38 s and they start 0.42 s apart, so they do not overlap.
                double hz = (920 - 80 * i) - 260 * Envelope.Smooth(t / 0.35);
                hz *= 1 + 0.02 * Math.Sin(2 * Math.PI * 8 * t);
                phase += hz / Rate;
                double w = 2 * Math.PI * phase;
                float tone = (float)(Math.Sin(w) + 0.3 * Math.Sin(2 * w));
                return tone * amp * Envelope.Adsr(t, 0.24, 0.04, 0.1, 0.7f, 0.13);
            });
        }
        return Done(b, "Whimper", 0.8f);
    }

    public static AudioClip Footstep()
    {
        const double seconds = 0.14;
        SynthBuffer b = New(seconds);
        var noise = new Noise(401);
        var soft = new LowPass();
        Func<double, float> thump = Sweep(95, 55, 0.06);
        b.Render(0, seconds, t =>
            soft.Next(noise.Next(), 450f, Rate) * 2.2f * Envelope.Strike(t, 0.003, 38)
            + thump(t) * 0.5f * Envelope.Strike(t, 0.002, 40));
        return Done(b, "Footstep", 0.6f);
    }

    public static AudioClip Jump()
    {
        const double seconds = 0.3;
        SynthBuffer b = New(seconds);
        var noise = new Noise(402);
        var band = new StateVariable();
        Func<double, float> lift = Sweep(220, 520, 0.2);
        b.Render(0, seconds, t =>
        {
            // The air band climbs from 500 to 3000 Hz over the whole sound, while the tone stops
            // rising at 0.2 s.
            band.Next(noise.Next(), 500f + 2500f * (float)(t / seconds), 1.2f, Rate);
            float env = Envelope.Adsr(t, 0.14, 0.02, 0.08, 0.6f, 0.16);
            return (band.Band * 0.7f + lift(t) * 0.35f) * env;
        });
        return Done(b, "Jump", 0.7f);
    }

    public static AudioClip Land()
    {
        const double seconds = 0.25;
        SynthBuffer b = New(seconds);
        var noise = new Noise(403);
        var soft = new LowPass();
        // Starts higher, ends lower and takes longer than the footstep's thump, which makes the
        // landing heavier.
        Func<double, float> thump = Sweep(110, 42, 0.1);
        b.Render(0, seconds, t =>
            thump(t) * Envelope.Strike(t, 0.002, 18)
            + soft.Next(noise.Next(), 650f, Rate) * 1.8f * Envelope.Strike(t, 0.002, 30));
        return Done(b, "Land", 0.85f);
    }

    public static AudioClip Coin()
    {
        const double seconds = 0.45;
        SynthBuffer b = New(seconds);
        float low = Pitch.Hz(Pitch.Midi("B5"));
        float high = Pitch.Hz(Pitch.Midi("E6"));
        double phase = 0;
        var tone = new LowPass();
        b.Render(0, seconds, t =>
        {
            // Both notes advance one phase, so the jump from B5 to E6 at 75 ms leaves no break in
            // the wave. The envelope holds at 1 for the first note and starts its decay at the
            // second.
            phase += (t < 0.075 ? low : high) / Rate;
            float env = t < 0.075 ? 1f : Envelope.Strike(t - 0.075, 0, 7);
            return tone.Next(Wavetable.Square.At(phase), 5000f, Rate) * env * Envelope.Strike(t, 0.002, 0);
        });
        return Done(b, "Coin", 0.6f);
    }
}

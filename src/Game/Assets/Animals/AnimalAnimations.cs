using System.Numerics;
using Wildpath.Runtime.Animation;
using Wildpath.Runtime.Generation;

namespace Wildpath.Game.Assets.Animals;

/// <summary>
/// The animals' clips, made from the parts of <see cref="AnimalModel"/> (so both animals share them),
/// and a ready controller. Lengths in seconds at speed 1:
/// idle 2 (loop), walk 1 (loop), run 0.6 (loop), sprint 0.45 (loop), jump 0.5, fall 0.6 (loop),
/// land 0.3, roll_front / roll_back / roll_left / roll_right 0.5 each (one tumble), attack1 0.5, attack2 0.55,
/// attack3 0.7, hurt 0.4, guard 0.8, death 1.2 (holds its last pose), dan 1.6 (loop).
/// Walk, run and sprint swing the legs with a phase (a diagonal trot, then a gallop); the caller ties
/// the stride to the ground speed through the animator's speed.
/// </summary>
public static class AnimalAnimations
{
    public static readonly IReadOnlyList<string> ClipNames = new[]
    {
        "idle", "walk", "run", "sprint", "jump", "fall", "land",
        "roll_front", "roll_back", "roll_left", "roll_right",
        "attack1", "attack2", "attack3", "hurt", "guard", "death", "dan",
    };

    /// <summary>States the upper-body layer (and the full-body override layer) can play over the legs.</summary>
    public static readonly IReadOnlyList<string> ActionNames = new[] { "attack1", "attack2", "attack3", "hurt", "guard", "dan" };

    private const float Tau = MathF.Tau;

    public static Dictionary<string, AnimationClipData> CreateClips()
    {
        var clips = new Dictionary<string, AnimationClipData>(StringComparer.Ordinal);
        void Add(AnimationClipData c) => clips[c.Name] = c;

        Add(Idle());
        Add(Gait("walk", 1f, 22f, 0.02f, trot: true, pitch: 0f, tailLift: 0f));
        Add(Gait("run", 0.6f, 40f, 0.05f, trot: false, pitch: 6f, tailLift: 15f));
        Add(Gait("sprint", 0.45f, 52f, 0.07f, trot: false, pitch: 9f, tailLift: 25f));
        Add(Jump());
        Add(Fall());
        Add(Land());
        // The animal turns to face the way it dodges, so every direction is the same tumble.
        Add(Roll("roll_front"));
        Add(Roll("roll_back"));
        Add(Roll("roll_left"));
        Add(Roll("roll_right"));
        Add(Bite("attack1", 0.5f, lunge: 0.15f, hop: 0f));
        Add(Swipe());
        Add(Bite("attack3", 0.7f, lunge: 0.3f, hop: 0.25f));
        Add(Hurt());
        Add(Guard());
        Add(Death());
        Add(Dance());
        return clips;
    }

    /// <summary>
    /// Layers: 0 "Base" (every clip; locomotion from the parameters), 1 "UpperBody" (head only),
    /// 2 "Ears", 3 "Tail", 4 "Legs", 5 "FullBody" (an override of everything, used for dances and
    /// scripted moments). Layers above 0 start in an empty state and go back to it when an action ends.
    /// Parameters: floats "speed" (metres per second), "x", "y", "horizontal", "vertical"; bools "run",
    /// "jump", "hurt", "dead"; trigger "attack".
    /// </summary>
    public static AnimatorController CreateController(IReadOnlyDictionary<string, AnimationClipData> clips, string name = "animal")
    {
        var c = new AnimatorController(name);
        foreach (string f in new[] { "speed", "x", "y", "horizontal", "vertical" })
        {
            c.AddParameter(f, AnimatorParameterKind.Float);
        }
        foreach (string b in new[] { "run", "jump", "hurt", "dead" })
        {
            c.AddParameter(b, AnimatorParameterKind.Bool);
        }
        c.AddParameter("attack", AnimatorParameterKind.Trigger);

        AnimatorLayer layer = c.AddLayer("Base");
        foreach (string clip in ClipNames)
        {
            layer.AddState(clip, clips[clip]);
        }
        layer.DefaultState = "idle";
        AnimatorCondition[] still = Still();
        foreach (AnimatorCondition moving in Moving())
        {
            layer.FindState("idle")!.AddTransition(new AnimatorTransition("walk", 0.2f, null, moving));
        }
        layer.FindState("idle")!.AddTransition(new AnimatorTransition("run", 0.2f, null, If("run")));
        layer.FindState("walk")!
            .AddTransition(new AnimatorTransition("run", 0.2f, null, If("run")))
            .AddTransition(new AnimatorTransition("run", 0.2f, null, new AnimatorCondition("speed", ConditionMode.Greater, 4f)))
            .AddTransition(new AnimatorTransition("idle", 0.25f, null, still));
        layer.FindState("run")!
            .AddTransition(new AnimatorTransition("sprint", 0.2f, null, new AnimatorCondition("speed", ConditionMode.Greater, 7f)))
            .AddTransition(new AnimatorTransition("idle", 0.25f, null, [Not("run"), .. still]))
            .AddTransition(new AnimatorTransition("walk", 0.2f, null, Not("run"), new AnimatorCondition("speed", ConditionMode.Less, 4f)));
        layer.FindState("sprint")!
            .AddTransition(new AnimatorTransition("run", 0.2f, null, new AnimatorCondition("speed", ConditionMode.Less, 7f)));
        layer.AddAnyStateTransition(new AnimatorTransition("death", 0.15f, null, If("dead")));
        // A jump starts from the ground only, so a held "jump" does not start it again in the air.
        foreach (string grounded in new[] { "idle", "walk", "run", "sprint", "land" })
        {
            layer.FindState(grounded)!.AddTransition(new AnimatorTransition("jump", 0.1f, null, If("jump")));
        }
        layer.AddAnyStateTransition(new AnimatorTransition("hurt", 0.05f, null, If("hurt"), Not("dead")));
        layer.AddAnyStateTransition(new AnimatorTransition("attack1", 0.05f, null, If("attack"), Not("dead")));
        layer.FindState("jump")!
            .AddTransition(new AnimatorTransition("land", 0.1f, null, Not("jump")))
            .AddTransition(new AnimatorTransition("fall", 0.15f, 1f));
        layer.FindState("fall")!.AddTransition(new AnimatorTransition("land", 0.1f, null, Not("jump")));
        layer.FindState("hurt")!.AddTransition(new AnimatorTransition("idle", 0.15f, 1f, Not("hurt")));
        foreach (string back in new[] { "land", "roll_front", "roll_back", "roll_left", "roll_right", "attack1", "attack2", "attack3", "guard" })
        {
            layer.FindState(back)!.AddTransition(new AnimatorTransition("idle", 0.15f, 1f));
        }

        Overlay(c, "UpperBody", AnimalModel.UpperBody, clips, ActionNames);
        Overlay(c, "Ears", new[] { "EarL", "EarR" }, clips, ActionNames);
        Overlay(c, "Tail", new[] { "Tail" }, clips, ActionNames);
        Overlay(c, "Legs", AnimalModel.Legs, clips, ActionNames);
        Overlay(c, "FullBody", null, clips, ClipNames);
        return c;
    }

    private static void Overlay(AnimatorController c, string name, IEnumerable<string>? mask, IReadOnlyDictionary<string, AnimationClipData> clips, IReadOnlyList<string> states)
    {
        AnimatorLayer layer = c.AddLayer(name, 1f, mask);
        layer.AddState("Empty", null);
        foreach (string s in states)
        {
            AnimatorState state = layer.AddState(s, clips[s]);
            if (!clips[s].Loop && s != "death")
            {
                state.AddTransition(new AnimatorTransition("Empty", 0.15f, 1f));
            }
        }
    }

    private static AnimatorCondition If(string name) => new(name, ConditionMode.If);

    private static AnimatorCondition Not(string name) => new(name, ConditionMode.IfNot);

    private static readonly string[] s_moveFloats = { "speed", "x", "y", "horizontal", "vertical" };

    /// <summary>Any one of the movement floats away from zero.</summary>
    private static IEnumerable<AnimatorCondition> Moving()
    {
        yield return new AnimatorCondition("speed", ConditionMode.Greater, 0.1f);
        foreach (string f in s_moveFloats.Skip(1))
        {
            yield return new AnimatorCondition(f, ConditionMode.Greater, 0.1f);
            yield return new AnimatorCondition(f, ConditionMode.Less, -0.1f);
        }
    }

    /// <summary>Every movement float near zero.</summary>
    private static AnimatorCondition[] Still()
    {
        var list = new List<AnimatorCondition> { new("speed", ConditionMode.Less, 0.1f) };
        foreach (string f in s_moveFloats.Skip(1))
        {
            list.Add(new AnimatorCondition(f, ConditionMode.Less, 0.1f));
            list.Add(new AnimatorCondition(f, ConditionMode.Greater, -0.1f));
        }
        return list.ToArray();
    }

    // ---- the clips; p is the phase 0..1 through the clip ----

    private static AnimationClipData Idle()
    {
        var c = new AnimationClipData("idle", 2f, WrapMode.Loop);
        c.Track("Body").Position = Sampled(2f, p => new Vector3(0, 0.015f * MathF.Sin(Tau * p), 0));
        c.Track("Head").Rotation = Sampled(2f, p => new Vector3(3f * MathF.Sin(Tau * p), 4f * MathF.Sin(Tau * p * 0.5f), 0));
        c.Track("Tail").Rotation = Sampled(2f, p => new Vector3(0, 10f * MathF.Sin(Tau * p), 0));
        return c;
    }

    private static AnimationClipData Gait(string name, float length, float swing, float bob, bool trot, float pitch, float tailLift)
    {
        var c = new AnimationClipData(name, length, WrapMode.Loop);
        // A trot moves diagonal pairs together; a gallop moves the front pair, then the back pair.
        float frontRight = trot ? 0.5f : 0.1f;
        float backLeft = trot ? 0.5f : 0.55f;
        float backRight = trot ? 0f : 0.65f;
        c.Track("LegFL").Rotation = Sampled(length, p => new Vector3(swing * MathF.Sin(Tau * p), 0, 0));
        c.Track("LegFR").Rotation = Sampled(length, p => new Vector3(swing * MathF.Sin(Tau * (p + frontRight)), 0, 0));
        c.Track("LegBL").Rotation = Sampled(length, p => new Vector3(swing * MathF.Sin(Tau * (p + backLeft)), 0, 0));
        c.Track("LegBR").Rotation = Sampled(length, p => new Vector3(swing * MathF.Sin(Tau * (p + backRight)), 0, 0));
        c.Track("Body").Position = Sampled(length, p => new Vector3(0, bob * MathF.Cos(Tau * p * (trot ? 2 : 1)), 0));
        c.Track("Body").Rotation = Sampled(length, p => new Vector3(pitch * MathF.Sin(Tau * p), 0, 0));
        c.Track("Head").Rotation = Sampled(length, p => new Vector3(4f * MathF.Sin(Tau * p * 2) - pitch * 0.5f * MathF.Sin(Tau * p), 0, 0));
        c.Track("Tail").Rotation = Sampled(length, p => new Vector3(-tailLift + 5f * MathF.Sin(Tau * p), 8f * MathF.Sin(Tau * p), 0));
        return c;
    }

    private static AnimationClipData Jump()
    {
        var c = new AnimationClipData("jump", 0.5f, WrapMode.Once);
        c.Track("Body").Position = Keys(0.5f, (0f, V(0, 0, 0)), (0.3f, V(0, -0.1f, 0)), (1f, V(0, 0.3f, 0)));
        c.Track("Body").Rotation = Keys(0.5f, (0f, V(0, 0, 0)), (0.3f, V(8, 0, 0)), (1f, V(-15, 0, 0)));
        Legs(c, 0.5f, (0f, 0f, 0f), (0.3f, 15f, -15f), (1f, -50f, 45f));
        c.Track("Tail").Rotation = Keys(0.5f, (0f, V(0, 0, 0)), (1f, V(-20, 0, 0)));
        return c;
    }

    private static AnimationClipData Fall()
    {
        var c = new AnimationClipData("fall", 0.6f, WrapMode.Loop);
        c.Track("Body").Position = Sampled(0.6f, p => new Vector3(0, 0.3f, 0));
        c.Track("Body").Rotation = Sampled(0.6f, p => new Vector3(-5f + 3f * MathF.Sin(Tau * p), 0, 0));
        c.Track("LegFL").Rotation = Sampled(0.6f, p => new Vector3(-25f + 6f * MathF.Sin(Tau * p), 0, 0));
        c.Track("LegFR").Rotation = Sampled(0.6f, p => new Vector3(-25f - 6f * MathF.Sin(Tau * p), 0, 0));
        c.Track("LegBL").Rotation = Sampled(0.6f, p => new Vector3(25f - 6f * MathF.Sin(Tau * p), 0, 0));
        c.Track("LegBR").Rotation = Sampled(0.6f, p => new Vector3(25f + 6f * MathF.Sin(Tau * p), 0, 0));
        return c;
    }

    private static AnimationClipData Land()
    {
        var c = new AnimationClipData("land", 0.3f, WrapMode.Once);
        c.Track("Body").Position = Keys(0.3f, (0f, V(0, 0.3f, 0)), (0.4f, V(0, -0.12f, 0)), (1f, V(0, 0, 0)));
        Legs(c, 0.3f, (0f, -25f, 25f), (0.4f, 12f, -12f), (1f, 0f, 0f));
        return c;
    }

    /// <summary>
    /// A tumble head first over the ground, as long as a dodge: the body turns once over its side axis,
    /// legs and head tucked in, and its centre rides as high as a rolling ball of the tucked body would
    /// (low on the back and the belly, higher standing on its head and its tail), so it rolls instead of
    /// spinning in the air. Heights are for the animals' body height of about 0.72 m.
    /// </summary>
    private static AnimationClipData Roll(string name)
    {
        const float length = 0.5f, rest = 0.72f, halfLong = 0.7f, halfShort = 0.3f;
        var c = new AnimationClipData(name, length, WrapMode.Once);
        float Turn(float p) => 360f * Smooth(p);
        // Down into the tumble and up out of it over the first and last fifth.
        float Tuck(float p) => Smooth(Math.Clamp(p / 0.2f, 0f, 1f)) * Smooth(Math.Clamp((1f - p) / 0.2f, 0f, 1f));
        c.Track("Body").Rotation = Sampled(length, p => new Vector3(Turn(p), 0, 0), keys: 32);
        c.Track("Body").Position = Sampled(length, p =>
        {
            float a = Turn(p) * MathF.PI / 180f;
            float ride = MathF.Sqrt(halfLong * halfLong * MathF.Sin(a) * MathF.Sin(a) + halfShort * halfShort * MathF.Cos(a) * MathF.Cos(a));
            return new Vector3(0, (ride - rest) * Tuck(p), 0);
        }, keys: 32);
        Legs(c, length, (0f, 0f, 0f), (0.2f, 75f, -75f), (0.8f, 75f, -75f), (1f, 0f, 0f));
        c.Track("Head").Rotation = Keys(length, (0f, V(0, 0, 0)), (0.2f, V(45, 0, 0)), (0.8f, V(45, 0, 0)), (1f, V(0, 0, 0)));
        c.Track("Tail").Rotation = Keys(length, (0f, V(0, 0, 0)), (0.2f, V(40, 0, 0)), (0.8f, V(40, 0, 0)), (1f, V(0, 0, 0)));
        return c;
    }

    private static AnimationClipData Bite(string name, float length, float lunge, float hop)
    {
        var c = new AnimationClipData(name, length, WrapMode.Once);
        c.Track("Head").Rotation = Keys(length, (0f, V(0, 0, 0)), (0.4f, V(-20, 0, 0)), (0.65f, V(25, 0, 0)), (1f, V(0, 0, 0)));
        c.Track("Snout").Rotation = Keys(length, (0f, V(0, 0, 0)), (0.4f, V(-10, 0, 0)), (0.65f, V(5, 0, 0)), (1f, V(0, 0, 0)));
        c.Track("Body").Position = Keys(length, (0f, V(0, 0, 0)), (0.5f, V(0, hop, lunge)), (1f, V(0, 0, 0)));
        c.Track("EarL").Rotation = Keys(length, (0f, V(0, 0, 0)), (0.5f, V(-35, 0, 0)), (1f, V(0, 0, 0)));
        c.Track("EarR").Rotation = Keys(length, (0f, V(0, 0, 0)), (0.5f, V(-35, 0, 0)), (1f, V(0, 0, 0)));
        Legs(c, length, (0f, 0f, 0f), (0.5f, hop > 0 ? -60f : -15f, hop > 0 ? 40f : 10f), (1f, 0f, 0f));
        return c;
    }

    private static AnimationClipData Swipe()
    {
        var c = new AnimationClipData("attack2", 0.55f, WrapMode.Once);
        c.Track("LegFL").Rotation = Keys(0.55f, (0f, V(0, 0, 0)), (0.35f, V(-85, 0, -15)), (0.65f, V(20, 0, 10)), (1f, V(0, 0, 0)));
        c.Track("Head").Rotation = Keys(0.55f, (0f, V(0, 0, 0)), (0.5f, V(10, 15, 0)), (1f, V(0, 0, 0)));
        c.Track("Body").Rotation = Keys(0.55f, (0f, V(0, 0, 0)), (0.4f, V(-10, 0, -8)), (1f, V(0, 0, 0)));
        return c;
    }

    private static AnimationClipData Hurt()
    {
        var c = new AnimationClipData("hurt", 0.4f, WrapMode.Once);
        c.Track("Body").Position = Keys(0.4f, (0f, V(0, 0, 0)), (0.3f, V(0, 0.02f, -0.12f)), (1f, V(0, 0, 0)));
        c.Track("Body").Rotation = Keys(0.4f, (0f, V(0, 0, 0)), (0.3f, V(-6, 0, 8)), (0.6f, V(0, 0, -4)), (1f, V(0, 0, 0)));
        c.Track("Head").Rotation = Keys(0.4f, (0f, V(0, 0, 0)), (0.3f, V(-20, -10, 0)), (1f, V(0, 0, 0)));
        c.Track("EarL").Rotation = Keys(0.4f, (0f, V(0, 0, 0)), (0.3f, V(-40, 0, 0)), (1f, V(0, 0, 0)));
        c.Track("EarR").Rotation = Keys(0.4f, (0f, V(0, 0, 0)), (0.3f, V(-40, 0, 0)), (1f, V(0, 0, 0)));
        return c;
    }

    private static AnimationClipData Guard()
    {
        var c = new AnimationClipData("guard", 0.8f, WrapMode.Once);
        c.Track("Body").Position = Keys(0.8f, (0f, V(0, 0, 0)), (0.2f, V(0, -0.12f, -0.05f)), (0.8f, V(0, -0.12f, -0.05f)), (1f, V(0, 0, 0)));
        c.Track("Head").Rotation = Keys(0.8f, (0f, V(0, 0, 0)), (0.2f, V(15, 0, 0)), (0.8f, V(15, 0, 0)), (1f, V(0, 0, 0)));
        c.Track("EarL").Rotation = Keys(0.8f, (0f, V(0, 0, 0)), (0.2f, V(-45, 0, 0)), (0.8f, V(-45, 0, 0)), (1f, V(0, 0, 0)));
        c.Track("EarR").Rotation = Keys(0.8f, (0f, V(0, 0, 0)), (0.2f, V(-45, 0, 0)), (0.8f, V(-45, 0, 0)), (1f, V(0, 0, 0)));
        Legs(c, 0.8f, (0f, 0f, 0f), (0.2f, -20f, 15f), (0.8f, -20f, 15f), (1f, 0f, 0f));
        return c;
    }

    private static AnimationClipData Death()
    {
        var c = new AnimationClipData("death", 1.2f, WrapMode.ClampForever);
        c.Track("Body").Rotation = Keys(1.2f, (0f, V(0, 0, 0)), (0.25f, V(-10, 0, 10)), (0.7f, V(0, 0, 90)), (1f, V(0, 0, 90)));
        c.Track("Body").Position = Keys(1.2f, (0f, V(0, 0, 0)), (0.25f, V(0, 0.05f, 0)), (0.7f, V(0, -0.42f, 0)), (1f, V(0, -0.42f, 0)));
        c.Track("Head").Rotation = Keys(1.2f, (0f, V(0, 0, 0)), (0.7f, V(25, 0, 10)), (1f, V(25, 0, 10)));
        Legs(c, 1.2f, (0f, 0f, 0f), (0.7f, -15f, 15f), (1f, -15f, 15f));
        c.Track("Tail").Rotation = Keys(1.2f, (0f, V(0, 0, 0)), (1f, V(25, 0, 0)));
        return c;
    }

    private static AnimationClipData Dance()
    {
        var c = new AnimationClipData("dan", 1.6f, WrapMode.Loop);
        c.Track("Body").Position = Sampled(1.6f, p => new Vector3(0, 0.08f * MathF.Abs(MathF.Sin(Tau * p * 2)), 0));
        c.Track("Body").Rotation = Sampled(1.6f, p => new Vector3(0, 15f * MathF.Sin(Tau * p), 5f * MathF.Sin(Tau * p * 2)));
        c.Track("LegFL").Rotation = Sampled(1.6f, p => new Vector3(-45f * MathF.Max(0f, MathF.Sin(Tau * p)), 0, 0));
        c.Track("LegFR").Rotation = Sampled(1.6f, p => new Vector3(-45f * MathF.Max(0f, -MathF.Sin(Tau * p)), 0, 0));
        c.Track("Head").Rotation = Sampled(1.6f, p => new Vector3(0, 0, 12f * MathF.Sin(Tau * p * 2)));
        c.Track("Tail").Rotation = Sampled(1.6f, p => new Vector3(-20f, 35f * MathF.Sin(Tau * p * 4), 0));
        c.Track("EarL").Rotation = Sampled(1.6f, p => new Vector3(10f * MathF.Sin(Tau * p * 2), 0, 0));
        c.Track("EarR").Rotation = Sampled(1.6f, p => new Vector3(-10f * MathF.Sin(Tau * p * 2), 0, 0));
        return c;
    }

    // ---- curve helpers ----

    private static Vector3 V(float x, float y, float z) => new(x, y, z);

    private static float Smooth(float p) => p * p * (3 - 2 * p);

    /// <summary>Keys at phases (0..1 of the clip) with smooth tangents.</summary>
    private static Vector3Curve Keys(float length, params (float Phase, Vector3 Value)[] keys)
    {
        var timed = new (float, Vector3)[keys.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            timed[i] = (keys[i].Phase * length, keys[i].Value);
        }
        return Vector3Curve.Smooth(timed);
    }

    /// <summary>Front legs to one angle and back legs to another at each phase.</summary>
    private static void Legs(AnimationClipData c, float length, params (float Phase, float Front, float Back)[] keys)
    {
        var front = keys.Select(k => (k.Phase, V(k.Front, 0, 0))).ToArray();
        var back = keys.Select(k => (k.Phase, V(k.Back, 0, 0))).ToArray();
        c.Track("LegFL").Rotation = Keys(length, front);
        c.Track("LegFR").Rotation = Keys(length, front);
        c.Track("LegBL").Rotation = Keys(length, back);
        c.Track("LegBR").Rotation = Keys(length, back);
    }

    /// <summary>A function of the phase sampled into keys whose tangents are its slope, so loops join smoothly.</summary>
    private static Vector3Curve Sampled(float length, Func<float, Vector3> f, int keys = 16)
    {
        var xs = new Curve();
        var ys = new Curve();
        var zs = new Curve();
        const float h = 1e-3f;
        for (int i = 0; i <= keys; i++)
        {
            float p = i / (float)keys;
            Vector3 v = f(p);
            Vector3 slope = (f(p + h) - f(p - h)) / (2 * h * length);
            float t = p * length;
            xs.AddKey(new Keyframe(t, v.X, slope.X, slope.X));
            ys.AddKey(new Keyframe(t, v.Y, slope.Y, slope.Y));
            zs.AddKey(new Keyframe(t, v.Z, slope.Z, slope.Z));
        }
        return new Vector3Curve(xs, ys, zs);
    }
}

/*
 * Turns a species into a detached object tree. Build reads the measurements from Proportions, lets
 * AnimalModel make the shared rig from them, then hangs a marks mesh on the head and, for three
 * species, a back mesh on the body. The meshes sit in static arrays of Lazy values indexed by the
 * enum's number, so each is made on first request and the same one is handed to later builds.
 * BuildExtras and BackMesh place their shapes from the same measurements, so a changed proportion
 * moves them too. Build does not apply Scale; that is left to the caller.
 */
using System.Numerics;
using Wildpath.Runtime.Animation;
using Wildpath.Runtime.Generation;
using Wildpath.Runtime.Rendering;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Game.Assets.Animals;

/// <summary>
/// The monsters, built on the animals' tree of parts (<see cref="AnimalModel"/>) so the animals' clips
/// and controller play on them: idle, walk, run, attack1-3, hurt and death. A species differs in its
/// proportions, its coat and the extras that mark it at a glance: the boar's tusks and bristles, the
/// lynx's ear tufts, the bear's hump-less bulk, the boss's horns, hump and glowing eyes. Extras hang
/// under the named parts and move with them. The tree is built at size 1; <see cref="Scale"/> is the
/// species' size, which its template sets on the object.
/// </summary>
public static class MonsterModel
{
    /// <summary>The coat of each species as a plain colour ("material:tint_RRGGBB").</summary>
    public static string CoatTint(MonsterKind species) => species switch
    {
        MonsterKind.Boar => "tint_5A4432",
        MonsterKind.Lynx => "tint_C79A5B",
        MonsterKind.Bear => "tint_5E3A22",
        MonsterKind.WolfPup => "tint_8A8F96",
        MonsterKind.BadgerCub => "tint_4A4A4E",
        MonsterKind.Deer => "tint_9C7552",
        MonsterKind.Hare => "tint_9A8A78",
        _ => "tint_3E4452",
    };

    /// <summary>The species' size against the animal (the male animal is 1).</summary>
    public static float Scale(MonsterKind species) => species switch
    {
        MonsterKind.Boar => 1.05f,
        MonsterKind.Lynx => 0.85f,
        MonsterKind.Bear => 1.6f,
        MonsterKind.WolfPup => 0.6f,
        MonsterKind.BadgerCub => 0.55f,
        MonsterKind.Deer => 1.25f,
        MonsterKind.Hare => 0.6f,
        _ => 2.3f,
    };

    /// <summary>
    /// Vertex colours for the marks; the accent material has to be white for them to show as
    /// written here.
    /// </summary>
    private static readonly Color s_ivory = new(0.93f, 0.88f, 0.74f);
    private static readonly Color s_dark = new(0.1f, 0.08f, 0.07f);
    private static readonly Color s_glow = new(1f, 0.45f, 0.1f);

    /// <summary>
    /// The index is (int)species. That works because MonsterKind has no explicit values, so its
    /// members run 0, 1, 2 and GetValues returns them in that order; a gap or a negative value in
    /// the enum would make Build pick the wrong entry or run off the array. The Lazy defers the
    /// work, so loading the class makes no meshes.
    /// </summary>
    private static readonly Lazy<AnimalPartMeshes>[] s_parts =
        Enum.GetValues<MonsterKind>().Select(s => new Lazy<AnimalPartMeshes>(() => new AnimalPartMeshes(Proportions(s)))).ToArray();

    private static readonly Lazy<Mesh>[] s_extras =
        Enum.GetValues<MonsterKind>().Select(s => new Lazy<Mesh>(() => BuildExtras(s))).ToArray();

    /// <summary>
    /// There is an entry for each species, but Build asks only for those of the boar, the boss and
    /// the hare; the others stay unbuilt Lazy objects.
    /// </summary>
    private static readonly Lazy<Mesh>[] s_backs =
        Enum.GetValues<MonsterKind>().Select(s => new Lazy<Mesh>(() => BackMesh(s))).ToArray();

    /// <summary>
    /// Returns a new record on each call, with lengths at size 1, before Scale. The last arm serves
    /// Boss and also catches a kind added to the enum without an arm of its own, which would
    /// silently get the boss's figures here, as it would get the boss's coat, size and horns in the
    /// other switches.
    /// </summary>
    public static AnimalProportions Proportions(MonsterKind species) => species switch
    {
        MonsterKind.Boar => new AnimalProportions
        {
            BodyLength = 1.3f, BodyRadius = 0.38f, LegLength = 0.42f, LegRadius = 0.09f,
            HeadRadius = 0.27f, NeckRise = 0.02f, SnoutLength = 0.38f, SnoutRadius = 0.14f,
            EarHeight = 0.14f, EarRadius = 0.07f, EarTip = 0f,
            TailLength = 0.3f, TailRadius = 0.035f, TailLift = -50f,
        },
        MonsterKind.Lynx => new AnimalProportions
        {
            BodyLength = 1.0f, BodyRadius = 0.22f, LegLength = 0.72f, LegRadius = 0.06f,
            HeadRadius = 0.21f, NeckRise = 0.22f, SnoutLength = 0.1f, SnoutRadius = 0.1f,
            EarHeight = 0.2f, EarRadius = 0.06f, EarTip = 0f,
            TailLength = 0.16f, TailRadius = 0.06f, TailLift = 20f,
        },
        MonsterKind.Bear => new AnimalProportions
        {
            BodyLength = 1.15f, BodyRadius = 0.42f, LegLength = 0.5f, LegRadius = 0.14f,
            HeadRadius = 0.27f, NeckRise = 0.12f, SnoutLength = 0.2f, SnoutRadius = 0.12f,
            EarHeight = 0.1f, EarRadius = 0.08f, EarTip = 0.8f,
            TailLength = 0.12f, TailRadius = 0.07f, TailLift = 10f,
        },
        MonsterKind.WolfPup => new AnimalProportions
        {
            BodyLength = 0.95f, BodyRadius = 0.24f, LegLength = 0.62f, LegRadius = 0.07f,
            HeadRadius = 0.25f, NeckRise = 0.18f, SnoutLength = 0.24f, SnoutRadius = 0.1f,
            EarHeight = 0.24f, EarRadius = 0.08f, EarTip = 0f,
            TailLength = 0.45f, TailRadius = 0.08f, TailLift = -25f,
        },
        MonsterKind.BadgerCub => new AnimalProportions
        {
            BodyLength = 1.1f, BodyRadius = 0.36f, LegLength = 0.32f, LegRadius = 0.1f,
            HeadRadius = 0.24f, NeckRise = 0.02f, SnoutLength = 0.26f, SnoutRadius = 0.1f,
            EarHeight = 0.07f, EarRadius = 0.06f, EarTip = 0f,
            TailLength = 0.18f, TailRadius = 0.07f, TailLift = -10f,
        },
        MonsterKind.Deer => new AnimalProportions
        {
            BodyLength = 1.05f, BodyRadius = 0.26f, LegLength = 0.85f, LegRadius = 0.055f,
            HeadRadius = 0.19f, NeckRise = 0.34f, SnoutLength = 0.2f, SnoutRadius = 0.08f,
            EarHeight = 0.16f, EarRadius = 0.07f, EarTip = 0f,
            TailLength = 0.12f, TailRadius = 0.06f, TailLift = 30f,
        },
        MonsterKind.Hare => new AnimalProportions
        {
            BodyLength = 0.8f, BodyRadius = 0.24f, LegLength = 0.36f, LegRadius = 0.055f,
            HeadRadius = 0.17f, NeckRise = 0.2f, SnoutLength = 0.07f, SnoutRadius = 0.08f,
            EarHeight = 0.46f, EarRadius = 0.065f, EarTip = 0.5f,
            TailLength = 0.05f, TailRadius = 0.05f, TailLift = 40f,
        },
        _ => new AnimalProportions
        {
            BodyLength = 1.2f, BodyRadius = 0.4f, LegLength = 0.6f, LegRadius = 0.13f,
            HeadRadius = 0.25f, NeckRise = 0.08f, SnoutLength = 0.24f, SnoutRadius = 0.13f,
            EarHeight = 0.12f, EarRadius = 0.06f, EarTip = 0.2f,
            TailLength = 0.7f, TailRadius = 0.09f, TailLift = -15f,
        },
    };

    /// <summary>A detached tree (a prototype); the parts wear <paramref name="coat"/>, the extras their own colours.</summary>
    public static SceneObject Build(MonsterKind species, Material coat, Material accent, AnimatorController? controller = null)
    {
        AnimalProportions p = Proportions(species);
        SceneObject root = AnimalModel.Build(species.ToString(), p, s_parts[(int)species].Value, coat, controller);
        // The names must match those AnimalModel.Build gives its parts: the null-forgiving marks
        // silence the compiler only, so a renamed Rig, Body or Head ends in a
        // NullReferenceException here.
        SceneObject head = root.FindChild("Rig")!.FindChild("Body")!.FindChild("Head")!;
        // Zero offset, because the mesh is already laid out in the head's own space with the
        // head's centre as origin; hanging it under Head is what makes it follow the head in the
        // clips.
        AnimalModel.Part(head, "Marks", Vector3.Zero, s_extras[(int)species].Value, accent);
        // Keep this list in step with BackMesh: its last branch is the boss's hump, so a species
        // added here without a branch there would grow one.
        if (species is MonsterKind.Boar or MonsterKind.Boss or MonsterKind.Hare)
        {
            AnimalModel.Part(root.FindChild("Rig")!.FindChild("Body")!, "Back", Vector3.Zero, s_backs[(int)species].Value, accent);
        }
        return root;
    }

    // What the head wears, in the head's space: tusks, tufts, horns, eyes. Vertex colours on a white accent.
    private static Mesh BuildExtras(MonsterKind species)
    {
        AnimalProportions p = Proportions(species);
        float h = p.HeadRadius;
        // The builder paints what is appended with the Color set at that moment, so each colour
        // has to be assigned before the shapes that use it.
        var b = new MeshBuilder();
        switch (species)
        {
            case MonsterKind.Boar:
                b.Color = s_ivory;
                foreach (float side in new[] { -1f, 1f })
                {
                    Mesh tusk = Primitives.CylinderBuilder(0.035f, 0.004f, 0.2f, 6).ToMesh("tusk");
                    // System.Numerics multiplies row vectors, so the leftmost matrix acts first:
                    // the tusk leans back 0.5 rad, then outward 0.35 rad, and only then moves to
                    // the snout. Multiplying by side mirrors both the lean and the offset. For the
                    // boar, with h = 0.27, the tusk's centre lands at x = +-0.126, y = -0.054, z =
                    // 0.2025 + 0.266 = 0.4685.
                    b.Append(tusk, Matrix4x4.CreateRotationX(-0.5f) * Matrix4x4.CreateRotationZ(side * -0.35f)
                        * Matrix4x4.CreateTranslation(side * p.SnoutRadius * 0.9f, -h * 0.2f, h * 0.75f + p.SnoutLength * 0.7f));
                }
                break;
            case MonsterKind.Lynx:
                b.Color = s_dark;
                foreach (float side in new[] { -1f, 1f })
                {
                    Mesh tuft = Primitives.CylinderBuilder(0.02f, 0.002f, 0.12f, 4).ToMesh("tuft");
                    // Follows the ear's height: for the lynx y = 0.147 + 0.2 + 0.05 = 0.397. The
                    // tuft is 0.12 long, so raising its centre by 0.05 rather than 0.06 leaves
                    // 0.01 of overlap and no gap at the ear's tip.
                    b.Append(tuft, Matrix4x4.CreateTranslation(side * h * 0.55f, h * 0.7f + p.EarHeight + 0.05f, -h * 0.1f));
                }
                // Cheek ruffs that widen the face.
                b.Color = new Color(0.92f, 0.86f, 0.72f);
                // The scale comes before the translation, so it flattens the sphere about its own
                // centre; the other way round it would stretch the offset as well.
                b.Append(Primitives.Sphere(h * 0.45f, 6, 4), Matrix4x4.CreateScale(1.3f, 0.8f, 0.7f) * Matrix4x4.CreateTranslation(-h * 0.75f, -h * 0.35f, h * 0.2f));
                b.Append(Primitives.Sphere(h * 0.45f, 6, 4), Matrix4x4.CreateScale(1.3f, 0.8f, 0.7f) * Matrix4x4.CreateTranslation(h * 0.75f, -h * 0.35f, h * 0.2f));
                break;
            case MonsterKind.Bear:
                // A pale muzzle patch, the bear's face at any distance.
                b.Color = new Color(0.72f, 0.56f, 0.4f);
                b.Append(Primitives.Sphere(p.SnoutRadius * 1.25f, 8, 6), Matrix4x4.CreateScale(1.1f, 0.9f, 1f) * Matrix4x4.CreateTranslation(0, -h * 0.3f, h * 0.85f));
                break;
            case MonsterKind.WolfPup:
                // A pale muzzle and brow spots.
                b.Color = new Color(0.86f, 0.84f, 0.8f);
                b.Append(Primitives.Sphere(p.SnoutRadius * 1.2f, 8, 6), Matrix4x4.CreateScale(1f, 0.8f, 1.3f) * Matrix4x4.CreateTranslation(0, -h * 0.35f, h * 0.8f));
                b.Append(Primitives.Sphere(h * 0.12f, 6, 4), Matrix4x4.CreateTranslation(-h * 0.4f, h * 0.45f, h * 0.8f));
                b.Append(Primitives.Sphere(h * 0.12f, 6, 4), Matrix4x4.CreateTranslation(h * 0.4f, h * 0.45f, h * 0.8f));
                break;
            case MonsterKind.BadgerCub:
                // Three white stripes from the nose over the head.
                b.Color = new Color(0.95f, 0.95f, 0.93f);
                foreach (float x in new[] { -0.5f, 0f, 0.5f })
                {
                    // Each stripe is a sphere drawn out 3.2 times along z: with h = 0.24 the
                    // radius is 0.0528, so it reaches 0.169 either way from z = 0.048. The middle
                    // one sits higher, 0.216 against 0.18, to follow the curve of the head. The
                    // exact comparison with 0f holds because x comes straight from the literals
                    // above.
                    b.Append(Primitives.Sphere(h * 0.22f, 6, 4), Matrix4x4.CreateScale(0.55f, 0.35f, 3.2f) * Matrix4x4.CreateTranslation(x * h, h * (x == 0f ? 0.9f : 0.75f), h * 0.2f));
                }
                break;
            case MonsterKind.Deer:
                // Antlers: a beam each side swept back and out, with two tines; a grey muzzle of age.
                b.Color = new Color(0.85f, 0.8f, 0.68f);
                foreach (float side in new[] { -1f, 1f })
                {
                    Mesh beam = Primitives.CylinderBuilder(0.03f, 0.015f, 0.45f, 5).ToMesh("antler");
                    // Places the whole antler: back 0.45 rad, outward 0.55 rad, then onto the
                    // head. Beam and tines are both multiplied by it last, so they stay joined
                    // when it changes.
                    Matrix4x4 root = Matrix4x4.CreateRotationX(-0.45f) * Matrix4x4.CreateRotationZ(side * -0.55f)
                        * Matrix4x4.CreateTranslation(side * h * 0.45f, h * 0.8f, -h * 0.1f);
                    // Half of the beam's 0.45 length, which puts its lower end at the origin so
                    // that it turns about its foot and not its middle.
                    b.Append(beam, Matrix4x4.CreateTranslation(0, 0.225f, 0) * root);
                    Mesh tine = Primitives.CylinderBuilder(0.018f, 0.006f, 0.2f, 4).ToMesh("tine");
                    foreach (float up in new[] { 0.18f, 0.34f })
                    {
                        // Read from the left: lift the tine by half its 0.2 length so its foot is
                        // at the origin, tip it forward 0.7 rad, slide it up the beam, then apply
                        // the antler's own placing. The beam's backward 0.45 rad leaves a forward
                        // tilt of 0.25 rad. Both values of up must stay below the beam's length of
                        // 0.45, or the tine floats off its end.
                        b.Append(tine, Matrix4x4.CreateTranslation(0, 0.1f, 0) * Matrix4x4.CreateRotationX(0.7f) * Matrix4x4.CreateTranslation(0, up, 0) * root);
                    }
                }
                b.Color = new Color(0.72f, 0.7f, 0.66f);
                b.Append(Primitives.Sphere(p.SnoutRadius * 1.2f, 8, 6), Matrix4x4.CreateScale(1f, 0.8f, 1.2f) * Matrix4x4.CreateTranslation(0, -h * 0.3f, h * 0.85f));
                break;
            case MonsterKind.Hare:
                // Dark ear tips and a pale chin.
                b.Color = s_dark;
                foreach (float side in new[] { -1f, 1f })
                {
                    Mesh tip = Primitives.CylinderBuilder(p.EarRadius * 0.62f, 0.004f, p.EarHeight * 0.25f, 6).ToMesh("ear_tip");
                    // Centred at 0.86 of the ear's height: for the hare y = 0.119 + 0.3956 =
                    // 0.5146, and with a length of 0.115 the tip ends at about 0.572, just under
                    // 0.119 + 0.46 = 0.579. Halving z flattens it.
                    b.Append(tip, Matrix4x4.CreateScale(1f, 1f, 0.5f)
                        * Matrix4x4.CreateTranslation(side * h * 0.55f, h * 0.7f + p.EarHeight * 0.86f, -h * 0.1f));
                }
                b.Color = new Color(0.94f, 0.92f, 0.88f);
                b.Append(Primitives.Sphere(p.SnoutRadius * 1.1f, 8, 6), Matrix4x4.CreateScale(1f, 0.7f, 1f) * Matrix4x4.CreateTranslation(0, -h * 0.45f, h * 0.75f));
                break;
            default:
                b.Color = s_ivory;
                foreach (float side in new[] { -1f, 1f })
                {
                    Mesh horn = Primitives.CylinderBuilder(0.07f, 0.01f, 0.5f, 7).ToMesh("horn");
                    // Lifted by half its 0.5 length first, so the horn swings about its root; it
                    // then leans back 0.6 rad and outward 0.9 rad before moving to the side of the
                    // head.
                    b.Append(horn, Matrix4x4.CreateTranslation(0, 0.25f, 0) * Matrix4x4.CreateRotationX(-0.6f)
                        * Matrix4x4.CreateRotationZ(side * -0.9f) * Matrix4x4.CreateTranslation(side * h * 0.6f, h * 0.55f, 0));
                }
                b.Color = s_glow;
                // The eyes are set forward to 0.85 h so that they stand out from the face: for the
                // boss x = +-0.105, y = 0.075, z = 0.2125, with a radius of 0.035.
                b.Append(Primitives.Sphere(h * 0.14f, 6, 4), Matrix4x4.CreateTranslation(-h * 0.42f, h * 0.3f, h * 0.85f));
                b.Append(Primitives.Sphere(h * 0.14f, 6, 4), Matrix4x4.CreateTranslation(h * 0.42f, h * 0.3f, h * 0.85f));
                break;
        }
        return b.Faceted().ToMesh("monster_marks_" + species.ToString().ToLowerInvariant());
    }

    // The boar's bristle crest, the hare's white scut and the boss's shoulder hump, in the body's space.
    private static Mesh BackMesh(MonsterKind species)
    {
        AnimalProportions p = Proportions(species);
        var b = new MeshBuilder();
        if (species == MonsterKind.Boar)
        {
            b.Color = s_dark;
            for (int i = 0; i < 5; i++)
            {
                // Runs from the shoulders to the rump: with a body length of 1.3, z goes from 0.39
                // at i = 0 to -0.338 at i = 4. More than five spikes would carry on backwards and
                // keep shrinking.
                float z = p.BodyLength * (0.3f - i * 0.14f);
                Mesh spike = Primitives.CylinderBuilder(0.05f, 0.005f, 0.16f - i * 0.015f, 4).ToMesh("bristle");
                // The boar's spikes are centred at 0.323 + 0.06 = 0.383 and are 0.16 to 0.10 long,
                // so their feet lie at 0.303 to 0.333, under the body radius of 0.38, and no
                // bristle hovers above the back.
                b.Append(spike, Matrix4x4.CreateTranslation(0, p.BodyRadius * 0.85f + 0.06f, z));
            }
        }
        else if (species == MonsterKind.Hare)
        {
            b.Color = new Color(0.96f, 0.95f, 0.93f);
            // Negative z is the rear: for the hare the centre is at -0.4 - 0.012 = -0.412, just
            // past half the body's length.
            b.Append(Primitives.Sphere(p.BodyRadius * 0.42f, 8, 6), Matrix4x4.CreateTranslation(0, p.BodyRadius * 0.5f, -p.BodyLength * 0.5f - p.BodyRadius * 0.05f));
        }
        else
        {
            b.Color = new Color(0.2f, 0.22f, 0.27f);
            // For the boss the sphere has a radius of 0.32, flattened to 0.256 in height and
            // centred at y = 0.28, so it peaks at 0.536, well over the body radius of 0.4; z = 0.3
            // keeps it over the shoulders.
            b.Append(Primitives.Sphere(p.BodyRadius * 0.8f, 10, 8), Matrix4x4.CreateScale(1f, 0.8f, 1.2f) * Matrix4x4.CreateTranslation(0, p.BodyRadius * 0.7f, p.BodyLength * 0.25f));
        }
        return b.Faceted().ToMesh("monster_back_" + species.ToString().ToLowerInvariant());
    }
}

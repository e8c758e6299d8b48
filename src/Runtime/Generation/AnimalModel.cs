using System.Numerics;
using Wildpath.Runtime.Animation;
using Wildpath.Runtime.Rendering;
using Wildpath.Runtime.Scenes;
using Wildpath.Runtime.Templates;

namespace Wildpath.Runtime.Generation;

/// <summary>
/// Builds the low-poly animals as a tree of parts with renderers, facing +Z, paws on y = 0:
/// <code>
/// Animal (Animator)
///   Rig                      (at body height; lets clips move the body from 0)
///     Body
///       Head
///         Snout, EarL, EarR, HatAnchor, MaskAnchor
///       LegFL, LegFR, LegBL, LegBR   (pivot at the hip, the leg hangs down)
///       Tail                         (pivot at its root)
/// </code>
/// Every part's rest rotation is zero, so a clip's angles read as "away from rest". The coat parts
/// share one material: changing its texture re-dresses the whole animal. Hats and masks go under the
/// two anchors.
/// </summary>
public static class AnimalModel
{
    public const string HatAnchor = "HatAnchor";
    public const string MaskAnchor = "MaskAnchor";

    /// <summary>The parts that make up the upper body: the head and everything on it.</summary>
    public static readonly IReadOnlyList<string> UpperBody = new[] { "Head", "Snout", "EarL", "EarR", HatAnchor, MaskAnchor };

    public static readonly IReadOnlyList<string> Legs = new[] { "LegFL", "LegFR", "LegBL", "LegBR" };

    private static readonly Color s_dark = new(0.08f, 0.07f, 0.07f);

    /// <summary>
    /// A detached object tree (a prototype: spawn or adopt it to make it run). Pass the shared coat
    /// material and controller the scene uses; without them the animal gets its own.
    /// </summary>
    public static SceneObject Build(AnimalGender gender, Material? coat = null, AnimatorController? controller = null)
    {
        AnimalProportions p = AnimalProportions.For(gender);
        coat ??= new Material(gender == AnimalGender.Male ? "coat_male" : "coat_female", Color.White, null);
        var root = new SceneObject(gender == AnimalGender.Male ? "AnimalMale" : "AnimalFemale");
        Animator animator = root.AddComponent<Animator>();
        animator.Controller = controller ?? AnimalAnimations.CreateController(AnimalAnimations.CreateClips());

        SceneObject rig = Child(root, "Rig", new Vector3(0, p.BodyHeight, 0));
        SceneObject body = Part(rig, "Body", Vector3.Zero, BodyMesh(p), coat);

        float halfLength = p.BodyLength * 0.5f;
        SceneObject head = Part(body, "Head", new Vector3(0, p.BodyRadius * 0.6f + p.NeckRise, halfLength + p.HeadRadius * 0.1f), HeadMesh(p), coat);
        Part(head, "Snout", new Vector3(0, -p.HeadRadius * 0.25f, p.HeadRadius * 0.75f), SnoutMesh(p), coat);
        Mesh ear = EarMesh(p);
        Part(head, "EarL", new Vector3(-p.HeadRadius * 0.55f, p.HeadRadius * 0.7f, -p.HeadRadius * 0.1f), ear, coat);
        Part(head, "EarR", new Vector3(p.HeadRadius * 0.55f, p.HeadRadius * 0.7f, -p.HeadRadius * 0.1f), ear, coat);
        Child(head, HatAnchor, new Vector3(0, p.HeadRadius * 0.9f, 0));
        Child(head, MaskAnchor, new Vector3(0, p.HeadRadius * 0.1f, p.HeadRadius * 0.95f));

        Mesh leg = LegMesh(p);
        float side = p.BodyRadius * 0.6f;
        float hipY = -p.BodyRadius * 0.3f;
        float reach = halfLength - p.BodyRadius * 0.55f;
        Part(body, "LegFL", new Vector3(-side, hipY, reach), leg, coat);
        Part(body, "LegFR", new Vector3(side, hipY, reach), leg, coat);
        Part(body, "LegBL", new Vector3(-side, hipY, -reach), leg, coat);
        Part(body, "LegBR", new Vector3(side, hipY, -reach), leg, coat);
        Part(body, "Tail", new Vector3(0, p.BodyRadius * 0.45f, -halfLength + p.BodyRadius * 0.15f), TailMesh(p), coat);
        return root;
    }

    /// <summary>The same tree as a template, for spawning copies (they share the coat material and controller).</summary>
    public static Template BuildTemplate(AnimalGender gender, Material? coat = null, AnimatorController? controller = null)
    {
        SceneObject root = Build(gender, coat, controller);
        return new Template(root.Name, root);
    }

    private static SceneObject Child(SceneObject parent, string name, Vector3 position)
    {
        var o = new SceneObject(name);
        o.SetParent(parent, keepWorldPosition: false);
        o.Transform.LocalPosition = position;
        return o;
    }

    private static SceneObject Part(SceneObject parent, string name, Vector3 position, Mesh mesh, Material coat)
    {
        SceneObject o = Child(parent, name, position);
        MeshRenderer r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = coat;
        return o;
    }

    // ---- part meshes, each in its part's own space ----

    private static Mesh BodyMesh(AnimalProportions p)
    {
        var b = new MeshBuilder();
        Mesh capsule = Primitives.Capsule(p.BodyRadius, p.BodyLength, 12, 8);
        b.Append(capsule, Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateScale(1f, 0.92f, 1f));
        // A chest ruff that thickens the front of the male and barely shows on the female.
        b.Append(Primitives.Sphere(p.BodyRadius * 1.05f, 10, 8), Matrix4x4.CreateScale(1f, 1.05f, 1.1f) * Matrix4x4.CreateTranslation(0, p.BodyRadius * 0.1f, p.BodyLength * 0.28f));
        // A neck from the shoulders up to where the head sits, so the head does not float.
        var neckBase = new Vector3(0, p.BodyRadius * 0.25f, p.BodyLength * 0.5f - p.BodyRadius * 0.35f);
        var headAt = new Vector3(0, p.BodyRadius * 0.6f + p.NeckRise, p.BodyLength * 0.5f + p.HeadRadius * 0.1f);
        Vector3 neck = headAt - neckBase;
        float neckLength = neck.Length();
        Mesh neckMesh = Primitives.CylinderBuilder(p.BodyRadius * 0.7f, p.HeadRadius * 0.6f, neckLength, 9).ToMesh("neck");
        b.Append(neckMesh, Matrix4x4.CreateRotationX(MathF.Atan2(neck.Z, neck.Y)) * Matrix4x4.CreateTranslation((neckBase + headAt) * 0.5f));
        return b.Faceted().ToMesh("animal_body");
    }

    private static Mesh HeadMesh(AnimalProportions p)
    {
        var b = new MeshBuilder();
        b.Append(Primitives.Sphere(p.HeadRadius, 10, 8), Matrix4x4.CreateScale(0.9f, 0.85f, 1.1f));
        b.Color = s_dark;
        Mesh eye = Primitives.Sphere(p.HeadRadius * 0.12f, 6, 4);
        b.Append(eye, Matrix4x4.CreateTranslation(-p.HeadRadius * 0.42f, p.HeadRadius * 0.28f, p.HeadRadius * 0.78f));
        b.Append(eye, Matrix4x4.CreateTranslation(p.HeadRadius * 0.42f, p.HeadRadius * 0.28f, p.HeadRadius * 0.78f));
        return b.Faceted().ToMesh("animal_head");
    }

    private static Mesh SnoutMesh(AnimalProportions p)
    {
        var b = new MeshBuilder();
        Mesh muzzle = Primitives.CylinderBuilder(p.SnoutRadius, p.SnoutRadius * 0.65f, p.SnoutLength, 8).ToMesh("muzzle");
        b.Append(muzzle, Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 0, p.SnoutLength * 0.5f));
        b.Color = s_dark;
        b.Append(Primitives.Sphere(p.SnoutRadius * 0.45f, 6, 4), Matrix4x4.CreateTranslation(0, p.SnoutRadius * 0.2f, p.SnoutLength));
        return b.Faceted().ToMesh("animal_snout");
    }

    private static Mesh EarMesh(AnimalProportions p)
    {
        var b = new MeshBuilder();
        Mesh ear = Primitives.CylinderBuilder(p.EarRadius, p.EarRadius * p.EarTip, p.EarHeight, 6).ToMesh("ear");
        b.Append(ear, Matrix4x4.CreateScale(1f, 1f, 0.5f) * Matrix4x4.CreateTranslation(0, p.EarHeight * 0.5f, 0));
        return b.Faceted().ToMesh("animal_ear");
    }

    private static Mesh LegMesh(AnimalProportions p)
    {
        float length = p.LegLength;
        var b = new MeshBuilder();
        Mesh leg = Primitives.CylinderBuilder(p.LegRadius * 0.75f, p.LegRadius, length, 7).ToMesh("leg");
        b.Append(leg, Matrix4x4.CreateTranslation(0, -length * 0.5f, 0));
        Mesh paw = Primitives.Sphere(p.LegRadius * 1.1f, 7, 5);
        b.Append(paw, Matrix4x4.CreateScale(1f, 0.6f, 1.4f) * Matrix4x4.CreateTranslation(0, -length + p.LegRadius * 0.66f, p.LegRadius * 0.4f));
        return b.Faceted().ToMesh("animal_leg");
    }

    private static Mesh TailMesh(AnimalProportions p)
    {
        var b = new MeshBuilder();
        Mesh tail = Primitives.CylinderBuilder(p.TailRadius, p.TailRadius * 0.3f, p.TailLength, 7).ToMesh("tail");
        // Built along -Z (straight back), then leant up or down by the animal's tail lift.
        Matrix4x4 back = Matrix4x4.CreateRotationX(-MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 0, -p.TailLength * 0.5f);
        b.Append(tail, back * Matrix4x4.CreateRotationX(p.TailLift * Angles.Deg2Rad));
        return b.Faceted().ToMesh("animal_tail");
    }
}

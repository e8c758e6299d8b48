using System.Numerics;
using Wildpath.Runtime.Generation;
using Wildpath.Runtime.Rendering;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Game.Assets.Animals;

/// <summary>
/// The generated part meshes of one gender, each in its part's own space. Built once per gender and worn
/// by every animal of it, so the renderer can draw a part of a whole pack in one instanced draw. They are
/// never changed after they are built: an animal that needs a different shape gets its own mesh.
/// </summary>
public sealed class AnimalPartMeshes
{
    private static readonly Color s_dark = new(0.08f, 0.07f, 0.07f);

    private static readonly Lazy<AnimalPartMeshes> s_male = new(() => new AnimalPartMeshes(AnimalGender.Male));
    private static readonly Lazy<AnimalPartMeshes> s_female = new(() => new AnimalPartMeshes(AnimalGender.Female));

    private AnimalPartMeshes(AnimalGender gender)
        : this(AnimalProportions.For(gender))
    {
    }

    /// <summary>The parts of any build of the animal shape (the monsters have theirs).</summary>
    internal AnimalPartMeshes(AnimalProportions p)
    {
        Body = BuildBodyMesh(p);
        Head = BuildHeadMesh(p);
        Snout = BuildSnoutMesh(p);
        Ear = BuildEarMesh(p);
        Leg = BuildLegMesh(p);
        Tail = BuildTailMesh(p);
    }

    public Mesh Body { get; }

    public Mesh Head { get; }

    public Mesh Snout { get; }

    /// <summary>Worn by both ears.</summary>
    public Mesh Ear { get; }

    /// <summary>Worn by all four legs.</summary>
    public Mesh Leg { get; }

    public Mesh Tail { get; }

    /// <summary>The shared meshes of a gender (built on first use, safely from any thread).</summary>
    public static AnimalPartMeshes For(AnimalGender gender) => gender == AnimalGender.Male ? s_male.Value : s_female.Value;

    private static Mesh BuildBodyMesh(AnimalProportions p)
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

    private static Mesh BuildHeadMesh(AnimalProportions p)
    {
        var b = new MeshBuilder();
        b.Append(Primitives.Sphere(p.HeadRadius, 10, 8), Matrix4x4.CreateScale(0.9f, 0.85f, 1.1f));
        b.Color = s_dark;
        Mesh eye = Primitives.Sphere(p.HeadRadius * 0.12f, 6, 4);
        b.Append(eye, Matrix4x4.CreateTranslation(-p.HeadRadius * 0.42f, p.HeadRadius * 0.28f, p.HeadRadius * 0.78f));
        b.Append(eye, Matrix4x4.CreateTranslation(p.HeadRadius * 0.42f, p.HeadRadius * 0.28f, p.HeadRadius * 0.78f));
        return b.Faceted().ToMesh("animal_head");
    }

    private static Mesh BuildSnoutMesh(AnimalProportions p)
    {
        var b = new MeshBuilder();
        Mesh muzzle = Primitives.CylinderBuilder(p.SnoutRadius, p.SnoutRadius * 0.65f, p.SnoutLength, 8).ToMesh("muzzle");
        b.Append(muzzle, Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 0, p.SnoutLength * 0.5f));
        b.Color = s_dark;
        b.Append(Primitives.Sphere(p.SnoutRadius * 0.45f, 6, 4), Matrix4x4.CreateTranslation(0, p.SnoutRadius * 0.2f, p.SnoutLength));
        return b.Faceted().ToMesh("animal_snout");
    }

    private static Mesh BuildEarMesh(AnimalProportions p)
    {
        var b = new MeshBuilder();
        Mesh ear = Primitives.CylinderBuilder(p.EarRadius, p.EarRadius * p.EarTip, p.EarHeight, 6).ToMesh("ear");
        b.Append(ear, Matrix4x4.CreateScale(1f, 1f, 0.5f) * Matrix4x4.CreateTranslation(0, p.EarHeight * 0.5f, 0));
        return b.Faceted().ToMesh("animal_ear");
    }

    private static Mesh BuildLegMesh(AnimalProportions p)
    {
        float length = p.LegLength;
        var b = new MeshBuilder();
        Mesh leg = Primitives.CylinderBuilder(p.LegRadius * 0.75f, p.LegRadius, length, 7).ToMesh("leg");
        b.Append(leg, Matrix4x4.CreateTranslation(0, -length * 0.5f, 0));
        Mesh paw = Primitives.Sphere(p.LegRadius * 1.1f, 7, 5);
        b.Append(paw, Matrix4x4.CreateScale(1f, 0.6f, 1.4f) * Matrix4x4.CreateTranslation(0, -length + p.LegRadius * 0.66f, p.LegRadius * 0.4f));
        return b.Faceted().ToMesh("animal_leg");
    }

    private static Mesh BuildTailMesh(AnimalProportions p)
    {
        var b = new MeshBuilder();
        Mesh tail = Primitives.CylinderBuilder(p.TailRadius, p.TailRadius * 0.3f, p.TailLength, 7).ToMesh("tail");
        // Built along -Z (straight back), then leant up or down by the animal's tail lift.
        Matrix4x4 back = Matrix4x4.CreateRotationX(-MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 0, -p.TailLength * 0.5f);
        b.Append(tail, back * Matrix4x4.CreateRotationX(p.TailLift * Angles.Deg2Rad));
        return b.Faceted().ToMesh("animal_tail");
    }
}

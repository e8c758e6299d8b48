using System.Numerics;
using Wildpath.Runtime.Generation;
using Wildpath.Runtime.Rendering;

namespace Wildpath.Game.Assets.Animals;

/// <summary>
/// The hats and face masks each animal can wear, made in code and measured from the animal's own head,
/// so a hat sits between the ears and a mask over the eyes of either animal. Item 0 of each is "none"
/// (no mesh). Meshes carry their colours; they are built once per gender and shared, like the parts.
/// A hat's mesh is in the space of <see cref="AnimalModel.HatAnchor"/>, a mask's in that of
/// <see cref="AnimalModel.MaskAnchor"/>.
/// </summary>
public sealed class AnimalOutfits
{
    /// <summary>Hats per animal, item 0 (none) included.</summary>
    public const int HatCount = 6;

    /// <summary>Face masks per animal, item 0 (none) included.</summary>
    public const int MaskCount = 5;

    /// <summary>What each hat is, by item: the names of its icon ("hat_N") say the same.</summary>
    public static readonly IReadOnlyList<string> HatNames = new[] { "none", "cap", "top hat", "crown", "straw hat", "party hat" };

    public static readonly IReadOnlyList<string> MaskNames = new[] { "none", "bandit mask", "sunglasses", "goggles", "bandana" };

    private static readonly Lazy<AnimalOutfits> s_male = new(() => new AnimalOutfits(AnimalGender.Male));
    private static readonly Lazy<AnimalOutfits> s_female = new(() => new AnimalOutfits(AnimalGender.Female));

    private AnimalOutfits(AnimalGender gender)
    {
        AnimalProportions p = AnimalProportions.For(gender);
        float r = p.HeadRadius;
        Hats = new Mesh?[] { null, Cap(r), TopHat(r), Crown(r), StrawHat(r), PartyHat(r) };
        Masks = new Mesh?[] { null, BanditMask(r), Sunglasses(r), Goggles(r), Bandana(p) };
    }

    /// <summary>Item i's mesh; entry 0 is null (nothing worn).</summary>
    public IReadOnlyList<Mesh?> Hats { get; }

    public IReadOnlyList<Mesh?> Masks { get; }

    public static AnimalOutfits For(AnimalGender gender) => gender == AnimalGender.Male ? s_male.Value : s_female.Value;

    /// <summary>The object names of the items under their anchors: "Hat0" .. "Hat5", "Mask0" .. "Mask4".</summary>
    public static string HatObject(int index) => "Hat" + index.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static string MaskObject(int index) => "Mask" + index.ToString(System.Globalization.CultureInfo.InvariantCulture);

    // The head is a sphere of radius r squashed to (0.9, 0.85, 1.1); the hat anchor is 0.9 r above its
    // centre, just above the crown of the head, so a hat's base is at about y = -0.1 r here.

    private static Mesh Cap(float r)
    {
        var b = new MeshBuilder { Color = new Color(0.85f, 0.15f, 0.12f) };
        b.Append(Primitives.Sphere(r * 0.72f, 12, 8), Matrix4x4.CreateScale(1f, 0.55f, 1f) * Matrix4x4.CreateTranslation(0, -r * 0.12f, 0));
        b.Color = new Color(0.95f, 0.95f, 0.92f);
        b.Append(Primitives.Box(new Vector3(r * 0.95f, r * 0.06f, r * 0.7f)), Matrix4x4.CreateTranslation(0, -r * 0.12f, r * 0.75f));
        b.Append(Primitives.Sphere(r * 0.1f, 6, 4), Matrix4x4.CreateTranslation(0, r * 0.27f, 0));
        return b.Faceted().ToMesh("hat_cap");
    }

    private static Mesh TopHat(float r)
    {
        var b = new MeshBuilder { Color = new Color(0.1f, 0.1f, 0.12f) };
        b.Append(Primitives.CylinderBuilder(r * 0.8f, r * 0.8f, r * 0.07f, 16).ToMesh("brim"), Matrix4x4.CreateTranslation(0, -r * 0.05f, 0));
        b.Append(Primitives.CylinderBuilder(r * 0.45f, r * 0.5f, r * 0.95f, 14).ToMesh("crown"), Matrix4x4.CreateTranslation(0, r * 0.45f, 0));
        b.Color = new Color(0.7f, 0.12f, 0.15f);
        b.Append(Primitives.CylinderBuilder(r * 0.47f, r * 0.47f, r * 0.16f, 14).ToMesh("band"), Matrix4x4.CreateTranslation(0, r * 0.1f, 0));
        return b.Faceted().ToMesh("hat_top");
    }

    private static Mesh Crown(float r)
    {
        var gold = new Color(0.98f, 0.78f, 0.18f);
        var b = new MeshBuilder { Color = gold };
        b.Append(Primitives.CylinderBuilder(r * 0.52f, r * 0.56f, r * 0.3f, 16).ToMesh("ring"), Matrix4x4.CreateTranslation(0, r * 0.05f, 0));
        for (int i = 0; i < 5; i++)
        {
            float a = i * MathF.Tau / 5f;
            var at = new Vector3(MathF.Sin(a) * r * 0.45f, r * 0.35f, MathF.Cos(a) * r * 0.45f);
            b.Color = gold;
            b.Append(Primitives.Cone(r * 0.13f, r * 0.3f, 6), Matrix4x4.CreateTranslation(at));
            b.Color = i % 2 == 0 ? new Color(0.85f, 0.1f, 0.2f) : new Color(0.15f, 0.4f, 0.9f);
            b.Append(Primitives.Sphere(r * 0.07f, 6, 4), Matrix4x4.CreateTranslation(at.X * 1.2f, r * 0.08f, at.Z * 1.2f));
        }
        return b.Faceted().ToMesh("hat_crown");
    }

    private static Mesh StrawHat(float r)
    {
        var straw = new Color(0.93f, 0.8f, 0.45f);
        var b = new MeshBuilder { Color = straw };
        b.Append(Primitives.CylinderBuilder(r * 1.15f, r * 1.05f, r * 0.06f, 20).ToMesh("brim"), Matrix4x4.CreateTranslation(0, -r * 0.05f, 0));
        b.Append(Primitives.CylinderBuilder(r * 0.6f, r * 0.45f, r * 0.4f, 16).ToMesh("crown"), Matrix4x4.CreateTranslation(0, r * 0.18f, 0));
        b.Color = new Color(0.3f, 0.55f, 0.25f);
        b.Append(Primitives.CylinderBuilder(r * 0.59f, r * 0.57f, r * 0.1f, 16).ToMesh("ribbon"), Matrix4x4.CreateTranslation(0, r * 0.05f, 0));
        return b.Faceted().ToMesh("hat_straw");
    }

    private static Mesh PartyHat(float r)
    {
        var b = new MeshBuilder { Color = new Color(0.3f, 0.75f, 0.95f) };
        b.Append(Primitives.Cone(r * 0.4f, r * 1.0f, 12), Matrix4x4.CreateTranslation(0, r * 0.4f, 0));
        b.Color = new Color(1f, 0.85f, 0.2f);
        b.Append(Primitives.Sphere(r * 0.15f, 8, 6), Matrix4x4.CreateTranslation(0, r * 0.95f, 0));
        b.Color = new Color(0.95f, 0.3f, 0.6f);
        b.Append(Primitives.CylinderBuilder(r * 0.33f, r * 0.3f, r * 0.08f, 12).ToMesh("stripe"), Matrix4x4.CreateTranslation(0, r * 0.2f, 0));
        return b.Faceted().ToMesh("hat_party");
    }

    // The mask anchor is 0.1 r above the head's centre and 0.95 r in front of it; the eyes are at
    // (+-0.42 r, 0.28 r, 0.78 r) from the centre, so here at about (+-0.42 r, 0.18 r, -0.17 r).

    private static Mesh BanditMask(float r)
    {
        var b = new MeshBuilder { Color = new Color(0.08f, 0.08f, 0.1f) };
        b.Append(Primitives.Box(new Vector3(r * 1.5f, r * 0.26f, r * 0.25f)), Matrix4x4.CreateTranslation(0, r * 0.18f, -r * 0.05f));
        b.Append(Primitives.Box(new Vector3(r * 0.2f, r * 0.12f, r * 0.4f)), Matrix4x4.CreateRotationY(0.5f) * Matrix4x4.CreateTranslation(-r * 0.75f, r * 0.15f, -r * 0.3f));
        b.Append(Primitives.Box(new Vector3(r * 0.2f, r * 0.12f, r * 0.4f)), Matrix4x4.CreateRotationY(-0.3f) * Matrix4x4.CreateTranslation(-r * 0.78f, r * 0.1f, -r * 0.35f));
        return b.Faceted().ToMesh("mask_bandit");
    }

    private static Mesh Sunglasses(float r)
    {
        var b = new MeshBuilder { Color = new Color(0.05f, 0.05f, 0.08f) };
        Matrix4x4 facing = Matrix4x4.CreateRotationX(MathF.PI / 2);
        Mesh lens = Primitives.CylinderBuilder(r * 0.22f, r * 0.22f, r * 0.06f, 12).ToMesh("lens");
        b.Append(lens, facing * Matrix4x4.CreateTranslation(-r * 0.4f, r * 0.2f, 0));
        b.Append(lens, facing * Matrix4x4.CreateTranslation(r * 0.4f, r * 0.2f, 0));
        b.Color = new Color(0.9f, 0.75f, 0.2f);
        b.Append(Primitives.Box(new Vector3(r * 0.4f, r * 0.05f, r * 0.05f)), Matrix4x4.CreateTranslation(0, r * 0.26f, 0));
        b.Append(Primitives.Box(new Vector3(r * 0.05f, r * 0.05f, r * 0.7f)), Matrix4x4.CreateTranslation(-r * 0.64f, r * 0.24f, -r * 0.35f));
        b.Append(Primitives.Box(new Vector3(r * 0.05f, r * 0.05f, r * 0.7f)), Matrix4x4.CreateTranslation(r * 0.64f, r * 0.24f, -r * 0.35f));
        return b.Faceted().ToMesh("mask_sunglasses");
    }

    private static Mesh Goggles(float r)
    {
        var b = new MeshBuilder { Color = new Color(0.45f, 0.3f, 0.18f) };
        // A strap right round the head at eye height.
        b.Append(Primitives.CylinderBuilder(r * 0.98f, r * 0.98f, r * 0.14f, 18).ToMesh("strap"), Matrix4x4.CreateScale(0.92f, 1f, 1.12f) * Matrix4x4.CreateTranslation(0, r * 0.2f, -r * 0.95f));
        Matrix4x4 facing = Matrix4x4.CreateRotationX(MathF.PI / 2);
        b.Color = new Color(0.75f, 0.75f, 0.78f);
        Mesh rim = Primitives.CylinderBuilder(r * 0.27f, r * 0.24f, r * 0.16f, 12).ToMesh("rim");
        b.Append(rim, facing * Matrix4x4.CreateTranslation(-r * 0.38f, r * 0.2f, 0));
        b.Append(rim, facing * Matrix4x4.CreateTranslation(r * 0.38f, r * 0.2f, 0));
        b.Color = new Color(0.35f, 0.8f, 0.9f);
        Mesh glass = Primitives.CylinderBuilder(r * 0.2f, r * 0.2f, r * 0.05f, 12).ToMesh("glass");
        b.Append(glass, facing * Matrix4x4.CreateTranslation(-r * 0.38f, r * 0.2f, r * 0.07f));
        b.Append(glass, facing * Matrix4x4.CreateTranslation(r * 0.38f, r * 0.2f, r * 0.07f));
        return b.Faceted().ToMesh("mask_goggles");
    }

    // Round the muzzle, below the eyes: the snout starts 0.25 r below the head's centre, 0.75 r in front.
    private static Mesh Bandana(AnimalProportions p)
    {
        float r = p.HeadRadius;
        var b = new MeshBuilder { Color = new Color(0.2f, 0.35f, 0.85f) };
        Mesh wrap = Primitives.CylinderBuilder(p.SnoutRadius * 1.45f, p.SnoutRadius * 1.3f, p.SnoutLength * 0.55f, 12).ToMesh("wrap");
        b.Append(wrap, Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, -r * 0.35f, -r * 0.1f + p.SnoutLength * 0.2f));
        b.Append(Primitives.Cone(p.SnoutRadius * 1.1f, r * 0.4f, 8), Matrix4x4.CreateRotationX(MathF.PI) * Matrix4x4.CreateTranslation(0, -r * 0.55f - p.SnoutRadius, -r * 0.05f));
        b.Color = Color.White;
        b.Append(Primitives.Sphere(r * 0.05f, 5, 4), Matrix4x4.CreateTranslation(r * 0.1f, -r * 0.3f + p.SnoutRadius * 0.9f, p.SnoutLength * 0.3f));
        b.Append(Primitives.Sphere(r * 0.05f, 5, 4), Matrix4x4.CreateTranslation(-r * 0.12f, -r * 0.42f + p.SnoutRadius * 0.9f, p.SnoutLength * 0.35f));
        return b.Faceted().ToMesh("mask_bandana");
    }
}

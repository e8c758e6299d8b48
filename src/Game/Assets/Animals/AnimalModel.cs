using System.Numerics;
using Wildpath.Runtime.Animation;
using Wildpath.Runtime.Generation;
using Wildpath.Runtime.Rendering;
using Wildpath.Runtime.Scenes;
using Wildpath.Runtime.Templates;

namespace Wildpath.Game.Assets.Animals;

/// <summary>
/// Builds the low-poly animals as a tree of parts with renderers, facing +Z, paws on y = 0:
/// <code>
/// Animal (Animator)
///   Rig                      (at body height; lets clips move the body from 0)
///     Body
///       Head
///         Snout, EarL, EarR
///         HatAnchor  / Hat0 .. Hat5     (the hats, all hidden; item 0 is none)
///         MaskAnchor / Mask0 .. Mask4   (the face masks, all hidden; item 0 is none)
///       LegFL, LegFR, LegBL, LegBR   (pivot at the hip, the leg hangs down)
///       Tail                         (pivot at its root)
/// </code>
/// Every part's rest rotation is zero, so a clip's angles read as "away from rest". The coat parts
/// share one material: changing its texture re-dresses the whole animal. The hats and masks of
/// <see cref="AnimalOutfits"/> wait hidden under the two anchors; wearing one is showing it.
/// </summary>
public static class AnimalModel
{
    public const string HatAnchor = "HatAnchor";
    public const string MaskAnchor = "MaskAnchor";

    /// <summary>The parts that make up the upper body: the head and everything on it.</summary>
    public static readonly IReadOnlyList<string> UpperBody = new[] { "Head", "Snout", "EarL", "EarR", HatAnchor, MaskAnchor };

    public static readonly IReadOnlyList<string> Legs = new[] { "LegFL", "LegFR", "LegBL", "LegBR" };

    /// <summary>
    /// A detached object tree (a prototype: spawn or adopt it to make it run). Pass the shared coat
    /// material and controller the scene uses; without them the animal gets its own.
    /// </summary>
    public static SceneObject Build(AnimalGender gender, Material? coat = null, AnimatorController? controller = null, Material? outfit = null)
    {
        coat ??= new Material(gender == AnimalGender.Male ? "coat_male" : "coat_female", Color.White, null);
        outfit ??= new Material("outfit", Color.White, null);
        SceneObject root = Build(gender == AnimalGender.Male ? "AnimalMale" : "AnimalFemale", AnimalProportions.For(gender), AnimalPartMeshes.For(gender), coat, controller);
        // The player's two animals carry their hats and masks; the monsters built on the same tree do not.
        AnimalOutfits outfits = AnimalOutfits.For(gender);
        SceneObject hats = FindDeep(root, HatAnchor)!;
        SceneObject masks = FindDeep(root, MaskAnchor)!;
        for (int i = 0; i < AnimalOutfits.HatCount; i++)
        {
            Item(hats, AnimalOutfits.HatObject(i), outfits.Hats[i], outfit);
        }
        for (int i = 0; i < AnimalOutfits.MaskCount; i++)
        {
            Item(masks, AnimalOutfits.MaskObject(i), outfits.Masks[i], outfit);
        }
        return root;
    }

    /// <summary>The same tree for any proportions: the monsters are built on it, so every clip fits them.</summary>
    internal static SceneObject Build(string name, AnimalProportions p, AnimalPartMeshes parts, Material coat, AnimatorController? controller)
    {
        var root = new SceneObject(name);
        Animator animator = root.AddComponent<Animator>();
        animator.Controller = controller ?? AnimalAnimations.CreateController(AnimalAnimations.CreateClips());

        SceneObject rig = Child(root, "Rig", new Vector3(0, p.BodyHeight, 0));
        SceneObject body = Part(rig, "Body", Vector3.Zero, parts.Body, coat);

        float halfLength = p.BodyLength * 0.5f;
        SceneObject head = Part(body, "Head", new Vector3(0, p.BodyRadius * 0.6f + p.NeckRise, halfLength + p.HeadRadius * 0.1f), parts.Head, coat);
        Part(head, "Snout", new Vector3(0, -p.HeadRadius * 0.25f, p.HeadRadius * 0.75f), parts.Snout, coat);
        Part(head, "EarL", new Vector3(-p.HeadRadius * 0.55f, p.HeadRadius * 0.7f, -p.HeadRadius * 0.1f), parts.Ear, coat);
        Part(head, "EarR", new Vector3(p.HeadRadius * 0.55f, p.HeadRadius * 0.7f, -p.HeadRadius * 0.1f), parts.Ear, coat);
        Child(head, HatAnchor, new Vector3(0, p.HeadRadius * 0.9f, 0));
        Child(head, MaskAnchor, new Vector3(0, p.HeadRadius * 0.1f, p.HeadRadius * 0.95f));

        float side = p.BodyRadius * 0.6f;
        float hipY = -p.BodyRadius * 0.3f;
        float reach = halfLength - p.BodyRadius * 0.55f;
        Part(body, "LegFL", new Vector3(-side, hipY, reach), parts.Leg, coat);
        Part(body, "LegFR", new Vector3(side, hipY, reach), parts.Leg, coat);
        Part(body, "LegBL", new Vector3(-side, hipY, -reach), parts.Leg, coat);
        Part(body, "LegBR", new Vector3(side, hipY, -reach), parts.Leg, coat);
        Part(body, "Tail", new Vector3(0, p.BodyRadius * 0.45f, -halfLength + p.BodyRadius * 0.15f), parts.Tail, coat);
        return root;
    }

    /// <summary>The same tree as a template, for spawning copies (they share the coat material and controller).</summary>
    public static Template BuildTemplate(AnimalGender gender, Material? coat = null, AnimatorController? controller = null)
    {
        SceneObject root = Build(gender, coat, controller);
        return new Template(root.Name, root);
    }

    internal static SceneObject Child(SceneObject parent, string name, Vector3 position)
    {
        var o = new SceneObject(name);
        o.SetParent(parent, keepWorldPosition: false);
        o.Transform.LocalPosition = position;
        return o;
    }

    // Item 0 is an empty object, so "wearing nothing" is showing something like every other item.
    private static void Item(SceneObject anchor, string name, Mesh? mesh, Material material)
    {
        SceneObject o = mesh == null ? Child(anchor, name, Vector3.Zero) : Part(anchor, name, Vector3.Zero, mesh, material);
        o.SetActive(false);
    }

    /// <summary>The hats (or masks) of a built animal in item order, or none when it has no such anchor.</summary>
    public static SceneObject[] Items(SceneObject animal, string anchor)
    {
        SceneObject? at = FindDeep(animal, anchor);
        return at == null ? Array.Empty<SceneObject>() : at.Children.ToArray();
    }

    private static SceneObject? FindDeep(SceneObject o, string name)
    {
        foreach (SceneObject child in o.Children)
        {
            if (child.Name == name)
            {
                return child;
            }
            if (FindDeep(child, name) is SceneObject found)
            {
                return found;
            }
        }
        return null;
    }

    internal static SceneObject Part(SceneObject parent, string name, Vector3 position, Mesh mesh, Material coat)
    {
        SceneObject o = Child(parent, name, position);
        MeshRenderer r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = coat;
        return o;
    }
}

using Wildpath.Game.Assets.Animals;
using Wildpath.Game.Assets.Meshes;
using Wildpath.Game.Assets.Textures;
using Wildpath.Runtime.Animation;
using Wildpath.Runtime.Assets;
using Wildpath.Runtime.Rendering;

namespace Wildpath.Game.Assets.Materials;

/// <summary>
/// Puts everything made in code into a game's asset registry, made on first request and then shared:
/// "mesh:NAME" and "texture:NAME" from the catalogues, "sprite:NAME" over the texture of the same name
/// (sliced where it has borders), "material:NAME" (coat_male, coat_female, terrain, props, aim,
/// particle, and "tint_RRGGBB" in any plain colour), "anim:NAME" the animals' clips and "controller:animal" their controller.
/// </summary>
public static class GeneratedAssets
{
    public static readonly IReadOnlyList<string> MaterialNames = new[] { "coat_male", "coat_female", "terrain", "props", "aim", "particle" };

    public const string TintPrefix = "tint_";

    public static void Register(AssetRegistry assets)
    {
        assets.RegisterFactory("mesh", name => GeneratedMeshes.All.TryGetValue(name, out Func<Mesh>? make) ? make() : null);
        assets.RegisterFactory("texture", name => GeneratedTextures.All.TryGetValue(name, out Func<Texture>? make) ? make() : null);
        assets.RegisterFactory("sprite", name => assets.Get<Texture>("texture", name) is { } t ? GeneratedTextures.SpriteOf(name, t) : null);
        assets.RegisterFactory("material", name => MakeMaterial(assets, name));

        // One set of clips per game, shared by the controller and by whoever names a clip.
        Dictionary<string, AnimationClipData>? clips = null;
        Dictionary<string, AnimationClipData> Clips() => clips ??= AnimalAnimations.CreateClips();
        assets.RegisterFactory("anim", name => Clips().GetValueOrDefault(name));
        assets.RegisterFactory("controller", name => name == "animal" ? AnimalAnimations.CreateController(Clips()) : null);
    }

    private static Material? MakeMaterial(AssetRegistry assets, string name) => name switch
    {
        "coat_male" or "coat_female" => new Material(name, Color.White, assets.Get<Texture>("texture", "coat_plain")),
        "terrain" or "props" => new Material(name, Color.White),
        "aim" => new Material(name, new Color(0.2f, 1f, 0.3f, 0.8f), assets.Get<Texture>("texture", "aim_circle")) { Transparent = true, Unlit = true },
        "particle" => new Material(name, Color.White, assets.Get<Texture>("texture", "particle")) { Transparent = true, Unlit = true },
        // A plain colour for level props: "tint_RRGGBB" (wood, stone, water, berries ...).
        _ when name.StartsWith(TintPrefix, StringComparison.Ordinal) && Color.TryParseHex("#" + name[TintPrefix.Length..], out Color tint)
            => new Material(name, tint),
        _ => null,
    };
}

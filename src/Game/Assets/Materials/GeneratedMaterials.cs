using Wildpath.Runtime.Assets;
using Wildpath.Runtime.Rendering;

namespace Wildpath.Game.Assets.Materials;

/// <summary>
/// The game's materials, one per game, made on first request: "material:NAME" for coat_male,
/// coat_female, terrain, props, aim, checkpoint (the markers of the checkpoints, whose colour follows
/// the player's marker palette) and particle, and "tint_RRGGBB" in any plain colour. A material
/// with a texture takes the registry's texture of that name, so it shares the pixels content sees.
/// </summary>
public static class GeneratedMaterials
{
    public static readonly IReadOnlyList<string> MaterialNames = new[] { "coat_male", "coat_female", "outfit", "terrain", "props", "aim", "checkpoint", "particle" };

    public const string TintPrefix = "tint_";

    /// <summary>The checkpoint markers' colour before the palette is applied: the usual green, see-through.</summary>
    public static readonly Color CheckpointColour = new(0.2f, 1f, 0.3f, 0.8f);

    public static void Register(AssetRegistry assets)
    {
        foreach (string name in MaterialNames)
        {
            assets.Define("material", name, () => MakeMaterial(assets, name)!);
        }
        assets.RegisterFactory("material", name => MakeMaterial(assets, name));
    }

    private static Material? MakeMaterial(AssetRegistry assets, string name) => name switch
    {
        "coat_male" or "coat_female" => new Material(name, Color.White, assets.Get<Texture>("texture", "coat_plain")),
        // Hats, masks and props carry their colours in their meshes.
        "outfit" or "terrain" or "props" => new Material(name, Color.White),
        "aim" => new Material(name, new Color(0.2f, 1f, 0.3f, 0.8f), assets.Get<Texture>("texture", "aim_circle")) { Transparent = true, Unlit = true },
        "checkpoint" => new Material(name, CheckpointColour, assets.Get<Texture>("texture", "aim_circle")) { Transparent = true, Unlit = true },
        "particle" => new Material(name, Color.White, assets.Get<Texture>("texture", "particle")) { Transparent = true, Unlit = true },
        // A plain colour for level props: "tint_RRGGBB" (wood, stone, water, berries ...).
        _ when name.StartsWith(TintPrefix, StringComparison.Ordinal) && Color.TryParseHex("#" + name[TintPrefix.Length..], out Color tint)
            => new Material(name, tint),
        _ => null,
    };
}

using Wildpath.Game.Assets.Animals;
using Wildpath.Game.Assets.Materials;
using Wildpath.Game.Assets.Meshes;
using Wildpath.Game.Assets.Sounds;
using Wildpath.Game.Assets.Textures;
using Wildpath.Runtime;
using Wildpath.Runtime.Rendering;

namespace Wildpath.Game.Assets;

/// <summary>
/// The assets made in code that content files name ("mesh:rock", "clip:Win", "sprite:lock" ...): each
/// kind has its catalogue in a folder beside this file, which names its assets in the game's registry.
/// </summary>
public static class GameAssets
{
    public const string MinimapTexture = "minimap";

    public static void Register(GameInstance game)
    {
        GeneratedMeshes.Register(game.Assets);
        GeneratedTextures.Register(game.Assets);
        GeneratedMaterials.Register(game.Assets);
        AnimalAssets.Register(game.Assets);
        GeneratedSounds.Register(game.Assets);
        // What the minimap camera sees, shown by the minimap on the HUD; one per game.
        game.Assets.Register("texture", MinimapTexture, new Texture(MinimapTexture, 256, 256) { IsRenderTarget = true });
    }
}

using Wildpath.Runtime;
using Wildpath.Runtime.Audio;
using Wildpath.Runtime.Generation;

namespace Wildpath.Game;

/// <summary>The assets made in code that content files name ("mesh:rock", "clip:Win", ...).</summary>
public static class GameAssets
{
    public static void Register(GameInstance game)
    {
        game.Assets.RegisterFactory("mesh", name => GeneratedMeshes.All.TryGetValue(name, out Func<Runtime.Rendering.Mesh>? make) ? make() : null);
        GeneratedSounds.Register(game.Assets);
    }
}

using Wildpath.Runtime;
using Wildpath.Runtime.Audio;
using Wildpath.Runtime.Generation;

namespace Wildpath.Game;

/// <summary>The assets made in code that content files name ("mesh:rock", "clip:Win", "sprite:lock" ...).</summary>
public static class GameAssets
{
    public static void Register(GameInstance game)
    {
        GeneratedAssets.Register(game.Assets);
        GeneratedSounds.Register(game.Assets);
    }
}

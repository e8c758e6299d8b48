using Wildpath.Game.Assets;
using Wildpath.Game.Frontend;
using Wildpath.Runtime;

namespace Wildpath.Game;

/// <summary>Makes a game instance ready to run Wildpath: its components, assets and content.</summary>
public static class WildpathGame
{
    public const string FirstScene = SceneNames.MainMenu;

    public static GameInstance Create(GameOptions options)
    {
        ProcessWide.Reset();
        options.ContentDirectory ??= FindContentDirectory(AppContext.BaseDirectory);
        var game = new GameInstance(options);
        game.Content.Types.AddAssembly(GameAssembly.Assembly);
        GameAssets.Register(game);
        SaveProblemNotice.AddTo(game);
        return game;
    }

    /// <summary>The content folder next to the program, or in a folder above it that holds the solution.</summary>
    public static string? FindContentDirectory(string start)
    {
        for (DirectoryInfo? dir = new(start); dir != null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(Path.Combine(candidate, "scenes")))
            {
                return candidate;
            }
        }
        return null;
    }
}

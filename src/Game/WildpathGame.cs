using Wildpath.Game.Assets;
using Wildpath.Game.Frontend;
using Wildpath.Game.Platform;
using Wildpath.Runtime;

namespace Wildpath.Game;

/// <summary>Makes a game instance ready to run Wildpath: its components, assets and content.</summary>
public static class WildpathGame
{
    public const string FirstScene = SceneNames.MainMenu;

    public static GameInstance Create(GameOptions options)
    {
        ProcessWide.Reset();
        // The sounds are made once per process, off the frame: the menu and the levels only wait for what is not made yet.
        Assets.Sounds.GeneratedSounds.StartMaking();
        options.ContentDirectory ??= FindContentDirectory(AppContext.BaseDirectory);
        // The build's ids first: the store pages are part of the options the game is made with.
        var buildLines = new List<string>();
        BuildValues build = BuildFile.Read(BuildFile.PathIn(options.ContentDirectory), Environment.GetEnvironmentVariable, buildLines.Add);
        BuildFile.ApplyTo(options, build);
        var game = new GameInstance(options);
        BuildFile.Use(game, build);
        buildLines.ForEach(game.Log.Warn);
        game.Content.Types.AddAssembly(GameAssembly.Assembly);
        GameAssets.Register(game);
        SaveProblemNotice.AddTo(game);
        // The host opens its window the way the player last set it in the game, if ever.
        Frontend.Settings.PlayerSettings.Of(game).ApplySavedToWindow();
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

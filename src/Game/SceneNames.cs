namespace Wildpath.Game;

/// <summary>
/// The game's scenes by the names their content files have (content/scenes/NAME.json). Buttons in
/// content open some of them by these names too.
/// </summary>
public static class SceneNames
{
    public const string MainMenu = "MainMenu";

    /// <summary>The menu as the level's home buttons open it.</summary>
    public const string Menu = "Menu";

    public const string LevelSelection = "levelselecion";

    public const string Loading = "Loading";

    /// <summary>The level scene: one root per level, the one numbered by <see cref="SavedKeys.Level"/> is played.</summary>
    public const string Level = "1";

    /// <summary>The prize and sharing panels on their own, until the main menu takes them in.</summary>
    public const string Prizes = "Prizes";
}

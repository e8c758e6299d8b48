using Wildpath.Game;
using Wildpath.Runtime;

namespace Wildpath.Desktop.Hosting;

/// <summary>What the window adds to a new game before its first scene: the scenes it can open.</summary>
internal static class DesktopGameSetup
{
    public static void Configure(GameInstance game)
    {
        Demo.DemoScene.Register(game);
        game.Addresses.Handler = Platform.BrowserOpener.Open;
        // The window's own clipboard (GLFW owns the selection while the window is open).
        game.Clipboard.Handler = text =>
        {
            Raylib_cs.Raylib.SetClipboardText(text);
            return true;
        };
    }

    /// <summary>The main menu when the game has one, else the demo scene.</summary>
    public static string FirstScene(GameInstance game) =>
        game.Scenes.Exists(WildpathGame.FirstScene) ? WildpathGame.FirstScene : Demo.DemoScene.Name;
}

using Wildpath.Runtime.Scenes;

namespace Wildpath.Game.Frontend.Menu;

/// <summary>The yes button of an exit prompt.</summary>
public class exitgame : Component
{
    public void exityes() => Game.Quit();
}

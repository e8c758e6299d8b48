using Wildpath.Runtime.Scenes;

namespace Wildpath.Game.Frontend;

/// <summary>A button's way to another screen: opens the scene it is given by name.</summary>
public class SceneOpener : Component
{
    public void Open(string sceneName)
    {
        if (!Game.Scenes.Exists(sceneName))
        {
            LogWarning($"There is no scene '{sceneName}' to open");
            return;
        }
        Game.Scenes.Load(sceneName);
    }
}

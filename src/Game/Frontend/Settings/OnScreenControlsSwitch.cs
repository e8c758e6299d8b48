using Wildpath.Runtime.Scenes;

namespace Wildpath.Game.Frontend.Settings;

/// <summary>
/// On the level's controls canvas: shows its on-screen stick and buttons when the player has them on in
/// the settings, and otherwise <see cref="Hints"/>, the keys or pad buttons of each action. Follows the
/// setting at once, also when it is changed from the pause panel.
/// </summary>
public class OnScreenControlsSwitch : Component
{
    public SceneObject? Hints;

    private bool? _shown;

    protected override void BeforeFirstFrame() => Apply();

    protected override void Tick() => Apply();

    private void Apply()
    {
        bool on = PlayerSettings.Of(Game).OnScreenControls;
        if (_shown == on)
        {
            return;
        }
        _shown = on;
        foreach (SceneObject child in SceneObject.Children)
        {
            child.SetActive(child == Hints ? !on : on);
        }
    }
}

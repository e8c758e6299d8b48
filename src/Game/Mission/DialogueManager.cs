using Wildpath.Runtime.Scenes;
using Wildpath.Runtime.UI;

namespace Wildpath.Game.Mission;

/// <summary>
/// Held by the level root: the level's dialogue box. An event's dialogue step that names no box of
/// its own uses this one, so a level's elders and signposts all speak in the same place. While the box
/// is up the on-screen controls and the skill bar give way to it (the speaker holds the animal anyway),
/// and come back when it closes, however the talk ended.
/// </summary>
public class DialogueManager : Component
{
    public SceneObject? DialogueBox;
    public Text? NameText;
    public Text? LineText;

    private LevelManager? _level;
    private bool _hidControls;

    protected override void BeforeFirstFrame() => _level = GetComponent<LevelManager>();

    protected override void Tick()
    {
        bool speaking = DialogueBox is { IsDestroyed: false } box && box.ActiveInHierarchy;
        if (speaking == _hidControls)
        {
            return;
        }
        _hidControls = speaking;
        HUD_PopupManager? hud = _level?.hudPopupManager;
        if (speaking)
        {
            hud?.onhideControl();
        }
        else if (_level is { IsOver: false })
        {
            hud?.onshowcontrol();
        }
    }
}

using Wildpath.Runtime.Scenes;
using Wildpath.Runtime.UI;

namespace Wildpath.Game.Mission;

/// <summary>
/// Held by the level root: the level's dialogue box. An event's dialogue step that names no box of
/// its own uses this one, so a level's elders and signposts all speak in the same place.
/// </summary>
public class DialogueManager : Component
{
    public SceneObject? DialogueBox;
    public Text? NameText;
    public Text? LineText;
}

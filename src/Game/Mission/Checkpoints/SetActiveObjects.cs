using Wildpath.Runtime.Scenes;

namespace Wildpath.Game.Mission.Checkpoints;

/// <summary>One object a switching checkpoint shows or hides.</summary>
[Serializable]
public class SetActiveObjects
{
    public SceneObject? gameObject;
    public bool state;
}

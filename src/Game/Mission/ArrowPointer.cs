using Wildpath.Runtime.Scenes;

namespace Wildpath.Game.Mission;

/// <summary>Turns its object (an arrow over the animal) to point at the active checkpoint; with none it keeps its direction.</summary>
public class ArrowPointer : Component
{
    protected override void Tick()
    {
        SceneObject? target = Game.FindWithTag(Tags.ActiveCheckpoint);
        if (target != null)
        {
            Transform.LookAt(target.Transform.Position);
        }
    }
}

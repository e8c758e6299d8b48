using Wildpath.Runtime.Physics;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Game.Mission.Scripts;

/// <summary>A tunnel's end: the way out (<see cref="go"/>) wins the level, a trap loses it. The first report decides.</summary>
public class Lvl6scr : Component
{
    public SceneObject? gamemanager;
    public bool go;

    protected override void VolumeEntered(Collider other)
    {
        if (!other.SceneObject.CompareTag(Tags.Player) || gamemanager?.GetComponent<GameManager>() is not { } outcome)
        {
            return;
        }
        if (go)
        {
            outcome.EndLevel(LevelOutcome.Won);
        }
        else
        {
            outcome.EndLevel(LevelOutcome.Lost, FailReasons.Trap);
        }
    }
}

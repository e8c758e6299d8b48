using Wildpath.Runtime.Physics;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Game.Mission;

/// <summary>The end of a race: a rival that reaches it first loses the level for the player.</summary>
public class RaceDestination : Component
{
    [RuntimeState] public LevelManager? LM;

    protected override void BeforeFirstFrame() => LM = LevelManager.Find(Game);

    protected override void VolumeEntered(Collider other)
    {
        Log(other.SceneObject.Name);
        if (other.SceneObject.CompareTag(Tags.Rival))
        {
            LM?.FailedBecause(FailReasons.RivalFirst);
        }
    }
}

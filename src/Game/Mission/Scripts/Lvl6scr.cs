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
        if (!other.SceneObject.CompareTag(Tags.Player) || Outcome() is not { } outcome)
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

    // The scene names the outcome's object; a level's own template cannot see it, so the level's is used.
    private GameManager? Outcome() =>
        (gamemanager ?? Game.FindWithTag(Tags.GameManager))?.GetComponent<GameManager>();
}

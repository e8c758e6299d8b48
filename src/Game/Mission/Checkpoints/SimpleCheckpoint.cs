using Wildpath.Runtime.Scenes;

namespace Wildpath.Game.Mission.Checkpoints;

/// <summary>A chain link that only hands over when something in the scene calls <see cref="ActivateNext"/>.</summary>
public class SimpleCheckpoint : Component
{
    /// <summary>Kept for the scenes; not read.</summary>
    public TriggerType triggerType;
    [RuntimeState] public LevelManager? LM;

    protected override void BeforeFirstFrame()
    {
        LM = LevelManager.Find(Game);
        // The link waiting now: the objective arrow points here, as at any active checkpoint.
        SceneObject.Tag = Tags.ActiveCheckpoint;
    }

    public void ActivateNext() => ChainLink.ActivateNext(this);
}

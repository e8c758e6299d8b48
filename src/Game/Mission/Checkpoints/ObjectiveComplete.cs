using Wildpath.Runtime.Scenes;

namespace Wildpath.Game.Mission.Checkpoints;

/// <summary>A chain link that only hands over when something in the scene calls <see cref="ActivateNext"/>.</summary>
public class ObjectiveComplete : Component
{
    [RuntimeState] public LevelManager? LM;
    /// <summary>Kept for the scenes; not read.</summary>
    public string ObjectiveName = "";
    /// <summary>Kept for the scenes; not read.</summary>
    public TriggerType triggerType;

    protected override void BeforeFirstFrame() => LM = LevelManager.Find(Game);

    public void ActivateNext() => ChainLink.ActivateNext(this);
}

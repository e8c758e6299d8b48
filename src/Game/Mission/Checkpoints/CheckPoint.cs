namespace Wildpath.Game.Mission.Checkpoints;

/// <summary>What a checkpoint does once it fires.</summary>
public enum CheckPoint
{
    Simple = 0,
    ObjectiveTask = 1,
    Cutscene = 2,
    Dialogue = 3,
    SetActive = 4,
    animation = 5,
    fader = 6,
}

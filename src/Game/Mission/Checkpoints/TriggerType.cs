namespace Wildpath.Game.Mission.Checkpoints;

/// <summary>Which volume event fires a checkpoint.</summary>
public enum TriggerType
{
    Enter = 0,
    Stay = 1,
    Exit = 2,
}

namespace Wildpath.Game.Mission.Checkpoints;

/// <summary>Who may fire a checkpoint; only the player is ever accepted.</summary>
public enum Trigger
{
    Player = 0,
    Vehicle = 1,
}

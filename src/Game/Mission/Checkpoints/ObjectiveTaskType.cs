namespace Wildpath.Game.Mission.Checkpoints;

/// <summary>What an objective checkpoint does before it reports its objective.</summary>
public enum ObjectiveTaskType
{
    None = 0,
    PickORPlace = 1,
    OnlyAnimation = 2,
    CallAFunction = 3,
}

namespace Wildpath.Game.Assets.Animals;

public enum AnimalGender
{
    /// <summary>The heavier, wolf-like animal.</summary>
    Male,

    /// <summary>The lighter animal: slimmer, longer-legged, a short muzzle and a raised tail.</summary>
    Female,
}

namespace Wildpath.Game.Combat;

/// <summary>How a combo step drives an animator.</summary>
[Serializable]
public class AtkMecanim
{
    /// <summary>A step sets the trigger <see cref="triggerName"/> instead of playing its clip by name.</summary>
    public bool useSetTriggerAtk;
    public string triggerName = "attack";
}

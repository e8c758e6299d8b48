namespace Wildpath.Game.Movement;

/// <summary>The advanced monster's own wander while idle.</summary>
[Serializable]
public class PatrollingSetting
{
    public bool enable;
    public float patrolSpeed = 4f;
    public float idleDuration = 1.5f;
    public float moveDuration = 1.5f;
}

using Wildpath.Runtime.Scenes;

namespace Wildpath.Game.Combat;

/// <summary>
/// A rally: while this lives, its carrier's shooter hits harder and stands braver (the brave icon
/// shows). The buff ends with the object, however it ends.
/// </summary>
public class ShooterBuff : Component
{
    public int AttackBonus = 8;
    public int DefenceBonus = 4;
    public float Seconds = 10f;

    private StatusC? _target;

    protected override void BeforeFirstFrame()
    {
        if (GetComponent<BulletStatusC>()?.shooter?.GetComponent<StatusC>() is not StatusC status)
        {
            Game.Destroy(SceneObject);
            return;
        }
        _target = status;
        status.buffAtk += AttackBonus;
        status.buffDef += DefenceBonus;
        status.brave = true;
        status.CalculateStatus();
        Game.Destroy(SceneObject, Seconds);
    }

    protected override void Destroyed()
    {
        if (_target is not { IsDestroyed: false } status)
        {
            return;
        }
        status.buffAtk -= AttackBonus;
        status.buffDef -= DefenceBonus;
        status.brave = false;
        status.CalculateStatus();
        _target = null;
    }
}

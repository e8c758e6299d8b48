using Wildpath.Runtime.Scenes;

namespace Wildpath.Game.Combat;

/// <summary>A part of a bigger carrier (a shard of a stomp): it deals its master's rolled damage for its master's side.</summary>
public class BulletChildGetDamageC : Component
{
    public SceneObject? master;

    protected override void BeforeFirstFrame()
    {
        if (GetComponent<BulletStatusC>() is BulletStatusC own && master?.GetComponent<BulletStatusC>() is BulletStatusC main)
        {
            own.totalDamage = main.totalDamage;
            own.shooterTag = main.shooterTag;
            own.shooter = main.shooter;
        }
    }
}

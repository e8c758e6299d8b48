using System.Numerics;
using Wildpath.Runtime;
using Wildpath.Runtime.Physics;
using Wildpath.Runtime.Scenes;
using Wildpath.Runtime.Templates;

namespace Wildpath.Game.Combat;

/// <summary>
/// How a flying carrier moves one frame: it sweeps from where it was to where it goes, so a fast one
/// cannot pass through a thin wall or a rock between two physics steps. Solid ground, rocks and walls
/// stop it; a character of the other side is met where it stands and left to the carrier's trigger.
/// </summary>
internal sealed class ProjectileFlight
{
    public const string WallTag = Tags.Wall;

    // Room for a crowd from the start: the first flight through one grows nothing.
    private readonly List<RaycastHit> _hits = new(16);

    /// <summary>Moves by <paramref name="step"/>; returns true when something solid stopped the flight.</summary>
    public bool Move(Component mover, BulletStatusC? carrier, Vector3 step, out RaycastHit stop)
    {
        stop = default;
        Transform t = mover.Transform;
        float length = step.Length();
        if (length <= 0f)
        {
            return false;
        }
        Vector3 from = t.Position;
        Vector3 dir = step / length;
        mover.Game.Physics.RaycastAll(from, dir, length, _hits);
        float nearest = float.MaxValue;
        bool solid = false;
        foreach (RaycastHit hit in _hits)
        {
            if (hit.Distance >= nearest || Ignored(mover.SceneObject, carrier, hit.Collider!))
            {
                continue;
            }
            nearest = hit.Distance;
            stop = hit;
            solid = CharacterOf(hit.Collider!) == null;
        }
        _hits.Clear();
        if (nearest == float.MaxValue)
        {
            t.Position = from + step;
            return false;
        }
        // At a character the carrier stops at its skin, so the next physics step finds the contact.
        t.Position = solid ? stop.Point : from + dir * nearest;
        return solid;
    }

    /// <summary>What a stopped carrier leaves: its hit effect, its explosion when it has one, then nothing.</summary>
    public static void Stop(Component mover, BulletStatusC? carrier, Template? hitEffect, bool explode)
    {
        if (hitEffect != null)
        {
            EffectPool.Spawn(mover.Game, hitEffect, mover.Transform.Position, mover.Transform.Rotation);
        }
        if (explode && carrier is { bombHitSetting.enable: true })
        {
            carrier.ExplosionDamage();
        }
        if (carrier is { Pool: not null })
        {
            carrier.End();
            return;
        }
        if (carrier != null)
        {
            carrier.spent = true;
        }
        mover.Game.Destroy(mover.SceneObject);
    }

    private static bool Ignored(SceneObject self, BulletStatusC? carrier, Collider c)
    {
        SceneObject hit = c.SceneObject;
        if (IsWithin(hit, self) || (carrier?.shooter is { } shooter && IsWithin(hit, shooter)))
        {
            return true;
        }
        // The carrier's own side is passed through.
        SceneObject? character = CharacterOf(c);
        return character != null && carrier != null && SameSide(carrier.shooterTag, character.Tag);
    }

    private static SceneObject? CharacterOf(Collider c)
    {
        for (SceneObject? o = c.SceneObject; o != null; o = o.Parent)
        {
            if (o.GetComponent<StatusC>() != null)
            {
                return o;
            }
        }
        return null;
    }

    private static bool SameSide(string shooterTag, string tag) =>
        shooterTag == tag || (shooterTag == Tags.Player && tag == Tags.Ally);

    private static bool IsWithin(SceneObject o, SceneObject root)
    {
        for (SceneObject? p = o; p != null; p = p.Parent)
        {
            if (p == root)
            {
                return true;
            }
        }
        return false;
    }
}

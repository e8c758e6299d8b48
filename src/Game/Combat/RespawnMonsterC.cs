using System.Numerics;
using Wildpath.Runtime.Physics;
using Wildpath.Runtime.Routines;
using Wildpath.Runtime.Scenes;
using Wildpath.Runtime.Templates;

namespace Wildpath.Game.Combat;

/// <summary>
/// Brings a monster back: after <see cref="delay"/> it puts a copy of <see cref="enemy"/> on the ground
/// near one of the spawn points, at random within <see cref="randomPoint"/> on each side, then goes.
/// With no spawn point there is no monster and the object goes after <see cref="delay"/> + 1 s.
/// </summary>
public class RespawnMonsterC : Component
{
    // The drop onto the ground is looked for this far above and below the spawn point.
    private const float DropReach = 50f;

    public Template? enemy;
    public string pointName = Tags.SpawnPoint;
    public float delay = 3f;
    public float randomPoint = 10f;

    private readonly List<SceneObject> _points = new();

    protected override void BeforeFirstFrame() => StartRoutine(Respawn());

    private IEnumerator<Wait> Respawn()
    {
        Game.FindAllWithTag(pointName, _points);
        if (_points.Count == 0)
        {
            Game.Destroy(SceneObject, delay + 1f);
            yield break;
        }
        Transform point = _points[Game.Random.Next(_points.Count)].Transform;
        _points.Clear();
        yield return Wait.Seconds(delay);
        if (enemy != null && !point.SceneObject.IsDestroyed)
        {
            float r = MathF.Abs(randomPoint);
            Vector3 at = point.Position + new Vector3(Offset(r), 0f, Offset(r));
            SceneObject copy = Game.Spawn(enemy, OnGround(at), point.Rotation);
            copy.Name = enemy.Name;
        }
        Game.Destroy(SceneObject, 1f);
    }

    private float Offset(float r) => (float)(Game.Random.NextDouble() * 2.0 - 1.0) * r;

    /// <summary>The ground under (or over) a point, so a monster is neither inside a hill nor in the air.</summary>
    private Vector3 OnGround(Vector3 at)
    {
        Vector3 from = at + new Vector3(0f, DropReach, 0f);
        return Game.Physics.Raycast(from, -Vector3.UnitY, DropReach * 2f, LayerMask.All, out RaycastHit hit) ? hit.Point : at;
    }
}

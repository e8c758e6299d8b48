using System.Numerics;
using Jitter2.Dynamics;
using Wildpath.Runtime.Scenes;
using Jitter2.LinearMath;

namespace Wildpath.Runtime.Physics;

/// <summary>
/// A terrain's collision made before its collider exists, a share per call, while a loading screen
/// shows: the triangles built on a worker, then put in the tree in parts on the game's thread. The collider that joins with the same
/// heights at the same place takes it whole; one not taken by the next scene change is removed.
/// </summary>
internal sealed class TerrainAhead
{
    internal TerrainAhead(float[] heights, int columns, float cellSize, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        Heights = heights;
        Columns = columns;
        CellSize = cellSize;
        Position = position;
        Rotation = rotation;
        Scale = scale;
    }

    internal float[] Heights { get; }
    internal int Columns { get; }
    internal float CellSize { get; }
    internal Vector3 Position { get; }
    internal Quaternion Rotation { get; }
    internal Vector3 Scale { get; }
    internal Task<TerrainShapes?>? Building { get; set; }
    internal TerrainShapes? Shapes { get; set; }
    internal RigidBody? Body { get; set; }
    internal int Inserted { get; set; }
    internal bool Abandoned { get; set; }
    internal bool IsDone => Abandoned || (Shapes != null && Inserted >= Shapes.Shapes.Count);
}

public sealed partial class PhysicsWorld
{
    // How many triangles one step puts in the tree: a few milliseconds here.
    private const int AheadShapesPerStep = 2500;

    private readonly List<TerrainAhead> _ahead = new();

    /// <summary>Starts the collision of a terrain collider that will join with these heights (the same array), placed so.</summary>
    internal TerrainAhead BeginTerrainAhead(float[] heights, int columns, float cellSize, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        var ahead = new TerrainAhead(heights, columns, cellSize, position, rotation, scale);
        _ahead.Add(ahead);
        ahead.Building = Task.Run(() => BuildAhead(ahead));
        return ahead;
    }

    // On a worker: the triangles, or null where the collider would refuse them (it then says why itself).
    private static TerrainShapes? BuildAhead(TerrainAhead ahead)
    {
        bool valid = ahead.Columns >= 2 && ahead.Heights.Length >= ahead.Columns * 2 && ahead.Heights.Length % ahead.Columns == 0
            && ahead.CellSize > 0 && float.IsFinite(ahead.CellSize) && Array.TrueForAll(ahead.Heights, float.IsFinite)
            && Fits(ahead.Position) && Fits(ahead.Scale);
        if (!valid)
        {
            return null;
        }
        TerrainShapes shapes = TerrainShapes.Build(ahead.Heights, ahead.Columns, ahead.CellSize, ahead.Scale, Vector3.Zero, Quaternion.Identity);
        JVector position = JitterMath.ToJ(ahead.Position);
        JQuaternion orientation = JitterMath.ToJ(ahead.Rotation);
        foreach (var shape in shapes.Shapes)
        {
            shape.CalculateBoundingBox(in orientation, in position, out JBoundingBox box);
            if (!Fits(JitterMath.ToV(box.Min)) || !Fits(JitterMath.ToV(box.Max)))
            {
                return null;
            }
        }
        return shapes;
    }

    /// <summary>One share of the work on the game's thread; waiting while the worker builds.</summary>
    internal AheadStep StepTerrainAhead(TerrainAhead ahead)
    {
        if (ahead.IsDone)
        {
            return AheadStep.Done;
        }
        if (ahead.Shapes == null)
        {
            if (ahead.Building is not { IsCompleted: true } building)
            {
                return AheadStep.Waiting;
            }
            if (!building.IsCompletedSuccessfully || building.Result is not { } shapes)
            {
                Abandon(ahead);
                return AheadStep.Done;
            }
            ahead.Shapes = shapes;
            // Where the collider would make its body (a terrain walked as a grid has a world of its own).
            RigidBody body = (_oneTree || shapes.Cells == null ? _world : _terrainWorld).CreateRigidBody();
            body.MotionType = MotionType.Static;
            body.Position = JitterMath.ToJ(ahead.Position);
            body.Orientation = JitterMath.ToJ(ahead.Rotation);
            ahead.Body = body;
            return AheadStep.More;
        }
        InsertAhead(ahead, AheadShapesPerStep);
        return ahead.IsDone ? AheadStep.Done : AheadStep.More;
    }

    private static void InsertAhead(TerrainAhead ahead, int most)
    {
        List<Jitter2.Collision.Shapes.RigidBodyShape> shapes = ahead.Shapes!.Shapes;
        int end = Math.Min(shapes.Count, ahead.Inserted + most);
        for (int i = ahead.Inserted; i < end; i++)
        {
            ahead.Body!.AddShape(shapes[i], MassInertiaUpdateMode.Preserve);
        }
        ahead.Inserted = end;
    }

    private void Abandon(TerrainAhead ahead)
    {
        ahead.Abandoned = true;
        if (ahead.Body != null)
        {
            ahead.Body.World.Remove(ahead.Body);
            ahead.Body = null;
        }
        _ahead.Remove(ahead);
    }

    /// <summary>The collision made ahead for this collider at this place, finished now; null when there is none that fits.</summary>
    private TerrainAhead? TakeAhead(TerrainCollider c, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        for (int i = 0; i < _ahead.Count; i++)
        {
            TerrainAhead ahead = _ahead[i];
            if (ahead.Abandoned || ahead.Shapes == null || !ReferenceEquals(ahead.Heights, c.Heights))
            {
                continue;
            }
            bool placed = Vector3.DistanceSquared(ahead.Position, position) <= 1e-8f
                && Math.Abs(Quaternion.Dot(ahead.Rotation, rotation)) >= 1f - 1e-6f
                && Vector3.DistanceSquared(ahead.Scale, scale) <= 1e-10f;
            if (!placed || !c.Matches(ahead.Shapes))
            {
                Abandon(ahead);
                return null;
            }
            _ahead.RemoveAt(i);
            InsertAhead(ahead, int.MaxValue);
            return ahead;
        }
        return null;
    }

    /// <summary>What no collider took by the time the scene changed leaves the world.</summary>
    private void DropUntakenAhead()
    {
        while (_ahead.Count > 0)
        {
            Abandon(_ahead[^1]);
        }
    }
}

using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Wildpath.Runtime.Physics;

// A terrain's triangles are far more than everything else together. Kept in the world's tree they
// were most of every query's candidates and of the tree's pair bookkeeping whenever anything moved, so
// a terrain walked as a grid has its body in a world of its own that is never stepped (it only holds
// the triangles where they stand): rays walk its grid cell by cell, box queries take the cells under
// the box, sweeps ask its own tree. Rigid bodies, which the library collides only with what is in the
// stepped world's tree, get the triangles of the cells around them as patches (see PatchTerrains).
public sealed partial class PhysicsWorld
{
    private readonly List<TerrainCollider> _terrains = new();
    private readonly World _terrainWorld = new();

    /// <summary>The tree of the terrains walked as grids (the stepped world's is <see cref="Tree"/>).</summary>
    internal DynamicTree TerrainTree => _terrainWorld.DynamicTree;

    /// <summary>The triangles of every terrain walked as a grid whose boxes overlap the box, added to the list.</summary>
    internal void QueryTerrains(List<IDynamicTreeProxy> into, in JBoundingBox box)
    {
        if (_oneTree)
        {
            return;
        }
        for (int i = 0; i < _terrains.Count; i++)
        {
            TerrainCollider terrain = _terrains[i];
            if (terrain.Cells is not TriangleShape[] cells || !CellRange(terrain, box, out int x0, out int x1, out int z0, out int z1))
            {
                continue;
            }
            int across = terrain.Columns - 1;
            for (int z = z0; z <= z1; z++)
            {
                for (int x = x0; x <= x1; x++)
                {
                    int first = 2 * (z * across + x);
                    TriangleShape a = cells[first], b = cells[first + 1];
                    if (Overlaps(a.WorldBoundingBox, box))
                    {
                        into.Add(a);
                    }
                    if (Overlaps(b.WorldBoundingBox, box))
                    {
                        into.Add(b);
                    }
                }
            }
        }
    }

    /// <summary>
    /// The terrain triangles in a box that a controller may meet, straight from the grid's corners: the
    /// same triangles as <see cref="QueryTerrains"/> gives, without asking each shape for its owner and corners.
    /// </summary>
    private void GatherTerrainSolids(CharacterController self, in JBoundingBox box, List<SolidCandidate> into)
    {
        if (_oneTree)
        {
            return;
        }
        for (int i = 0; i < _terrains.Count; i++)
        {
            TerrainCollider terrain = _terrains[i];
            if (terrain.Cells is not TriangleShape[] cells || terrain.IsTrigger || Ignores(self, terrain)
                || !CellRange(terrain, box, out int x0, out int x1, out int z0, out int z1))
            {
                continue;
            }
            int across = terrain.Columns - 1;
            for (int z = z0; z <= z1; z++)
            {
                for (int x = x0; x <= x1; x++)
                {
                    int first = 2 * (z * across + x);
                    AddTerrainSolid(terrain, cells, first, box, into);
                    AddTerrainSolid(terrain, cells, first + 1, box, into);
                }
            }
        }
    }

    private static void AddTerrainSolid(TerrainCollider terrain, TriangleShape[] cells, int index, in JBoundingBox box, List<SolidCandidate> into)
    {
        terrain.WorldTriangle(index, out Vector3 a, out Vector3 b, out Vector3 c);
        var own = new JBoundingBox(JitterMath.ToJ(Vector3.Min(Vector3.Min(a, b), c)), JitterMath.ToJ(Vector3.Max(Vector3.Max(a, b), c)));
        if (Overlaps(own, box))
        {
            into.Add(new SolidCandidate(cells[index], terrain, ConvexSolid.Triangle(a, b, c), own));
        }
    }

    /// <summary>The cells (inclusive) of a terrain's grid that a world box can reach; false when it misses the grid.</summary>
    private static bool CellRange(TerrainCollider terrain, in JBoundingBox box, out int x0, out int x1, out int z0, out int z1)
    {
        x0 = x1 = z0 = z1 = 0;
        if (terrain.Body is not RigidBody body)
        {
            return false;
        }
        Quaternion inverse = Quaternion.Conjugate(Quaternion.Normalize(JitterMath.ToQ(body.Orientation)));
        Vector3 origin = JitterMath.ToV(body.Position);
        Vector3 min = JitterMath.ToV(box.Min), max = JitterMath.ToV(box.Max);
        float lowX = float.PositiveInfinity, highX = float.NegativeInfinity, lowZ = float.PositiveInfinity, highZ = float.NegativeInfinity;
        for (int corner = 0; corner < 8; corner++)
        {
            var p = new Vector3((corner & 1) == 0 ? min.X : max.X, (corner & 2) == 0 ? min.Y : max.Y, (corner & 4) == 0 ? min.Z : max.Z);
            Vector3 local = Vector3.Transform(p - origin, inverse);
            lowX = Math.Min(lowX, local.X);
            highX = Math.Max(highX, local.X);
            lowZ = Math.Min(lowZ, local.Z);
            highZ = Math.Max(highZ, local.Z);
        }
        // Into cells; a negative scale swaps the ends.
        float sx = terrain.GridScale.X * terrain.CellSize, sz = terrain.GridScale.Z * terrain.CellSize;
        float ax = lowX / sx, bx = highX / sx, az = lowZ / sz, bz = highZ / sz;
        float fromX = Math.Min(ax, bx), toX = Math.Max(ax, bx), fromZ = Math.Min(az, bz), toZ = Math.Max(az, bz);
        int last = terrain.Columns - 2, lastRow = terrain.Rows - 2;
        if (!(toX >= 0f) || !(toZ >= 0f) || !(fromX <= last + 1) || !(fromZ <= lastRow + 1))
        {
            return false;
        }
        // A hair wider than the box, for rounding: each triangle's own box decides after this.
        const float hair = 1e-3f;
        x0 = Math.Clamp((int)MathF.Floor(fromX - hair), 0, last);
        x1 = Math.Clamp((int)MathF.Floor(toX + hair), 0, last);
        z0 = Math.Clamp((int)MathF.Floor(fromZ - hair), 0, lastRow);
        z1 = Math.Clamp((int)MathF.Floor(toZ + hair), 0, lastRow);
        return true;
    }

    // ---- rigid bodies: the terrain's triangles around them, in the stepped world ----

    private sealed class TerrainPatch
    {
        public RigidBody? Body;

        // A cell's shapes are made with the terrain (or once, when it has none) and kept: a body roaming the terrain makes no garbage.
        public TriangleShape?[] Shapes = [];
        public bool[] On = [];
        public int[] LastNeeded = [];
        public readonly List<int> Patched = new(PatchRoom);
    }

    private readonly Dictionary<TerrainCollider, TerrainPatch> _patches = new();
    private int _patchStep;

    /// <summary>How far around a rigid body (beyond its step's travel) the terrain's triangles are put in the stepped world.</summary>
    private const float PatchMargin = 1f;

    /// <summary>Patched triangles the patch has room for from the start (in its lists and the stepped tree), so the first bodies to roam make no garbage.</summary>
    private const int PatchRoom = 1024;

    /// <summary>Steps a patched cell stays after no body needs it, so a body rocking on a cell's edge does not churn the tree.</summary>
    private const int PatchKeepSteps = 25;

    /// <summary>
    /// Before a step: every cell a rigid body could reach in it has its triangles in the stepped world,
    /// on a static body of the terrain's where the terrain stands; cells no body has needed for a while leave.
    /// </summary>
    private void PatchTerrains(float delta)
    {
        if (_terrains.Count == 0 || _oneTree)
        {
            return;
        }
        _patchStep++;
        for (int t = 0; t < _terrains.Count; t++)
        {
            TerrainCollider terrain = _terrains[t];
            if (terrain.Cells is not TriangleShape[] cells || terrain.Body is not RigidBody ground)
            {
                continue;
            }
            TerrainPatch? patch = _patches.GetValueOrDefault(terrain);
            for (int i = 0; i < _bodies.Count; i++)
            {
                if (_bodies[i].Body is not RigidBody body || body.MotionType == MotionType.Static || body.Shapes.Count == 0)
                {
                    continue;
                }
                JBoundingBox box = body.Shapes[0].WorldBoundingBox;
                for (int s = 1; s < body.Shapes.Count; s++)
                {
                    JBoundingBox other = body.Shapes[s].WorldBoundingBox;
                    box = new JBoundingBox(JVector.Min(box.Min, other.Min), JVector.Max(box.Max, other.Max));
                }
                float grow = body.Velocity.Length() * delta * 2f + PatchMargin;
                box = new JBoundingBox(box.Min - new JVector(grow, grow, grow), box.Max + new JVector(grow, grow, grow));
                if (!CellRange(terrain, box, out int x0, out int x1, out int z0, out int z1))
                {
                    continue;
                }
                patch ??= NewPatch(terrain, cells.Length);
                int across = terrain.Columns - 1;
                for (int z = z0; z <= z1; z++)
                {
                    for (int x = x0; x <= x1; x++)
                    {
                        int first = 2 * (z * across + x);
                        if (Overlaps(cells[first].WorldBoundingBox, box) || Overlaps(cells[first + 1].WorldBoundingBox, box))
                        {
                            Patch(terrain, patch, cells, first);
                            Patch(terrain, patch, cells, first + 1);
                        }
                    }
                }
            }
            if (patch?.Body is RigidBody patchBody)
            {
                Unpatch(patch);
                if (patchBody.Position != ground.Position || patchBody.Orientation != ground.Orientation)
                {
                    patchBody.Position = ground.Position;
                    patchBody.Orientation = ground.Orientation;
                }
            }
        }
    }

    private TerrainPatch NewPatch(TerrainCollider terrain, int triangles)
    {
        RigidBody body = _world.CreateRigidBody();
        body.MotionType = MotionType.Static;
        body.Tag = terrain;
        body.Position = terrain.Body!.Position;
        body.Orientation = terrain.Body.Orientation;
        TriangleShape?[] shapes = terrain.PatchCells is { } made && made.Length == triangles ? made : new TriangleShape?[triangles];
        var patch = new TerrainPatch { Body = body, Shapes = shapes, On = new bool[triangles], LastNeeded = new int[triangles] };
        _patches[terrain] = patch;
        _owners.EnsureCapacity(_owners.Count + PatchRoom);
        // The library's shape list and tree have no room to ask for: grow them once by putting shapes on and off.
        if (terrain.PatchCells is { } room)
        {
            int n = Math.Min(PatchRoom, room.Length);
            for (int i = 0; i < n; i++)
            {
                body.AddShape(room[i], MassInertiaUpdateMode.Preserve);
            }
            for (int i = n - 1; i >= 0; i--)
            {
                body.RemoveShape(room[i], MassInertiaUpdateMode.Preserve);
            }
        }
        return patch;
    }

    private void Patch(TerrainCollider terrain, TerrainPatch patch, TriangleShape[] cells, int index)
    {
        patch.LastNeeded[index] = _patchStep;
        if (patch.On[index])
        {
            return;
        }
        TriangleShape shape = patch.Shapes[index] ??= new TriangleShape(cells[index].Mesh, cells[index].Index);
        patch.Body!.AddShape(shape, MassInertiaUpdateMode.Preserve);
        patch.On[index] = true;
        patch.Patched.Add(index);
        _owners[shape.ShapeId] = terrain;
    }

    private void Unpatch(TerrainPatch patch)
    {
        List<int> patched = patch.Patched;
        for (int i = patched.Count - 1; i >= 0; i--)
        {
            int index = patched[i];
            if (_patchStep - patch.LastNeeded[index] <= PatchKeepSteps)
            {
                continue;
            }
            TriangleShape shape = patch.Shapes[index]!;
            patch.Body!.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            _owners.Remove(shape.ShapeId);
            patch.On[index] = false;
            patched[i] = patched[^1];
            patched.RemoveAt(patched.Count - 1);
        }
    }

    private void DropPatches(TerrainCollider terrain)
    {
        if (!_patches.Remove(terrain, out TerrainPatch? patch) || patch.Body is not RigidBody body)
        {
            return;
        }
        foreach (int index in patch.Patched)
        {
            _owners.Remove(patch.Shapes[index]!.ShapeId);
        }
        _world.Remove(body);
    }

    /// <summary>Patched triangles in the stepped world, for tests.</summary>
    internal int PatchedTriangles
    {
        get
        {
            int count = 0;
            foreach (TerrainPatch patch in _patches.Values)
            {
                count += patch.Patched.Count;
            }
            return count;
        }
    }

    /// <summary>The nearest terrain hit of the current ray within the best distance so far, into the triangle fields.</summary>
    private void WalkTerrains()
    {
        for (int i = 0; i < _terrains.Count; i++)
        {
            TerrainCollider terrain = _terrains[i];
            if (Accepts(terrain))
            {
                WalkTerrain(terrain);
            }
        }
    }

    private void WalkTerrain(TerrainCollider terrain)
    {
        if (terrain.Cells is not TriangleShape[] cells || terrain.Body is not RigidBody body)
        {
            return;
        }
        // The ray in the grid's own frame, where the parameter along it is the same as in the world.
        Quaternion inverse = Quaternion.Conjugate(Quaternion.Normalize(JitterMath.ToQ(body.Orientation)));
        Vector3 scale = terrain.GridScale;
        Vector3 o = Vector3.Transform(JitterMath.ToV(_rayOrigin) - JitterMath.ToV(body.Position), inverse) / scale;
        Vector3 d = Vector3.Transform(JitterMath.ToV(_rayDirection), inverse) / scale;
        float cell = terrain.CellSize;
        float ox = o.X / cell, oz = o.Z / cell, dx = d.X / cell, dz = d.Z / cell;
        int columns = terrain.Columns, rows = terrain.Rows;
        const float pad = 1e-3f;
        float yPad = 1e-3f + 1e-4f * (terrain.HighestHeight - terrain.LowestHeight);
        float t0 = 0f, t1 = _triangleLambda;
        if (!Clip(ox, dx, -pad, columns - 1 + pad, ref t0, ref t1)
            || !Clip(oz, dz, -pad, rows - 1 + pad, ref t0, ref t1)
            || !Clip(o.Y, d.Y, terrain.LowestHeight - yPad, terrain.HighestHeight + yPad, ref t0, ref t1))
        {
            return;
        }
        int ix = Math.Clamp((int)MathF.Floor(ox + dx * t0), 0, columns - 2);
        int iz = Math.Clamp((int)MathF.Floor(oz + dz * t0), 0, rows - 2);
        int stepX = Math.Sign(dx), stepZ = Math.Sign(dz);
        float deltaX = stepX != 0 ? 1f / Math.Abs(dx) : float.PositiveInfinity;
        float deltaZ = stepZ != 0 ? 1f / Math.Abs(dz) : float.PositiveInfinity;
        float nextX = stepX > 0 ? (ix + 1 - ox) / dx : stepX < 0 ? (ix - ox) / dx : float.PositiveInfinity;
        float nextZ = stepZ > 0 ? (iz + 1 - oz) / dz : stepZ < 0 ? (iz - oz) / dz : float.PositiveInfinity;
        float enter = t0;
        for (int guard = columns + rows + 2; guard > 0; guard--)
        {
            float exit = Math.Min(Math.Min(nextX, nextZ), t1);
            float ya = o.Y + d.Y * enter, yb = o.Y + d.Y * exit;
            terrain.CellHeights(ix, iz, out float low, out float high);
            if (Math.Max(ya, yb) >= low - yPad && Math.Min(ya, yb) <= high + yPad)
            {
                int first = 2 * (iz * (columns - 1) + ix);
                TestTerrainTriangle(terrain, cells[first]);
                TestTerrainTriangle(terrain, cells[first + 1]);
            }
            // Hits beyond this cell are farther than one found in it.
            if (exit >= t1 || _triangleLambda <= exit)
            {
                return;
            }
            if (nextX < nextZ)
            {
                ix += stepX;
                nextX += deltaX;
            }
            else
            {
                iz += stepZ;
                nextZ += deltaZ;
            }
            if (ix < 0 || iz < 0 || ix > columns - 2 || iz > rows - 2)
            {
                return;
            }
            enter = exit;
        }
    }

    private void TestTerrainTriangle(TerrainCollider terrain, TriangleShape triangle)
    {
        if (RayTriangle(triangle, out float lambda, out JVector normal) && lambda < _triangleLambda)
        {
            _triangleLambda = lambda;
            _triangleNormal = normal;
            _triangleCollider = terrain;
        }
    }

    /// <summary>Narrows [t0, t1] to where o + d t lies between lo and hi; false when nothing is left.</summary>
    private static bool Clip(float o, float d, float lo, float hi, ref float t0, ref float t1)
    {
        if (Math.Abs(d) < 1e-12f)
        {
            return o >= lo && o <= hi;
        }
        float a = (lo - o) / d, b = (hi - o) / d;
        if (a > b)
        {
            (a, b) = (b, a);
        }
        t0 = Math.Max(t0, a);
        t1 = Math.Min(t1, b);
        return t0 <= t1;
    }
}

using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Wildpath.Runtime.Physics;

// Terrain triangles are most of a ray's candidates in the tree; a ray walks each terrain's grid
// instead, cell by cell along its path, and tests only the triangles of the cells it crosses.
public sealed partial class PhysicsWorld
{
    private readonly List<TerrainCollider> _terrains = new();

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

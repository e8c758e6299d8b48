/*
 * Builds simple solids and a flat grid as meshes with normals and texture coordinates. Flat faces
 * and cones are laid out directly, while spheres and capsules go through RingProfile, which makes
 * an outline, and Lathe, which turns it round the Y axis. Triangle winding is left to the builder:
 * each face passes a rough outward direction and AddFacing or AddQuad orders the corners to match.
 * The methods that return a MeshBuilder let a caller add to or change the shape before it becomes
 * a Mesh.
 */
using System.Numerics;
using Wildpath.Runtime.Rendering;

namespace Wildpath.Runtime.Generation;

/// <summary>
/// The basic shapes, centred on the origin with +Y up. Round shapes go round the Y axis; texture
/// coordinates wrap around them with v = 0 at the top.
/// </summary>
public static class Primitives
{
    public static Mesh Box(Vector3 size, string name = "box") => BoxBuilder(size).ToMesh(name);

    public static MeshBuilder BoxBuilder(Vector3 size)
    {
        var b = new MeshBuilder();
        Vector3 h = size * 0.5f;
        Span<Vector3> axes = stackalloc Vector3[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (Vector3 n in axes)
        {
            // Two directions across the face, each scaled to the half size along it.
            Vector3 u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            // For the +X face u is Y and v is X x Y = Z; for the -X face v comes out as -Z.
            Vector3 v = Vector3.Cross(n, u);
            Vector3 c = n * h;
            Vector3 du = u * h;
            // Dropping the signs makes dv point along the positive axis on opposite faces alike.
            // Winding does not suffer, because AddQuad turns each triangle to face n.
            Vector3 dv = new Vector3(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z)) * h;
            // The corners must go round the rim in order, since AddQuad splits the face along the
            // line from its first corner to its third. Each face gets four vertices of its own,
            // which keeps the box's edges sharp in the lighting.
            b.AddQuad(c - du - dv, c - du + dv, c + du + dv, c + du - dv, n);
        }
        return b;
    }

    public static Mesh Plane(float width, float depth, int cellsX = 1, int cellsZ = 1, string name = "plane") =>
        PlaneBuilder(width, depth, cellsX, cellsZ).ToMesh(name);

    /// <summary>A flat grid facing up; uv (0, 0) at the far-left corner (-x, +z).</summary>
    public static MeshBuilder PlaneBuilder(float width, float depth, int cellsX, int cellsZ)
    {
        // At least one cell each way, as the counts are divisors below.
        cellsX = Math.Max(1, cellsX);
        cellsZ = Math.Max(1, cellsZ);
        var b = new MeshBuilder();
        for (int z = 0; z <= cellsZ; z++)
        {
            for (int x = 0; x <= cellsX; x++)
            {
                float u = x / (float)cellsX;
                float v = z / (float)cellsZ;
                b.AddVertex(new Vector3((u - 0.5f) * width, 0, (0.5f - v) * depth), Vector3.UnitY, new Vector2(u, v));
            }
        }
        // Vertices per row, one more than the cells. With 2 x 1 cells a row is 3, and the second
        // cell (i = 1) makes triangles 1, 2, 5 and 1, 5, 4.
        int row = cellsX + 1;
        for (int z = 0; z < cellsZ; z++)
        {
            for (int x = 0; x < cellsX; x++)
            {
                int i = z * row + x;
                b.AddFacing(i, i + 1, i + row + 1, Vector3.UnitY);
                b.AddFacing(i, i + row + 1, i + row, Vector3.UnitY);
            }
        }
        return b;
    }

    /// <summary>
    /// Fewer than three segments would enclose no volume, and Lathe divides by the count without
    /// checking it, so it is raised here and in Capsule.
    /// </summary>
    public static Mesh Sphere(float radius = 0.5f, int segments = 16, int rings = 12, string name = "sphere") =>
        Lathe(RingProfile(radius, rings, 0f), Math.Max(3, segments)).ToMesh(name);

    /// <summary>A capsule of the given full height (at least two radii) standing on the Y axis.</summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 16, int rings = 12, string name = "capsule") =>
        Lathe(RingProfile(radius, rings, Math.Max(0f, height - 2f * radius) * 0.5f), Math.Max(3, segments)).ToMesh(name);

    public static Mesh Cylinder(float radius = 0.5f, float height = 2f, int segments = 16, string name = "cylinder") =>
        CylinderBuilder(radius, radius, height, segments).ToMesh(name);

    /// <summary>A cone with its base at -height/2 and its tip at +height/2.</summary>
    public static Mesh Cone(float radius = 0.5f, float height = 1f, int segments = 16, string name = "cone") =>
        CylinderBuilder(radius, 0f, height, segments).ToMesh(name);

    /// <summary>A (truncated) cone or cylinder: bottom radius, top radius (0 for a tip), full height.</summary>
    public static MeshBuilder CylinderBuilder(float bottomRadius, float topRadius, float height, int segments, bool caps = true)
    {
        segments = Math.Max(3, segments);
        var b = new MeshBuilder();
        float half = height * 0.5f;
        // The upward part of the side's normal for an outward part of 1: a cone of radius 1 and
        // height 2 leans 0.5 up, a cylinder 0. The floor keeps a zero height from dividing by
        // zero.
        float slope = (bottomRadius - topRadius) / MathF.Max(height, 1e-6f);
        // One column more than the segments: the last stands where the first does but has u = 1,
        // so the texture closes at the seam without running backwards.
        for (int j = 0; j <= segments; j++)
        {
            float u = j / (float)segments;
            float theta = u * MathF.Tau;
            // The tip's corner of each side panel sits half a step round, so its normal is that panel's.
            float tipTheta = topRadius > 0 ? theta : (j + 0.5f) / segments * MathF.Tau;
            Vector3 sideNormal = Vector3.Normalize(new Vector3(MathF.Cos(theta), slope, MathF.Sin(theta)));
            Vector3 tipNormal = Vector3.Normalize(new Vector3(MathF.Cos(tipTheta), slope, MathF.Sin(tipTheta)));
            b.AddVertex(new Vector3(topRadius * MathF.Cos(theta), half, topRadius * MathF.Sin(theta)), tipNormal, new Vector2(u, 0));
            b.AddVertex(new Vector3(bottomRadius * MathF.Cos(theta), -half, bottomRadius * MathF.Sin(theta)), sideNormal, new Vector2(u, 1));
        }
        for (int j = 0; j < segments; j++)
        {
            // The loop above adds vertices in pairs, top then bottom, so column j starts at j * 2;
            // that order must stay in step with these indices.
            int top = j * 2;
            int bottom = top + 1;
            int nextTop = top + 2;
            int nextBottom = top + 3;
            float mid = (j + 0.5f) / segments * MathF.Tau;
            var outward = new Vector3(MathF.Cos(mid), 0, MathF.Sin(mid));
            // At a tip the two top corners fall on the same point, so this triangle would have no
            // area and one per panel is enough.
            if (topRadius > 0)
            {
                b.AddFacing(top, nextTop, nextBottom, outward);
            }
            b.AddFacing(top, nextBottom, bottom, outward);
        }
        if (!caps)
        {
            return b;
        }
        AddCap(b, bottomRadius, -half, segments, -Vector3.UnitY);
        // A tip has no disc to close.
        if (topRadius > 0)
        {
            AddCap(b, topRadius, half, segments, Vector3.UnitY);
        }
        return b;
    }

    private static void AddCap(MeshBuilder b, float radius, float y, int segments, Vector3 normal)
    {
        // The cap has its own rim vertices rather than sharing the side's, so its flat normal does
        // not blend with theirs.
        int centre = b.AddVertex(new Vector3(0, y, 0), normal, new Vector2(0.5f, 0.5f));
        int first = b.VertexCount;
        for (int j = 0; j <= segments; j++)
        {
            float theta = j / (float)segments * MathF.Tau;
            float c = MathF.Cos(theta);
            float s = MathF.Sin(theta);
            // Maps the disc to the largest circle that fits in the texture, with +z towards the
            // top.
            b.AddVertex(new Vector3(radius * c, y, radius * s), normal, new Vector2(0.5f + 0.5f * c, 0.5f - 0.5f * s));
        }
        for (int j = 0; j < segments; j++)
        {
            b.AddFacing(centre, first + j, first + j + 1, normal);
        }
    }

    /// <summary>
    /// The outline of a sphere from top pole to bottom pole, as (radius, height, normal) rows; with a
    /// stretch the upper half moves up and the lower half down, making a capsule.
    /// </summary>
    private static List<(float Radius, float Y, Vector2 Normal)> RingProfile(float radius, int rings, float stretch)
    {
        // Rounded up to an even count of at least 2, so that one row falls exactly on the equator:
        // 5 becomes 6 and row 3 is at a quarter turn plus nothing over, phi = pi / 2.
        rings = Math.Max(2, rings + (rings & 1));
        var rows = new List<(float, float, Vector2)>();
        for (int i = 0; i <= rings; i++)
        {
            float phi = MathF.PI * i / rings;
            float r = MathF.Sin(phi);
            float y = MathF.Cos(phi);
            bool upper = i * 2 < rings;
            bool equator = i * 2 == rings;
            if (equator && stretch > 0)
            {
                // A capsule has the equator twice, at the top and bottom of its straight wall,
                // both with level normals so that the wall is shaded as a cylinder. With radius
                // 0.5 and height 2 the stretch is 0.5, which puts the poles at +1 and -1.
                rows.Add((radius, stretch, new Vector2(1, 0)));
                rows.Add((radius, -stretch, new Vector2(1, 0)));
                continue;
            }
            float offset = equator ? 0 : upper ? stretch : -stretch;
            rows.Add((radius * r, radius * y + offset, new Vector2(r, y)));
        }
        return rows;
    }

    /// <summary>Turns an outline (top to bottom) round the Y axis; poles become single triangles per segment.</summary>
    private static MeshBuilder Lathe(List<(float Radius, float Y, Vector2 Normal)> rows, int segments)
    {
        var b = new MeshBuilder();
        // Expects at least one row, ordered from top to bottom, for the texture's v to run from 0
        // to 1.
        float top = rows[0].Y;
        float bottom = rows[^1].Y;
        float span = MathF.Max(top - bottom, 1e-6f);
        foreach ((float radius, float y, Vector2 n) in rows)
        {
            for (int j = 0; j <= segments; j++)
            {
                float u = j / (float)segments;
                float theta = u * MathF.Tau;
                float c = MathF.Cos(theta);
                float s = MathF.Sin(theta);
                // The outline's normal holds an outward and an upward part; turning it round the
                // axis spreads the outward part over x and z.
                var normal = Vector3.Normalize(new Vector3(n.X * c, n.Y, n.X * s));
                b.AddVertex(new Vector3(radius * c, y, radius * s), normal, new Vector2(u, (top - y) / span));
            }
        }
        int row = segments + 1;
        for (int i = 0; i + 1 < rows.Count; i++)
        {
            // Compared with a small limit because the sine of pi is not exactly 0 in floating
            // point.
            bool topPole = rows[i].Radius < 1e-6f;
            bool bottomPole = rows[i + 1].Radius < 1e-6f;
            for (int j = 0; j < segments; j++)
            {
                // The corners of one panel: a and bb on the upper row, d and c below them.
                int a = i * row + j;
                int bb = a + 1;
                int c = a + row + 1;
                int d = a + row;
                float mid = (j + 0.5f) / segments * MathF.Tau;
                float midY = (rows[i].Y + rows[i + 1].Y) * 0.5f;
                // The sum is enough, as AddFacing uses only the sign of the dot product and not
                // the length.
                Vector2 midNormal = rows[i].Normal + rows[i + 1].Normal;
                var outward = new Vector3(midNormal.X * MathF.Cos(mid), midNormal.Y + midY * 1e-3f, midNormal.X * MathF.Sin(mid));
                // At the top pole a and bb coincide, and at the bottom pole c and d do, so the
                // triangle holding both is left out. A sphere of 16 segments and 12 rings thus has
                // 16 * 2 * 11 = 352 triangles.
                if (!topPole)
                {
                    b.AddFacing(a, bb, c, outward);
                }
                if (!bottomPole)
                {
                    b.AddFacing(a, c, d, outward);
                }
            }
        }
        return b;
    }
}

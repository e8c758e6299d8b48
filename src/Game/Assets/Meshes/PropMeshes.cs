using System.Numerics;
using Wildpath.Runtime.Generation;
using Wildpath.Runtime.Rendering;

namespace Wildpath.Game.Assets.Meshes;

/// <summary>Rocks and trees for the levels, faceted and vertex-coloured so one instanced draw shows a whole forest.</summary>
public static class PropMeshes
{
    public static readonly Color Bark = new(0.4f, 0.27f, 0.16f);
    public static readonly Color Needles = new(0.16f, 0.38f, 0.2f);
    public static readonly Color Leaves = new(0.3f, 0.55f, 0.22f);
    public static readonly Color Stone = new(0.55f, 0.53f, 0.5f);

    /// <summary>
    /// A lumpy rock about <paramref name="radius"/> across its middle, its base at y = 0 sunk a little. Far away
    /// it is drawn from fewer facets of the same lumps (<see cref="Mesh.FarDetail"/>).
    /// </summary>
    public static Mesh Rock(int seed, float radius = 1f, string name = "rock")
    {
        Mesh near = RockMesh(seed, radius, name, 9, 6);
        near.FarDetail = RockMesh(seed, radius, name + "_far", 8, 4);
        near.FarDetailPixels = RockFarPixels;
        return near;
    }

    /// <summary>A rock's box covering fewer pixels across than this is drawn from its coarser facets.</summary>
    public const float RockFarPixels = 40f;

    private static Mesh RockMesh(int seed, float radius, string name, int segments, int rings)
    {
        var random = new Random(seed);
        var noise = new Noise(seed);
        Mesh sphere = Primitives.Sphere(radius, segments, rings);
        Vector3 squash = new(1f + (float)random.NextDouble() * 0.3f, 0.55f + (float)random.NextDouble() * 0.25f, 1f);
        var vertices = new Vector3[sphere.VertexCount];
        for (int i = 0; i < vertices.Length; i++)
        {
            Vector3 p = sphere.Vertices[i];
            Vector3 d = p.LengthSquared() > 0 ? Vector3.Normalize(p) : Vector3.UnitY;
            // Displacement from the direction alone, so the seam's and poles' copies of a point move together
            // (and a coarser sphere samples the same lumps).
            float bump = 1f + 0.28f * noise.Sample(d.X * 1.7f + d.Y * 0.6f + 3.1f, d.Z * 1.7f - d.Y * 0.9f + 7.3f);
            vertices[i] = p * bump * squash - new Vector3(0, radius * 0.15f, 0);
        }
        var lumpy = new Mesh(name, vertices, sphere.Triangles, null, sphere.Uvs);
        var b = new MeshBuilder { Color = Stone };
        b.Append(lumpy, Matrix4x4.Identity);
        return b.Faceted().ToMesh(name);
    }

    /// <summary>The trunk of a <see cref="Pine"/> that tall, as the upright capsule that makes it solid (the needles are not).</summary>
    public static (float Radius, float Height) PineTrunk(float height = 6f) => (height * 0.045f, height * 0.3f);

    /// <summary>The trunk of a <see cref="RoundTree"/> that tall, as the upright capsule that makes it solid (the crown is not).</summary>
    public static (float Radius, float Height) RoundTreeTrunk(float height = 5f) => (height * 0.054f, height * 0.45f);

    /// <summary>
    /// A pine: a trunk and three stacked cones of needles, standing on y = 0, about <paramref name="height"/> tall.
    /// Its stand-ins for the distance (<see cref="Mesh.FarDetail"/>): from <see cref="PineMidPixels"/> across the same
    /// cones with the faces no one sees left out (the trunk's buried and covered ends, the cones' bases in fewer
    /// triangles); from <see cref="PineFarPixels"/> six-sided cones and a five-sided trunk.
    /// </summary>
    public static Mesh Pine(float height = 6f, string name = "tree_pine")
    {
        Mesh near = PineMesh(height, name, trunkSides: 7, coneSides: 8, trimmed: false);
        Mesh mid = PineMesh(height, name + "_mid", trunkSides: 7, coneSides: 8, trimmed: true);
        Mesh far = PineMesh(height, name + "_far", trunkSides: 5, coneSides: 6, trimmed: true);
        mid.FarDetail = far;
        mid.FarDetailPixels = PineFarPixels;
        near.FarDetail = mid;
        near.FarDetailPixels = PineMidPixels;
        return near;
    }

    /// <summary>A pine's box covering fewer pixels across than this is drawn without its hidden faces.</summary>
    public const float PineMidPixels = 120f;

    /// <summary>A pine's box covering fewer pixels across than this is drawn with six-sided cones.</summary>
    public const float PineFarPixels = 60f;

    private static Mesh PineMesh(float height, string name, int trunkSides, int coneSides, bool trimmed)
    {
        var b = new MeshBuilder { Color = Bark };
        float trunk = PineTrunk(height).Height;
        // The trunk's foot is in the ground and its top inside the lowest cone: a trimmed one has no ends.
        b.Append(Primitives.CylinderBuilder(height * 0.05f, height * 0.035f, trunk, trunkSides, caps: !trimmed).ToMesh("trunk"),
            Matrix4x4.CreateTranslation(0, trunk * 0.5f, 0));
        b.Color = Needles;
        for (int i = 0; i < 3; i++)
        {
            float coneHeight = height * (0.42f - i * 0.06f);
            float baseY = trunk * 0.75f + i * height * 0.2f;
            float radius = height * (0.24f - i * 0.05f);
            b.Append(Primitives.CylinderBuilder(radius, 0f, coneHeight, coneSides, caps: !trimmed).ToMesh("cone"), Matrix4x4.CreateTranslation(0, baseY + coneHeight * 0.5f, 0));
            if (trimmed)
            {
                // The same base, as a polygon from its rim alone (no centre point): two triangles fewer.
                AddBase(b, radius, baseY, coneSides);
            }
        }
        return b.Faceted().ToMesh(name);
    }

    private static void AddBase(MeshBuilder b, float radius, float y, int sides)
    {
        int first = b.VertexCount;
        for (int j = 0; j < sides; j++)
        {
            float theta = j / (float)sides * MathF.Tau;
            float c = MathF.Cos(theta), s = MathF.Sin(theta);
            b.AddVertex(new Vector3(radius * c, y, radius * s), -Vector3.UnitY, new Vector2(0.5f + 0.5f * c, 0.5f - 0.5f * s));
        }
        for (int j = 1; j + 1 < sides; j++)
        {
            b.AddFacing(first, first + j, first + j + 1, -Vector3.UnitY);
        }
    }

    /// <summary>A broadleaf tree: a trunk and a round crown of two overlapping blobs, standing on y = 0.</summary>
    public static Mesh RoundTree(int seed = 1, float height = 5f, string name = "tree_round")
    {
        var random = new Random(seed);
        var b = new MeshBuilder { Color = Bark };
        float trunk = RoundTreeTrunk(height).Height;
        b.Append(Primitives.CylinderBuilder(height * 0.06f, height * 0.04f, trunk, 7).ToMesh("trunk"), Matrix4x4.CreateTranslation(0, trunk * 0.5f, 0));
        b.Color = Leaves;
        float crown = height * 0.3f;
        b.Append(Primitives.Sphere(crown, 8, 6), Matrix4x4.CreateTranslation(0, trunk + crown * 0.6f, 0));
        float side = (float)random.NextDouble() * MathF.Tau;
        b.Append(Primitives.Sphere(crown * 0.7f, 7, 5), Matrix4x4.CreateTranslation(MathF.Cos(side) * crown * 0.6f, trunk + crown * 0.3f, MathF.Sin(side) * crown * 0.6f));
        return b.Faceted().ToMesh(name);
    }

    /// <summary>A tuft of crossed grass blades (both sides drawn), standing on y = 0.</summary>
    public static Mesh Grass(float height = 0.5f, string name = "grass")
    {
        var b = new MeshBuilder { Color = new Color(0.36f, 0.6f, 0.25f) };
        for (int i = 0; i < 3; i++)
        {
            float angle = i * MathF.PI / 3f;
            var across = new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle)) * height * 0.3f;
            var facing = new Vector3(-MathF.Sin(angle), 0, MathF.Cos(angle));
            var up = new Vector3(0, height, 0);
            b.AddQuad(-across, -across * 0.3f + up, across * 0.3f + up, across, facing);
            b.AddQuad(-across, -across * 0.3f + up, across * 0.3f + up, across, -facing);
        }
        return b.ToMesh(name);
    }
}

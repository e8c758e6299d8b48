using System.Numerics;
using Wildpath.Runtime.Physics;
using Wildpath.Runtime.Rendering;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Runtime.Generation;

/// <summary>
/// Ground made from noise when its object is created: the drawn mesh (on this object's
/// <see cref="MeshRenderer"/>, centred on the object), a height-field collider on a child, and earthy
/// paths painted along the <see cref="Path"/> points. The children of each object in
/// <see cref="Grounded"/> are set on the surface, their local height kept as the height above it, so a
/// level's props, chains and goals can be laid out on the flat and still stand on the hills.
/// </summary>
public sealed class GeneratedTerrain : Component, IPreparesAhead
{
    /// <summary>Most samples along a side; a finer grid is made coarser (with a log line) to fit.</summary>
    public const int MaxSamplesPerSide = 513;

    [Limit(1, 2048, What = "a size in metres")] public float SizeX = 160f;
    [Limit(1, 2048, What = "a size in metres")] public float SizeZ = 160f;
    [Limit(0.25, 2048, What = "a cell size in metres")] public float CellSize = 2f;
    [Limit(-10_000, 10_000, What = "a height in metres")] public float HeightRange = 10f;
    [Limit(0, 100, What = "a frequency")] public float Frequency = 0.015f;
    [Limit(1, 12, What = "a number of octaves")] public int Octaves = 4;
    public int Seed = 1;
    /// <summary>Radius of the flat clearing around the object's position.</summary>
    [Limit(0, 10_000, What = "a radius in metres")] public float FlatRadius = 12f;
    public Color Grass = new(0.33f, 0.52f, 0.24f);
    public Color Rock = new(0.5f, 0.47f, 0.43f);
    /// <summary>Points of a path (local x and z; y is ignored), painted from one to the next.</summary>
    public Vector3[] Path = Array.Empty<Vector3>();
    [Limit(0, 1_000, What = "a width in metres")] public float PathWidth = 2.5f;
    public Color PathColor = new(0.55f, 0.43f, 0.28f);
    /// <summary>Groups whose children are set on the ground.</summary>
    public SceneObject?[] Grounded = Array.Empty<SceneObject?>();

    private HeightField? _field;

    /// <summary>The heights, in the object's space (origin at the object, centred); null before creation.</summary>
    public HeightField? Field => _field;

    // Made while a loading screen showed (IPreparesAhead): the heights and the painted mesh on a worker,
    // and the ground's collision.
    private Task<(HeightField Field, Mesh Mesh)>? _making;
    private TerrainAhead? _collisionAhead;

    protected internal override void Created()
    {
        TerrainSettings settings = Settings(warn: true);
        (HeightField field, Mesh mesh) = _making is { IsCompletedSuccessfully: true } made ? made.Result : Make(settings, SceneObject.Name);
        _making = null;
        _collisionAhead = null;
        _field = field;
        MeshRenderer? renderer = GetComponent<MeshRenderer>();
        if (renderer != null)
        {
            renderer.Mesh = mesh;
        }
        SceneObject ground = Game.CreateObject("Ground collision", SceneObject);
        ground.Layer = SceneObject.Layer;
        ground.Tag = SceneObject.Tag;
        ground.Transform.LocalPosition = field.Origin;
        // Filled while inactive, so the collider joins the world with its heights.
        ground.SetActive(false);
        TerrainCollider collider = ground.AddComponent<TerrainCollider>();
        collider.Columns = field.CountX;
        collider.CellSize = field.CellSize;
        collider.Heights = field.Heights;
        ground.SetActive(true);
        foreach (SceneObject? group in Grounded)
        {
            if (group == null)
            {
                continue;
            }
            foreach (SceneObject child in group.Children)
            {
                SetOnGround(child);
            }
        }
    }

    /// <summary>
    /// Ahead of creation: the heights and mesh on a worker, then the ground's collision (its triangles made
    /// on a worker too, then put in the tree a share at a time), taken by its collider when it joins with
    /// these heights at this place.
    /// </summary>
    AheadStep IPreparesAhead.PrepareStep(GameInstance game, bool sceneBuilt)
    {
        if (_making == null)
        {
            TerrainSettings settings = Settings(warn: false);
            string name = SceneObject.Name;
            _making = Task.Run(() => Make(settings, name));
            return AheadStep.Waiting;
        }
        if (!_making.IsCompleted)
        {
            return AheadStep.Waiting;
        }
        if (!_making.IsCompletedSuccessfully)
        {
            // Made again, and the fault met, at creation.
            return AheadStep.Done;
        }
        if (_collisionAhead == null)
        {
            HeightField field = _making.Result.Field;
            _collisionAhead = game.Physics.BeginTerrainAhead(field.Heights, field.CountX, field.CellSize,
                Transform.TransformPoint(field.Origin), Transform.Rotation, Transform.LossyScale);
            return AheadStep.Waiting;
        }
        // The world itself is touched only once the scene's choices are made (a level switch may turn this off).
        return sceneBuilt ? game.Physics.StepTerrainAhead(_collisionAhead) : AheadStep.Waiting;
    }

    private TerrainSettings Settings(bool warn)
    {
        float sizeX = Math.Clamp(float.IsFinite(SizeX) ? SizeX : 1f, 1f, 2048f);
        float sizeZ = Math.Clamp(float.IsFinite(SizeZ) ? SizeZ : 1f, 1f, 2048f);
        float cell = float.IsFinite(CellSize) ? Math.Max(0.25f, CellSize) : 2f;
        float finest = Math.Max(sizeX, sizeZ) / (MaxSamplesPerSide - 1);
        if (cell < finest || sizeX != SizeX || sizeZ != SizeZ)
        {
            cell = Math.Max(cell, finest);
            if (warn)
            {
                LogWarning($"GeneratedTerrain on '{SceneObject.Name}': {SizeX} x {SizeZ} m in cells of {CellSize} m is beyond the limits (sides 1 to 2048 m, at most {MaxSamplesPerSide} samples a side); made {sizeX} x {sizeZ} m in cells of {cell} m");
            }
        }
        return new TerrainSettings
        {
            SizeX = sizeX, SizeZ = sizeZ, CellSize = cell, HeightRange = HeightRange,
            Frequency = Frequency, Octaves = Math.Clamp(Octaves, 1, 12), Seed = Seed, FlatRadius = FlatRadius,
            Grass = Grass, Rock = Rock,
        };
    }

    private (HeightField Field, Mesh Mesh) Make(TerrainSettings settings, string name)
    {
        HeightField field = TerrainGenerator.Heights(settings);
        Mesh mesh = TerrainGenerator.BuildMesh(field, name, settings);
        PaintPath(mesh, field);
        return (field, mesh);
    }

    /// <summary>The ground's height under a world point (the object's own height where outside).</summary>
    public float GroundHeight(Vector3 world)
    {
        Vector3 local = Transform.InverseTransformPoint(world);
        float h = _field != null && _field.Contains(local.X, local.Z) ? _field.Sample(local.X, local.Z) : 0f;
        return Transform.TransformPoint(new Vector3(local.X, h, local.Z)).Y;
    }

    private void SetOnGround(SceneObject o)
    {
        Vector3 p = o.Transform.Position;
        o.Transform.Position = new Vector3(p.X, GroundHeight(p) + o.Transform.LocalPosition.Y, p.Z);
    }

    private void PaintPath(Mesh mesh, HeightField field)
    {
        if (Path.Length < 2 || mesh.Colors == null)
        {
            return;
        }
        Color[] colors = mesh.Colors;
        float half = PathWidth * 0.5f;
        for (int i = 0; i < mesh.Vertices.Length; i++)
        {
            var point = new Vector2(mesh.Vertices[i].X, mesh.Vertices[i].Z);
            float d = DistanceToPath(point);
            if (d < half + field.CellSize)
            {
                float t = Math.Clamp((half + field.CellSize - d) / field.CellSize, 0f, 1f);
                colors[i] = Color.Lerp(colors[i], PathColor, t);
            }
        }
        mesh.SetData(mesh.Vertices, mesh.Triangles, mesh.Normals, mesh.Uvs, colors);
    }

    private float DistanceToPath(Vector2 p)
    {
        float best = float.MaxValue;
        for (int i = 0; i + 1 < Path.Length; i++)
        {
            var a = new Vector2(Path[i].X, Path[i].Z);
            var b = new Vector2(Path[i + 1].X, Path[i + 1].Z);
            Vector2 ab = b - a;
            float len = ab.LengthSquared();
            float t = len <= 0f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / len, 0f, 1f);
            best = Math.Min(best, Vector2.Distance(p, a + ab * t));
        }
        return best;
    }
}

using System.Numerics;
using BenchmarkDotNet.Attributes;
using Raylib_cs;
using Wildpath.Desktop.Drawing;
using Wildpath.Runtime;
using Wildpath.Runtime.Rendering;
using GameMesh = Wildpath.Runtime.Rendering.Mesh;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;

namespace Wildpath.Bench.Desktop;

/// <summary>
/// Our 3D pass against plain raylib calls drawing the same meshes from the same camera (DrawMesh per renderer,
/// DrawMeshInstanced per prop list, raylib's own unlit materials), both culled to the camera's view the same
/// way (our frustum test: renderers by their bounds, props one by one). Goal: ours at most 1.1 times the raw
/// cost. <c>figures window</c> alternates the two frame by frame in one process.
/// </summary>
[MemoryDiagnoser]
public class RendererVsRaylibBenchmarks
{
    private const string InstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec4 fragColor;
        void main() { fragColor = vertexColor; gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0); }
        """;

    private const string InstancedFragment = """
        #version 330
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main() { finalColor = fragColor * colDiffuse; }
        """;

    private readonly Dictionary<GameMesh, RlMesh> _raw = new(ReferenceEqualityComparer.Instance);
    private readonly List<(RlMesh Mesh, Matrix4x4 Model, Raylib_cs.Color Color)> _singles = new();
    private readonly List<(RlMesh Mesh, Matrix4x4[] Instances, Raylib_cs.Color Color)> _instanced = new();
    private readonly List<Bounds> _singleBounds = new();
    private readonly List<(Matrix4x4[] World, Bounds Local, Matrix4x4[] Visible)> _instanceCulling = new();
    private Frustum _frustum;
    private WindowedScene? _scene;
    private RlMaterial _material;
    private RlMaterial _instancedMaterial;
    private Matrix4x4 _view;
    private Matrix4x4 _projection;

    [GlobalSetup]
    public void Setup() => SetUp(new WindowedScene(antialiasing: false));

    /// <summary>The comparison in a window already open (the figures' one).</summary>
    internal void SetUp(FrameRenderer renderer) => SetUp(new WindowedScene(renderer));

    private unsafe void SetUp(WindowedScene scene)
    {
        _scene = scene;
        _scene.KeepOnlyMeshes();
        RenderWorld world = _scene.Game.Rendering;
        Camera camera = world.MainCamera!;
        _view = Matrix4x4.Transpose(camera.ViewMatrix);
        _projection = Matrix4x4.Transpose(camera.ProjectionMatrix(WindowedScene.Width / (float)WindowedScene.Height));
        _frustum = Frustum.From(camera.ViewMatrix * camera.ProjectionMatrix(WindowedScene.Width / (float)WindowedScene.Height));
        _material = Raylib.LoadMaterialDefault();
        _instancedMaterial = Raylib.LoadMaterialDefault();
        Shader shader = Raylib.LoadShaderFromMemory(InstancedVertex, InstancedFragment);
        shader.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(shader, "mvp");
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        shader.Locs[(int)ShaderLocationIndex.ColorDiffuse] = Raylib.GetShaderLocation(shader, "colDiffuse");
        _instancedMaterial.Shader = shader;
        foreach (MeshRenderer r in world.Renderers)
        {
            if (r.Mesh != null && r.SharedMaterial != null)
            {
                _singles.Add((Raw(r.Mesh), Matrix4x4.Transpose(r.Transform.WorldMatrix), Rl(r.SharedMaterial.Color)));
                _singleBounds.Add(r.WorldBounds);
            }
        }
        foreach (InstancedProps p in world.Props)
        {
            Matrix4x4[] placed = p.WorldMatrices.ToArray();
            var visible = new Matrix4x4[placed.Length];
            _instanced.Add((Raw(p.Mesh!), visible, Rl(p.Material!.Color)));
            _instanceCulling.Add((placed, p.Mesh!.Bounds, visible));
        }
        for (int i = 0; i < 20; i++)
        {
            Raylib_();
            Ours();
        }
    }

    [Benchmark(Baseline = true, Description = "raw raylib")]
    public unsafe void Raylib_()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(140, 188, 235, 255));
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(_projection);
        Rlgl.SetMatrixModelView(_view);
        Rlgl.EnableDepthTest();
        Rlgl.SetCullFace(0);
        for (int s = 0; s < _singles.Count; s++)
        {
            (RlMesh mesh, Matrix4x4 model, Raylib_cs.Color color) = _singles[s];
            if (!_frustum.MayContain(_singleBounds[s]))
            {
                continue;
            }
            _material.Maps[0].Color = color;
            Raylib.DrawMesh(mesh, _material, model);
        }
        for (int p = 0; p < _instanced.Count; p++)
        {
            (RlMesh mesh, Matrix4x4[] visible, Raylib_cs.Color color) = _instanced[p];
            int count = CullInstances(_instanceCulling[p].World, _instanceCulling[p].Local, visible);
            if (count == 0)
            {
                continue;
            }
            _instancedMaterial.Maps[0].Color = color;
            Raylib.DrawMeshInstanced(mesh, _instancedMaterial, visible, count);
        }
        Rlgl.SetCullFace(1);
        Rlgl.DisableDepthTest();
        Raylib.EndDrawing();
    }

    [Benchmark(Description = "our renderer")]
    public void Ours()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(140, 188, 235, 255));
        _scene!.Renderer.World.Draw(_scene.Game, WindowedScene.Width, WindowedScene.Height);
        Raylib.EndDrawing();
    }

    [GlobalCleanup]
    public void Cleanup() => _scene?.Dispose();

    /// <summary>The instances whose box is in view, transposed for raylib, at the front of the array; their count.</summary>
    private int CullInstances(Matrix4x4[] world, Bounds local, Matrix4x4[] visible)
    {
        Vector3 centre = local.Center, extent = local.Extents;
        int n = 0;
        for (int i = 0; i < world.Length; i++)
        {
            ref Matrix4x4 m = ref world[i];
            Vector3 c = Vector3.Transform(centre, m);
            var e = new Vector3(
                Math.Abs(m.M11) * extent.X + Math.Abs(m.M21) * extent.Y + Math.Abs(m.M31) * extent.Z,
                Math.Abs(m.M12) * extent.X + Math.Abs(m.M22) * extent.Y + Math.Abs(m.M32) * extent.Z,
                Math.Abs(m.M13) * extent.X + Math.Abs(m.M23) * extent.Y + Math.Abs(m.M33) * extent.Z);
            if (_frustum.MayContain(new Bounds(c - e, c + e)))
            {
                visible[n++] = Matrix4x4.Transpose(m);
            }
        }
        return n;
    }

    private static Raylib_cs.Color Rl(Runtime.Rendering.Color c)
    {
        (byte r, byte g, byte b, byte a) = c.ToBytes();
        return new Raylib_cs.Color(r, g, b, a);
    }

    private unsafe RlMesh Raw(GameMesh source)
    {
        if (_raw.TryGetValue(source, out RlMesh done))
        {
            return done;
        }
        var mesh = new RlMesh { VertexCount = source.VertexCount, TriangleCount = source.TriangleCount };
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(source.VertexCount * 12));
        mesh.Normals = (float*)Raylib.MemAlloc((uint)(source.VertexCount * 12));
        mesh.TexCoords = (float*)Raylib.MemAlloc((uint)(source.VertexCount * 8));
        mesh.Colors = (byte*)Raylib.MemAlloc((uint)(source.VertexCount * 4));
        mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(source.Triangles.Length * 2));
        for (int i = 0; i < source.VertexCount; i++)
        {
            ((Vector3*)mesh.Vertices)[i] = source.Vertices[i];
            ((Vector3*)mesh.Normals)[i] = source.Normals[i];
            ((Vector2*)mesh.TexCoords)[i] = source.Uvs[i];
            (byte r, byte g, byte b, byte a) = source.Colors?[i].ToBytes() ?? ((byte)255, (byte)255, (byte)255, (byte)255);
            mesh.Colors[i * 4] = r;
            mesh.Colors[i * 4 + 1] = g;
            mesh.Colors[i * 4 + 2] = b;
            mesh.Colors[i * 4 + 3] = a;
        }
        for (int i = 0; i < source.Triangles.Length; i++)
        {
            mesh.Indices[i] = (ushort)source.Triangles[i];
        }
        Raylib.UploadMesh(ref mesh, false);
        _raw.Add(source, mesh);
        return mesh;
    }
}

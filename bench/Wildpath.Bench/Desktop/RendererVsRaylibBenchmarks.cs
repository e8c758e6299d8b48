using System.Numerics;
using BenchmarkDotNet.Attributes;
using Raylib_cs;
using Wildpath.Runtime.Rendering;
using GameMesh = Wildpath.Runtime.Rendering.Mesh;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;

namespace Wildpath.Bench.Desktop;

/// <summary>
/// Our 3D pass against plain raylib calls drawing the same meshes from the same camera (DrawMesh per renderer,
/// DrawMeshInstanced per prop list, raylib's own materials). Goal: ours at most 1.2 times the raw cost.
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
    private WindowedScene? _scene;
    private RlMaterial _material;
    private RlMaterial _instancedMaterial;
    private Matrix4x4 _view;
    private Matrix4x4 _projection;

    [GlobalSetup]
    public unsafe void Setup()
    {
        _scene = new WindowedScene(antialiasing: false);
        _scene.KeepOnlyMeshes();
        RenderWorld world = _scene.Game.Rendering;
        Camera camera = world.MainCamera!;
        _view = Matrix4x4.Transpose(camera.ViewMatrix);
        _projection = Matrix4x4.Transpose(camera.ProjectionMatrix(WindowedScene.Width / (float)WindowedScene.Height));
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
            }
        }
        foreach (InstancedProps p in world.Props)
        {
            Matrix4x4[] m = p.WorldMatrices.ToArray();
            for (int i = 0; i < m.Length; i++)
            {
                m[i] = Matrix4x4.Transpose(m[i]);
            }
            _instanced.Add((Raw(p.Mesh!), m, Rl(p.Material!.Color)));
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
        foreach ((RlMesh mesh, Matrix4x4 model, Raylib_cs.Color color) in _singles)
        {
            _material.Maps[0].Color = color;
            Raylib.DrawMesh(mesh, _material, model);
        }
        foreach ((RlMesh mesh, Matrix4x4[] instances, Raylib_cs.Color color) in _instanced)
        {
            _instancedMaterial.Maps[0].Color = color;
            Raylib.DrawMeshInstanced(mesh, _instancedMaterial, instances, instances.Length);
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

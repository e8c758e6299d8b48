using System.Numerics;
using BenchmarkDotNet.Attributes;
using Raylib_cs;
using Wildpath.Desktop.Drawing;
using Wildpath.Desktop.Drawing.Gpu;
using Wildpath.Runtime;
using Wildpath.Runtime.Rendering;
using GameMesh = Wildpath.Runtime.Rendering.Mesh;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;

namespace Wildpath.Bench.Desktop;

/// <summary>
/// Our 3D pass against plain raylib calls drawing the same meshes from the same camera (DrawMesh per renderer,
/// DrawMeshInstanced per prop list), both culled the same way (our frustum test: renderers by their bounds,
/// props one by one; nothing past the fog's end) and lit the same way: raylib's materials carry a shader with
/// our lighting per vertex (sun, sky light, lamps, fog), so the ratio is what our pass adds, not the light; and both
/// draw the same meshes: each instance with the far stand-in our pass picks for its square of ground.
/// Goal: ours at most 1.1 times the raw cost. <c>figures window</c> alternates the two frame by frame in one process.
/// </summary>
[MemoryDiagnoser]
public class RendererVsRaylibBenchmarks
{
    // Raylib's conventions (mvp, matModel, an instance matrix attribute), our lighting: the same sums as the lit pass's vertex program.
    private const string LitVertexBody = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        #ifdef INSTANCED
        in mat4 instanceTransform;
        #else
        uniform mat4 matModel;
        #endif
        uniform mat4 mvp;
        uniform vec3 uSunDir;
        uniform vec3 uSunColor;
        uniform vec3 uAmbient;
        uniform vec2 uFog;
        uniform vec3 uCameraPos;
        uniform int uPointCount;
        uniform vec4 uPointPos[4];
        uniform vec3 uPointColor[4];
        out vec2 fragUv;
        out vec4 fragColor;
        out vec3 fragLight;
        out float fragFog;
        void main()
        {
        #ifdef INSTANCED
            mat4 model = instanceTransform;
            vec4 world = model * vec4(vertexPosition, 1.0);
            gl_Position = mvp * world;
        #else
            mat4 model = matModel;
            vec4 world = model * vec4(vertexPosition, 1.0);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        #endif
            vec3 n = normalize(mat3(model) * vertexNormal);
            fragUv = vertexTexCoord;
            fragColor = vertexColor;
            float hemi = 0.65 + 0.35 * clamp(n.y * 0.5 + 0.5, 0.0, 1.0);
            vec3 light = uAmbient * hemi + uSunColor * max(dot(n, -uSunDir), 0.0);
            for (int i = 0; i < uPointCount; i++)
            {
                vec3 d = uPointPos[i].xyz - world.xyz;
                float dist = length(d);
                float fall = clamp(1.0 - dist / max(uPointPos[i].w, 0.001), 0.0, 1.0);
                light += uPointColor[i] * fall * fall * max(dot(n, d / max(dist, 0.0001)), 0.0);
            }
            fragLight = light;
            fragFog = clamp((length(world.xyz - uCameraPos) - uFog.x) / max(uFog.y - uFog.x, 0.001), 0.0, 1.0);
        }
        """;

    /// <summary>
    /// Shared by the single and the instanced shader. It carries its own #version line, while the
    /// vertex body has none: SetUp puts that line, and the INSTANCED define where needed, in front
    /// of the body, because GLSL wants #version first. Fog is mixed in after the light, so a fully
    /// fogged pixel shows the plain fog colour, and alpha is left out of both.
    /// </summary>
    private const string LitFragment = """
        #version 330
        in vec2 fragUv;
        in vec4 fragColor;
        in vec3 fragLight;
        in float fragFog;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 uFogColor;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragUv) * colDiffuse * fragColor;
            finalColor = vec4(mix(base.rgb * fragLight, uFogColor, fragFog), base.a);
        }
        """;

    /// <summary>
    /// Keyed by reference, so a mesh used by several renderers or prop lists is uploaded once and
    /// its raylib copy shared.
    /// </summary>
    private readonly Dictionary<GameMesh, RlMesh> _raw = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Runs in step with _singleBounds: entry s of one belongs to entry s of the other, so add to
    /// both or neither. The matrices are already transposed for raylib.
    /// </summary>
    private readonly List<(RlMesh Mesh, Matrix4x4 Model, Raylib_cs.Color Color)> _singles = new();
    // Per prop list: the mesh and its far stand-ins (the chain our pass picks from) and each one's visible instances.
    private readonly List<(GameMesh[] Chain, RlMesh[] Meshes, Matrix4x4[][] Visible, int[] Counts, Raylib_cs.Color Color)> _instanced = new();
    private readonly List<Bounds> _singleBounds = new();
    /// <summary>
    /// Runs in step with _instanced. Level[i] is the place in that entry's Chain of the mesh
    /// instance i is drawn with.
    /// </summary>
    private readonly List<(Matrix4x4[] World, Bounds Local, int[] Level)> _instanceCulling = new();
    private Frustum _frustum;
    private WindowedScene? _scene;
    private RlMaterial _material;
    private RlMaterial _instancedMaterial;
    private Matrix4x4 _view;
    private Matrix4x4 _projection;
    private Vector3 _eye;
    /// <summary>
    /// Stays at the largest float when there is no usable fog, so the distance tests then drop
    /// nothing.
    /// </summary>
    private float _fogEndSquared = float.MaxValue;
    /// <summary>
    /// Pixels that one metre covers at one metre from the eye; divide by the distance for other
    /// depths. With a height of 720 and a 60 degree field of view it is 720 / (2 * 0.577), about
    /// 624.
    /// </summary>
    private float _pixelsPerMetre;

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
        // System.Numerics multiplies row vectors and raylib column vectors, so what goes to raylib
        // is transposed. The frustum below is built from the untransposed view times projection,
        // in the game's own order.
        _view = Matrix4x4.Transpose(camera.ViewMatrix);
        _projection = Matrix4x4.Transpose(camera.ProjectionMatrix(WindowedScene.Width / (float)WindowedScene.Height));
        _frustum = Frustum.From(camera.ViewMatrix * camera.ProjectionMatrix(WindowedScene.Width / (float)WindowedScene.Height));
        _eye = camera.Transform.Position;
        _pixelsPerMetre = WindowedScene.Height / (2f * MathF.Tan(camera.FieldOfView * 0.5f * MathF.PI / 180f));
        SceneEnvironment env = world.Environment;
        if (env.FogEnabled && env.FogEnd > env.FogStart)
        {
            _fogEndSquared = env.FogEnd * env.FogEnd;
        }
        // Two materials, because a material holds one shader and the instanced draw needs its own
        // variant.
        _material = Raylib.LoadMaterialDefault();
        _instancedMaterial = Raylib.LoadMaterialDefault();
        Shader single = Raylib.LoadShaderFromMemory("#version 330\n" + LitVertexBody, LitFragment);
        single.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(single, "mvp");
        single.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(single, "matModel");
        single.Locs[(int)ShaderLocationIndex.ColorDiffuse] = Raylib.GetShaderLocation(single, "colDiffuse");
        Light(single, world, env);
        _material.Shader = single;
        Shader shader = Raylib.LoadShaderFromMemory("#version 330\n#define INSTANCED\n" + LitVertexBody, LitFragment);
        shader.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(shader, "mvp");
        // In the instanced variant the model slot holds the location of a vertex attribute, not of
        // a uniform: DrawMeshInstanced feeds the per-instance matrices through it.
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        shader.Locs[(int)ShaderLocationIndex.ColorDiffuse] = Raylib.GetShaderLocation(shader, "colDiffuse");
        Light(shader, world, env);
        _instancedMaterial.Shader = shader;
        foreach (MeshRenderer r in world.Renderers)
        {
            if (r.Mesh != null && r.SharedMaterial != null)
            {
                // The camera stands still: the stand-in our pass draws for this renderer is the one for its size here.
                Bounds b = r.WorldBounds;
                GameMesh drawn = WorldRenderer.Detail(r.Mesh, b.Size.Length(), NearestSquared(b), _pixelsPerMetre, orthographic: false);
                _singles.Add((Raw(drawn), Matrix4x4.Transpose(r.Transform.WorldMatrix), Rl(r.SharedMaterial.Color)));
                _singleBounds.Add(r.WorldBounds);
            }
        }
        foreach (InstancedProps p in world.Props)
        {
            Matrix4x4[] placed = p.WorldMatrices.ToArray();
            var chain = new List<GameMesh>();
            // Place 0 is the full mesh and each later place the FarDetail of the one before, eight
            // at most. The levels worked out below are places in this list, so its order must
            // match the arrays built from it.
            for (GameMesh? m = p.Mesh; m != null && chain.Count < 8; m = m.FarDetail)
            {
                chain.Add(m);
            }
            // Each level gets a matrix array as long as the whole prop list, so the instances fit
            // however they are spread over the levels, and culling can refill the arrays each
            // frame without allocating.
            _instanced.Add((chain.ToArray(), chain.Select(Raw).ToArray(), chain.Select(_ => new Matrix4x4[placed.Length]).ToArray(), new int[chain.Count], Rl(p.Material!.Color)));
            _instanceCulling.Add((placed, p.Mesh!.Bounds, LevelsAsOurPassPicks(placed, p.Mesh!, chain)));
        }
        // Both sides run before anything is measured, so first-use costs such as JIT compilation
        // and driver set-up fall outside the timings.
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
        // Flushes what raylib has batched so far, since a batch is drawn with the matrices current
        // at the flush. DrawMesh and DrawMeshInstanced build their mvp from the two matrices set
        // next, so no BeginMode3D is needed.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(_projection);
        Rlgl.SetMatrixModelView(_view);
        Rlgl.EnableDepthTest();
        Rlgl.SetCullFace(0);
        for (int s = 0; s < _singles.Count; s++)
        {
            (RlMesh mesh, Matrix4x4 model, Raylib_cs.Color color) = _singles[s];
            Bounds bounds = _singleBounds[s];
            // near is a squared distance, so the pixel test compares across * pixels per metre
            // with 3 * distance and never divides by zero when the eye is inside the box. At 624
            // pixels per metre a 0.1 m object gives 62.4: it is drawn at 20 m (limit 60) and left
            // out at 25 m (limit 75). Above 60 m across only the frustum test counts.
            float across = bounds.Size.Length(), near = NearestSquared(bounds);
            // Our pass leaves out what is past the fog's end or under 3 pixels across, but never a large surface.
            if (!_frustum.MayContain(bounds) || (across <= 60f && (near > _fogEndSquared || across * _pixelsPerMetre < 3f * MathF.Sqrt(near))))
            {
                continue;
            }
            // Maps points to native memory, so this changes the one shared material. That works
            // because DrawMesh sends the colour and draws at once, before the next object
            // overwrites it.
            _material.Maps[0].Color = color;
            Raylib.DrawMesh(mesh, _material, model);
        }
        for (int p = 0; p < _instanced.Count; p++)
        {
            var (chain, meshes, visible, counts, color) = _instanced[p];
            // Culled anew in each measured frame although the camera is still, so the cost of
            // culling counts on the raw side too.
            CullInstances(_instanceCulling[p].World, _instanceCulling[p].Local, _instanceCulling[p].Level, visible, counts);
            _instancedMaterial.Maps[0].Color = color;
            for (int level = 0; level < meshes.Length; level++)
            {
                if (counts[level] > 0)
                {
                    Raylib.DrawMeshInstanced(meshes[level], _instancedMaterial, visible[level], counts[level]);
                }
            }
        }
        // rlgl keeps its state from frame to frame, so face culling and the depth test are put
        // back before the frame ends and Ours does not inherit them.
        Rlgl.SetCullFace(1);
        Rlgl.DisableDepthTest();
        Raylib.EndDrawing();
    }

    /// <summary>
    /// Clears to the same colour and swaps the same way as Raylib_, so the two differ only in what
    /// draws the world.
    /// </summary>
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

    /// <summary>
    /// Which of the mesh and its stand-ins each instance is drawn with, as our pass picks them for this still camera:
    /// by the square of ground the instance stands in (<see cref="PropChunks.ChunkSize"/>) and that square's nearest
    /// point, so both sides draw the same meshes.
    /// </summary>
    private int[] LevelsAsOurPassPicks(Matrix4x4[] placed, GameMesh mesh, List<GameMesh> chain)
    {
        // First pass: join the boxes of the instances in each square. Second pass: choose a level
        // from the square's nearest point, so instances of one square share a level. Floor matters
        // left of the origin: half a square below zero gives -1, where a bare cast would give 0
        // and merge two squares.
        var squares = new Dictionary<(int, int), Bounds>();
        (int, int) SquareOf(in Matrix4x4 m) => ((int)MathF.Floor(m.Translation.X / PropChunks.ChunkSize), (int)MathF.Floor(m.Translation.Z / PropChunks.ChunkSize));
        foreach (Matrix4x4 m in placed)
        {
            Bounds box = mesh.Bounds.Transformed(m);
            // The first box starts the square's bounds; growing them from an empty default would
            // pull in the world's origin.
            squares[SquareOf(m)] = squares.TryGetValue(SquareOf(m), out Bounds b) ? b.Encapsulate(box) : box;
        }
        var levels = new int[placed.Length];
        for (int i = 0; i < placed.Length; i++)
        {
            // The size is that of the mesh itself, without the instance's scale, so a scaled
            // instance does not get a level of its own.
            GameMesh drawn = WorldRenderer.Detail(mesh, mesh.Bounds.Size.Length(), NearestSquared(squares[SquareOf(placed[i])]), _pixelsPerMetre, orthographic: false);
            levels[i] = chain.IndexOf(drawn);
        }
        return levels;
    }

    /// <summary>The instances whose box is in view, transposed for raylib, each in the list of the mesh our pass draws it with; the counts per list.</summary>
    private void CullInstances(Matrix4x4[] world, Bounds local, int[] levels, Matrix4x4[][] visible, int[] counts)
    {
        Vector3 centre = local.Center, extent = local.Extents;
        // Only the counts are reset. Matrices past counts[level] are left over from earlier frames
        // and must not be drawn.
        Array.Clear(counts);
        for (int i = 0; i < world.Length; i++)
        {
            ref Matrix4x4 m = ref world[i];
            Vector3 c = Vector3.Transform(centre, m);
            // Half size of the world box around the turned local box: each world axis sums the
            // absolute shares of the three local extents. Extents (1, 2, 1) turned 45 degrees
            // about Y give about (1.41, 2, 1.41).
            var e = new Vector3(
                Math.Abs(m.M11) * extent.X + Math.Abs(m.M21) * extent.Y + Math.Abs(m.M31) * extent.Z,
                Math.Abs(m.M12) * extent.X + Math.Abs(m.M22) * extent.Y + Math.Abs(m.M32) * extent.Z,
                Math.Abs(m.M13) * extent.X + Math.Abs(m.M23) * extent.Y + Math.Abs(m.M33) * extent.Z);
            var box = new Bounds(c - e, c + e);
            if (NearestSquared(box) <= _fogEndSquared && _frustum.MayContain(box))
            {
                int level = levels[i];
                visible[level][counts[level]++] = Matrix4x4.Transpose(m);
            }
        }
    }

    /// <summary>
    /// Clamping the eye into the box gives the box's nearest point, so the result is 0 when the eye
    /// is inside. A box starting 3 m away along X and 4 m along Z, level with the eye, gives 9 + 16
    /// = 25.
    /// </summary>
    private float NearestSquared(in Bounds b) => Vector3.DistanceSquared(Vector3.Clamp(_eye, b.Min, b.Max), _eye);

    /// <summary>The scene's sun, sky light, lamps and fog into a raw shader's uniforms, as our pass sets them.</summary>
    private unsafe void Light(Shader shader, RenderWorld world, SceneEnvironment env)
    {
        void Set3(string name, Vector3 v) => Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, name), v, ShaderUniformDataType.Vec3);
        // Without a sun the colour stays black, which cancels the sun term, while the direction is
        // still a unit vector.
        Vector3 sunDirection = -Vector3.UnitY, sunColor = Vector3.Zero;
        if (world.Sun != null)
        {
            sunDirection = Vector3.Normalize(world.Sun.Transform.Forward);
            sunColor = Rgb(world.Sun.Color) * world.Sun.Intensity;
        }
        Set3("uSunDir", sunDirection);
        Set3("uSunColor", sunColor);
        Set3("uAmbient", Rgb(env.AmbientColor));
        Set3("uFogColor", Rgb(env.FogColor));
        Set3("uCameraPos", _eye);
        bool fog = env.FogEnabled && env.FogEnd > env.FogStart;
        // Without usable fog the range starts so far out that the shader's clamp gives 0 at any
        // distance below 1e8, and the shader needs no switch.
        var range = new Vector2(fog ? env.FogStart : 1e8f, fog ? env.FogEnd : 2e8f);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "uFog"), range, ShaderUniformDataType.Vec2);
        // Four slots, matching the shader's arrays. The first four point lights in list order are
        // taken and the rest passed over; uPointCount keeps the shader's loop off unused slots.
        var positions = new Vector4[4];
        var colors = new Vector3[4];
        int count = 0;
        foreach (Light light in world.Lights)
        {
            if (light.Kind == LightKind.Point && count < 4)
            {
                positions[count] = new Vector4(light.Transform.Position, light.Range);
                colors[count] = Rgb(light.Color) * light.Intensity;
                count++;
            }
        }
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "uPointCount"), count, ShaderUniformDataType.Int);
        Raylib.SetShaderValueV(shader, Raylib.GetShaderLocation(shader, "uPointPos"), positions, ShaderUniformDataType.Vec4, 4);
        Raylib.SetShaderValueV(shader, Raylib.GetShaderLocation(shader, "uPointColor"), colors, ShaderUniformDataType.Vec3, 4);
    }

    private static Vector3 Rgb(Runtime.Rendering.Color c) => new(c.R, c.G, c.B);

    private static Raylib_cs.Color Rl(Runtime.Rendering.Color c)
    {
        (byte r, byte g, byte b, byte a) = c.ToBytes();
        return new Raylib_cs.Color(r, g, b, a);
    }

    /// <summary>
    /// Returns the uploaded copy of a mesh, making it on first use. The byte sizes follow raylib's
    /// layout: three floats for a position or normal, two for a texture coordinate, four bytes for
    /// a colour and 16 bits for an index, so a source index has to lie within 0 to 65,535.
    /// </summary>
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
        // A mesh without colours gets white, which leaves texture times material colour unchanged
        // in the shader.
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
        // The upload writes the GPU buffer ids into the struct, so it must come before the struct
        // is copied into the cache; an earlier copy would have no ids to draw with.
        Raylib.UploadMesh(ref mesh, false);
        _raw.Add(source, mesh);
        return mesh;
    }
}

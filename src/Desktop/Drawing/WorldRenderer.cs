using System.Numerics;
using Raylib_cs;
using Wildpath.Desktop.Drawing.Gpu;
using Wildpath.Runtime;
using Wildpath.Runtime.Diagnostics;
using Wildpath.Runtime.Rendering;
using Camera = Wildpath.Runtime.Rendering.Camera;
using GameColor = Wildpath.Runtime.Rendering.Color;
using Material = Wildpath.Runtime.Rendering.Material;
using Mesh = Wildpath.Runtime.Rendering.Mesh;

namespace Wildpath.Desktop.Drawing;

/// <summary>
/// The 3D pass: every live camera by depth (cameras drawing into a texture first, so the interface shows
/// this frame's picture), each clearing its viewport and drawing the meshes, instanced props, decals and
/// particles on the layers it sees, lit by the sun, the lamps, the ambient light and the fog of the scene.
/// The camera's own matrices are used as they are, so +X of the world stays on the right of the picture.
/// </summary>
internal sealed class WorldRenderer : IDisposable
{
    private const int CullFront = 0;
    private const int CullBack = 1;

    private readonly GpuCache _cache;
    private readonly LitShader _lit;
    private readonly DecalShader _decal;
    private readonly List<Camera> _cameras = new();
    private readonly List<Transparent> _transparent = new();
    private readonly List<DrawItem> _opaque = new();
    private readonly RendererBatches _batches = new();
    private readonly DebugLog _log;
    private bool _reportedDepthClear;
    private long _frame;

    /// <summary>Frames between redraws of a camera that draws into a texture.</summary>
    public const int TargetRefreshFrames = 2;

    /// <summary>Frames between redraws of a camera that draws into a texture here (<see cref="TargetRefreshFrames"/>; others only to measure).</summary>
    public int TargetRefresh { get; set; } = TargetRefreshFrames;

    /// <summary>Far things drawn from their meshes' cheaper stand-ins (<see cref="Mesh.FarDetail"/>); off only to measure what they save.</summary>
    public bool FarDetail { get; set; } = true;
    private bool _reportedShader;

    public WorldRenderer(GpuCache cache, DebugLog log)
    {
        _cache = cache;
        _log = log;
        _lit = new LitShader();
        _decal = new DecalShader();
    }

    /// <summary>Separate draw calls issued in the last frame (instanced lists count once); counted from <see cref="DrawTargets"/>.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>The whole 3D pass: the cameras drawing into textures, then those drawing to the screen.</summary>
    public void Draw(GameInstance game, int width, int height)
    {
        DrawTargets(game);
        DrawScreen(game, width, height);
    }

    /// <summary>
    /// The cameras that draw into a texture. Called before anything else touches the screen this frame: on a
    /// software renderer, switching targets after the screen was drawn to costs a wait and a reload of it.
    /// </summary>
    public void DrawTargets(GameInstance game)
    {
        DrawCalls = 0;
        if (!TryGetWorld(game, out RenderWorld? world))
        {
            return;
        }
        world.CamerasByDepth(_cameras);
        _frame++;
        foreach (Camera c in _cameras)
        {
            // A camera drawing into a texture (the minimap) is redrawn every other frame: the picture is small
            // and slow to change, and on a software renderer each extra target costs a whole pass.
            if (c.TargetTexture != null && (_frame % TargetRefresh == 0 || !_cache.HasTarget(c.TargetTexture)))
            {
                DrawToTexture(world, c, c.TargetTexture);
            }
        }
    }

    /// <summary>The cameras that draw to the screen, by depth.</summary>
    public void DrawScreen(GameInstance game, int width, int height)
    {
        if (!TryGetWorld(game, out RenderWorld? world))
        {
            return;
        }
        world.CamerasByDepth(_cameras);
        foreach (Camera c in _cameras)
        {
            if (c.TargetTexture == null)
            {
                DrawView(world, c, width, height, new Vector2(width, height));
            }
        }
        _batches.EndFrame();
    }

    private bool TryGetWorld(GameInstance game, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out RenderWorld? world)
    {
        world = null;
        if (!_lit.IsValid)
        {
            if (!_reportedShader)
            {
                _reportedShader = true;
                _log.Error("The lit shader did not compile on this graphics driver; the 3D view is not drawn.");
            }
            return false;
        }
        world = game.Rendering;
        return true;
    }

    private void DrawToTexture(RenderWorld world, Camera camera, Texture target)
    {
        RenderTexture2D rt = _cache.Target(target);
        Raylib.BeginTextureMode(rt);
        DrawView(world, camera, target.Width, target.Height, new Vector2(target.Width, target.Height), toTexture: true);
        Raylib.EndTextureMode();
    }

    private void DrawView(RenderWorld world, Camera camera, int targetWidth, int targetHeight, Vector2 size, bool toTexture = false)
    {
        (float fx, float fy, float fw, float fh) = camera.PixelRect(size);
        int x = (int)MathF.Round(fx);
        int y = (int)MathF.Round(fy);
        int w = Math.Max(1, (int)MathF.Round(fw));
        int h = Math.Max(1, (int)MathF.Round(fh));
        if (x >= targetWidth || y >= targetHeight || fw <= 0 || fh <= 0)
        {
            return;
        }
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginScissorMode(x, y, w, h);
        SceneEnvironment env = world.Environment;
        switch (camera.ClearFlags)
        {
            case CameraClearFlags.Sky:
                Raylib.ClearBackground(env.SkyColor.ToRaylib());
                break;
            case CameraClearFlags.SolidColor:
                Raylib.ClearBackground(camera.ClearColor.ToRaylib());
                break;
            case CameraClearFlags.DepthOnly:
                if (!GlNative.ClearDepth() && !_reportedDepthClear)
                {
                    _reportedDepthClear = true;
                    _log.Warn("This graphics driver cannot clear depth alone; depth-only cameras draw over the old depth.");
                }
                break;
        }
        float dpi = toTexture || targetWidth <= 0 ? 1f : Raylib.GetRenderWidth() / (float)targetWidth;
        Rlgl.Viewport((int)(x * dpi), (int)((targetHeight - (y + h)) * dpi), (int)(w * dpi), (int)(h * dpi));

        Matrix4x4 view = camera.ViewMatrix;
        Matrix4x4 projection = camera.ProjectionMatrix(camera.Aspect(size));
        Matrix4x4 viewProjection = view * projection;
        var frustum = Frustum.From(viewProjection);
        Vector3 eye = camera.Transform.Position;
        _lit.SetLighting(Lighting(world, env, eye, viewProjection));

        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        // Our front faces come out clockwise on screen; GL's front is anticlockwise, so cull those.
        Rlgl.SetCullFace(CullFront);

        DrawOpaque(world, camera, frustum, eye, env.FogEnabled && env.FogEnd > env.FogStart ? env.FogEnd : float.MaxValue, h);
        _lit.End();
        DrawDecals(world, camera, frustum, viewProjection, (x, y, w, h));
        DrawTransparent(eye);
        _lit.End();
        DrawParticles(world, camera, view, projection);

        Rlgl.SetCullFace(CullBack);
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Raylib.EndScissorMode();
        RestoreScreen(targetWidth, targetHeight, toTexture);
    }

    private static SceneLighting Lighting(RenderWorld world, SceneEnvironment env, Vector3 eye, in Matrix4x4 viewProjection)
    {
        var l = new SceneLighting
        {
            Ambient = Rgb(env.AmbientColor),
            FogColor = Rgb(env.FogColor),
            FogStart = env.FogEnabled && env.FogEnd > env.FogStart ? env.FogStart : 1e8f,
            FogEnd = env.FogEnabled && env.FogEnd > env.FogStart ? env.FogEnd : 2e8f,
            CameraPosition = eye,
            ViewProjection = viewProjection,
            SunDirection = -Vector3.UnitY,
        };
        Light? sun = world.Sun;
        if (sun != null)
        {
            l.SunDirection = Vector3.Normalize(sun.Transform.Forward);
            l.SunColor = Rgb(sun.Color) * sun.Intensity;
        }
        int n = 0;
        foreach (Light light in world.Lights)
        {
            if (light.Kind != LightKind.Point || n >= LitShaderSource.MaxPointLights)
            {
                continue;
            }
            var pos = new Vector4(light.Transform.Position, light.Range);
            Vector3 color = Rgb(light.Color) * light.Intensity;
            switch (n)
            {
                case 0: l.Point0 = pos; l.PointColor0 = color; break;
                case 1: l.Point1 = pos; l.PointColor1 = color; break;
                case 2: l.Point2 = pos; l.PointColor2 = color; break;
                default: l.Point3 = pos; l.PointColor3 = color; break;
            }
            n++;
        }
        l.PointCount = n;
        return l;
    }

    /// <summary>
    /// Gathers what this camera can see and draws it in an order that saves hidden pixels: small things near to
    /// far, then the prop squares near to far, then the large surfaces (terrain) whose hidden parts are skipped.
    /// Things wholly beyond the fog's end are not drawn: they would be the fog's colour anyway.
    /// </summary>
    private void DrawOpaque(RenderWorld world, Camera camera, in Frustum frustum, Vector3 eye, float fogEnd, float viewHeight)
    {
        _opaque.Clear();
        _batches.BeginView();
        // Pixels per metre at one metre away (perspective) or anywhere (orthographic), for the small-feature test.
        float pixelsPerMetre = camera.Orthographic
            ? viewHeight / (2f * MathF.Max(camera.OrthographicSize, 1e-3f))
            : viewHeight / (2f * MathF.Tan(camera.FieldOfView * 0.5f * MathF.PI / 180f));
        float fogEndSquared = fogEnd * fogEnd;
        IReadOnlyList<MeshRenderer> renderers = world.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            MeshRenderer r = renderers[i];
            if (r.Mesh == null || r.Materials.Length == 0 || !camera.SeesLayer(r.SceneObject.Layer))
            {
                continue;
            }
            Bounds bounds = r.WorldBounds;
            if (!frustum.MayContain(bounds))
            {
                continue;
            }
            float near = NearestSquared(bounds, eye);
            float across = bounds.Size.Length();
            bool large = across > LargeSurface;
            float pixels = Pixels(across, near, pixelsPerMetre, camera.Orthographic);
            if (!large && (near > fogEndSquared || pixels < SmallestPixels))
            {
                continue;
            }
            Mesh drawn = FarDetail ? Detail(r.Mesh, across, near, pixelsPerMetre, camera.Orthographic) : r.Mesh;
            if (!large && RendererBatches.CanBatch(r))
            {
                _batches.Add(r, near, drawn);
                continue;
            }
            _opaque.Add(new DrawItem(large ? near + 1e12f : near, r, null, null, null, drawn));
        }
        // Renderers sharing a mesh and a material (a pack's legs, ears, bodies) go out as one instanced draw.
        IReadOnlyList<RendererBatch> batches = _batches.Used;
        for (int i = 0; i < batches.Count; i++)
        {
            RendererBatch b = batches[i];
            _opaque.Add(b.Count == 1 ? new DrawItem(b.Nearest, b.First, null, null, null, b.Mesh) : new DrawItem(b.Nearest, null, null, null, b, b.Mesh));
        }
        IReadOnlyList<InstancedProps> props = world.Props;
        for (int i = 0; i < props.Count; i++)
        {
            InstancedProps p = props[i];
            if (p.Mesh == null || p.Material == null || p.Count == 0 || !camera.SeesLayer(p.SceneObject.Layer))
            {
                continue;
            }
            PropChunks chunks = _cache.Instances(p, p.Mesh);
            IReadOnlyList<PropChunks.Chunk> list = chunks.Chunks;
            float meshAcross = p.Mesh.Bounds.Size.Length();
            for (int c = 0; c < list.Count; c++)
            {
                Bounds bounds = list[c].Bounds;
                float near = NearestSquared(bounds, eye);
                if (near <= fogEndSquared && frustum.MayContain(bounds))
                {
                    // A square's props are drawn at the detail its nearest point asks for (unscaled size: a guess on the big side is never cheaper-looking).
                    Mesh drawn = FarDetail ? Detail(p.Mesh, meshAcross, near, pixelsPerMetre, camera.Orthographic) : p.Mesh;
                    _opaque.Add(new DrawItem(near + 1e6f, null, p, list[c], null, drawn));
                }
            }
        }
        _opaque.Sort(static (a, b) => a.Key.CompareTo(b.Key));
        foreach (DrawItem item in _opaque)
        {
            if (item.Renderer != null)
            {
                DrawRenderer(item.Renderer, item.Mesh, eye, frustum);
            }
            else if (item.Batch != null)
            {
                DrawBatch(item.Batch);
            }
            else
            {
                DrawChunk(item.Props!, item.Chunk!, item.Mesh);
            }
        }
        _opaque.Clear();
    }

    /// <summary>Things that would cover fewer pixels across than this are not drawn (a draw costs more than they show).</summary>
    private const float SmallestPixels = 3f;

    /// <summary>
    /// The mesh drawn for something <paramref name="across"/> metres wide whose nearest point is that far from the eye:
    /// the mesh, or down its chain of far stand-ins while it covers fewer pixels than each asks for.
    /// </summary>
    internal static Mesh Detail(Mesh mesh, float across, float distanceSquared, float pixelsPerMetre, bool orthographic)
    {
        float pixels = Pixels(across, distanceSquared, pixelsPerMetre, orthographic);
        for (int hops = 0; hops < 8; hops++)
        {
            Mesh next = mesh.ForPixels(pixels);
            if (ReferenceEquals(next, mesh))
            {
                break;
            }
            mesh = next;
        }
        return mesh;
    }

    /// <summary>About how many pixels across something that size covers at that distance.</summary>
    internal static float Pixels(float across, float distanceSquared, float pixelsPerMetre, bool orthographic) =>
        orthographic ? across * pixelsPerMetre : across * pixelsPerMetre / MathF.Max(MathF.Sqrt(distanceSquared), 1e-3f);

    /// <summary>Bigger than this across (metres) counts as a large surface, drawn after everything else.</summary>
    private const float LargeSurface = 60f;

    private static float NearestSquared(in Bounds b, Vector3 eye) => Vector3.DistanceSquared(Vector3.Clamp(eye, b.Min, b.Max), eye);

    private void DrawRenderer(MeshRenderer r, Mesh mesh, Vector3 eye, in Frustum frustum)
    {
        Matrix4x4 model = r.DrawnMatrix;
        GpuMesh gpu = _cache.Mesh(mesh);
        Material[] materials = r.Materials;
        for (int m = 0; m < materials.Length; m++)
        {
            Material? material = materials[m];
            if (material == null)
            {
                continue;
            }
            if (material.Transparent)
            {
                _transparent.Add(new Transparent(r, material, Vector3.DistanceSquared(r.WorldBounds.Center, eye)));
                continue;
            }
            _lit.Use(instanced: false, cutout: material.MainTexture != null);
            Surface(material, model, opaque: true);
            gpu.Draw(frustum, model);
            DrawCalls++;
        }
    }

    private void DrawBatch(RendererBatch batch)
    {
        batch.Upload();
        Material material = batch.Material;
        _lit.Use(instanced: true, cutout: material.MainTexture != null);
        Surface(material, Matrix4x4.Identity, opaque: true);
        _cache.Mesh(batch.Mesh).DrawInstanced(batch.Buffer.Id, batch.Buffer.Count, _lit.InstanceAttribute);
        DrawCalls++;
    }

    private void DrawChunk(InstancedProps p, PropChunks.Chunk chunk, Mesh mesh)
    {
        GpuMesh gpu = _cache.Mesh(mesh);
        Material material = p.Material!;
        bool opaque = !material.Transparent;
        _lit.Use(instanced: true, cutout: opaque && material.MainTexture != null);
        Surface(material, Matrix4x4.Identity, opaque);
        gpu.DrawInstanced(chunk.Buffer.Id, chunk.Buffer.Count, _lit.InstanceAttribute);
        DrawCalls++;
    }

    private void Surface(Material material, in Matrix4x4 model, bool opaque)
    {
        GameColor c = material.Color;
        var color = new Vector4(c.R, c.G, c.B, opaque ? 1f : c.A);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(_cache.TextureId(material.MainTexture));
        _lit.SetSurface(model, color, material.TextureScale, material.Unlit);
    }

    private void DrawTransparent(Vector3 eye)
    {
        if (_transparent.Count == 0)
        {
            return;
        }
        // Far to near, so nearer glass blends over what is behind it.
        _transparent.Sort(static (a, b) => b.DistanceSquared.CompareTo(a.DistanceSquared));
        Rlgl.DisableDepthMask();
        foreach (Transparent t in _transparent)
        {
            _lit.Use(instanced: false, cutout: false);
            Surface(t.Material, t.Renderer.DrawnMatrix, opaque: false);
            _cache.Mesh(t.Renderer.Mesh!).Draw();
            DrawCalls++;
        }
        Rlgl.EnableDepthMask();
        _transparent.Clear();
        _ = eye;
    }

    private void DrawDecals(RenderWorld world, Camera camera, in Frustum frustum, in Matrix4x4 viewProjection, (int X, int Y, int W, int H) view)
    {
        IReadOnlyList<DecalProjector> decals = world.Decals;
        if (decals.Count == 0 || !_decal.IsValid)
        {
            return;
        }
        Rlgl.DisableDepthMask();
        for (int d = 0; d < decals.Count; d++)
        {
            DecalProjector decal = decals[d];
            Material? material = decal.Material;
            if (material == null || !camera.SeesLayer(decal.SceneObject.Layer))
            {
                continue;
            }
            Matrix4x4 decalToWorld = Matrix4x4.CreateFromQuaternion(decal.Transform.Rotation) * Matrix4x4.CreateTranslation(decal.Transform.Position);
            Matrix4x4.Invert(decalToWorld, out Matrix4x4 worldToDecal);
            var box = new Vector3(decal.Size.X, decal.Size.Y, decal.Depth);
            Bounds reach = new Bounds(new Vector3(-box.X / 2, -box.Y / 2, 0), new Vector3(box.X / 2, box.Y / 2, box.Z)).Transformed(decalToWorld);
            if (!frustum.MayContain(reach))
            {
                continue;
            }
            // Only the pixels the box covers on screen can change: the surfaces are drawn again inside that square alone.
            (int sx, int sy, int sw, int sh) = ScreenBox(reach, viewProjection, view);
            if (sw <= 0 || sh <= 0)
            {
                continue;
            }
            Raylib.BeginScissorMode(sx, sy, sw, sh);
            GameColor c = material.Color;
            _decal.Begin(viewProjection, worldToDecal, box, new Vector4(c.R, c.G, c.B, c.A));
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(_cache.TextureId(material.MainTexture));
            IReadOnlyList<MeshRenderer> renderers = world.Renderers;
            for (int i = 0; i < renderers.Count; i++)
            {
                MeshRenderer r = renderers[i];
                if (r.Mesh == null || r.Materials.Length == 0 || !camera.SeesLayer(r.SceneObject.Layer) || !r.WorldBounds.Intersects(reach))
                {
                    continue;
                }
                // The painted surface is the ground and walls, not the characters standing on them.
                if (r.SceneObject.Layer == PlayerLayer || decal.Skips(r.SceneObject))
                {
                    continue;
                }
                Matrix4x4 model = r.DrawnMatrix;
                _decal.SetModel(model);
                _cache.Mesh(r.Mesh).Draw(frustum, model, reach);
                DrawCalls++;
            }
            Rlgl.DisableShader();
            Raylib.BeginScissorMode(view.X, view.Y, view.W, view.H);
        }
        Rlgl.EnableDepthMask();
    }

    /// <summary>The pixel square a box covers inside the view; the whole view when part of the box is behind the eye.</summary>
    private static (int X, int Y, int W, int H) ScreenBox(in Bounds box, in Matrix4x4 viewProjection, (int X, int Y, int W, int H) view)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? box.Min.X : box.Max.X, (i & 2) == 0 ? box.Min.Y : box.Max.Y, (i & 4) == 0 ? box.Min.Z : box.Max.Z);
            Vector4 clip = Vector4.Transform(new Vector4(corner, 1f), viewProjection);
            if (clip.W <= 0.01f)
            {
                return view;
            }
            float px = view.X + (clip.X / clip.W + 1f) * 0.5f * view.W;
            float py = view.Y + (1f - clip.Y / clip.W) * 0.5f * view.H;
            minX = MathF.Min(minX, px);
            maxX = MathF.Max(maxX, px);
            minY = MathF.Min(minY, py);
            maxY = MathF.Max(maxY, py);
        }
        int x0 = Math.Max(view.X, (int)MathF.Floor(minX) - 1);
        int y0 = Math.Max(view.Y, (int)MathF.Floor(minY) - 1);
        int x1 = Math.Min(view.X + view.W, (int)MathF.Ceiling(maxX) + 1);
        int y1 = Math.Min(view.Y + view.H, (int)MathF.Ceiling(maxY) + 1);
        return (x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>The player's layer: decals (the aiming circle) are not painted on the player.</summary>
    private const int PlayerLayer = 10;

    private void DrawParticles(RenderWorld world, Camera camera, in Matrix4x4 view, in Matrix4x4 projection)
    {
        IReadOnlyList<ParticleEffect> effects = world.ParticleEffects;
        if (effects.Count == 0)
        {
            return;
        }
        // Camera-facing squares through raylib's own batch, with this view's matrices (raylib's layout is transposed).
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Vector3 right = camera.Transform.Right;
        Vector3 up = camera.Transform.Up;
        for (int e = 0; e < effects.Count; e++)
        {
            ParticleEffect effect = effects[e];
            ReadOnlySpan<Particle> particles = effect.Particles;
            if (particles.Length == 0 || !camera.SeesLayer(effect.SceneObject.Layer))
            {
                continue;
            }
            Material? material = effect.Material;
            GameColor tint = material?.Color ?? GameColor.White;
            Rlgl.SetTexture(_cache.TextureId(material?.MainTexture));
            Rlgl.Begin(DrawMode.Quads);
            foreach (ref readonly Particle p in particles)
            {
                (byte r, byte g, byte b, byte a) = (p.Color * tint).ToBytes();
                Rlgl.Color4ub(r, g, b, a);
                Vector3 dx = right * (p.Size * 0.5f);
                Vector3 dy = up * (p.Size * 0.5f);
                Vertex(p.Position - dx + dy, 0, 0);
                Vertex(p.Position - dx - dy, 0, 1);
                Vertex(p.Position + dx - dy, 1, 1);
                Vertex(p.Position + dx + dy, 1, 0);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private static void Vertex(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    /// <summary>Back to the 2D set-up raylib drew with before: whole-target viewport, pixel projection.</summary>
    private static void RestoreScreen(int width, int height, bool toTexture)
    {
        Rlgl.DrawRenderBatchActive();
        // The window's framebuffer can be larger than its size in screen units (high-DPI displays).
        int pixelsWide = toTexture ? width : Raylib.GetRenderWidth();
        int pixelsHigh = toTexture ? height : Raylib.GetRenderHeight();
        Rlgl.Viewport(0, 0, pixelsWide, pixelsHigh);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, width, height, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    private static Vector3 Rgb(GameColor c) => new(c.R, c.G, c.B);

    public void Dispose()
    {
        _lit.Dispose();
        _decal.Dispose();
        _batches.Dispose();
    }

    private readonly record struct DrawItem(float Key, MeshRenderer? Renderer, InstancedProps? Props, PropChunks.Chunk? Chunk, RendererBatch? Batch, Mesh Mesh);

    private readonly record struct Transparent(MeshRenderer Renderer, Material Material, float DistanceSquared);
}

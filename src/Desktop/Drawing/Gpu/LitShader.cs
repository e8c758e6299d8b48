/*
 * Compiles four variants of the lit program and sends them their per-camera and per-draw uniforms.
 * SetLighting stores the camera's values and marks every variant as out of date, Use binds one
 * variant and sends it the stored values if needed, and SetSurface writes to whichever variant is
 * bound. The order is therefore SetLighting, Use, SetSurface and the draw, with End before other
 * code binds a shader. GL keeps uniform values per program, which is why each variant has its own
 * dirty flag.
 */
using System.Numerics;
using Raylib_cs;

namespace Wildpath.Desktop.Drawing.Gpu;

/// <summary>What lights a camera's view: set once per camera, applied to both programs as they are used.</summary>
internal struct SceneLighting
{
    public Vector3 SunDirection;
    public Vector3 SunColor;
    public Vector3 Ambient;
    public Vector3 FogColor;
    /// <summary>
    /// Sent together with FogEnd as the x and y of a single uniform.
    /// </summary>
    public float FogStart;
    public float FogEnd;
    public Vector3 CameraPosition;
    public Matrix4x4 ViewProjection;
    /// <summary>
    /// How many point lights the shader is told to use; there are four slots to fill, numbered 0 to
    /// 3.
    /// </summary>
    public int PointCount;
    public Vector4 Point0;
    public Vector4 Point1;
    public Vector4 Point2;
    public Vector4 Point3;
    public Vector3 PointColor0;
    public Vector3 PointColor1;
    public Vector3 PointColor2;
    public Vector3 PointColor3;
}

/// <summary>The programs of the lit pass (single or instanced, plain or cut-out) and their uniform slots.</summary>
internal sealed unsafe class LitShader : IDisposable
{
    private readonly Program[] _programs;
    /// <summary>
    /// A copy, kept because a variant may first be used long after SetLighting was called.
    /// </summary>
    private SceneLighting _lighting;
    /// <summary>
    /// The variant bound by the last Use, or null before the first Use and after End. Use skips
    /// binding when it matches, so it must not outlive a shader change made elsewhere.
    /// </summary>
    private Program? _current;

    public LitShader()
    {
        // The order is fixed by the index computed in Use: instanced adds 1 and cut-out adds 2.
        _programs = new[]
        {
            new Program(instanced: false, cutout: false),
            new Program(instanced: true, cutout: false),
            new Program(instanced: false, cutout: true),
            new Program(instanced: true, cutout: true),
        };
    }

    /// <summary>
    /// True only when all four variants compiled; one failure makes the whole set invalid.
    /// </summary>
    public bool IsValid => Array.TrueForAll(_programs, p => p.IsValid);

    /// <summary>The attribute slot of the per-instance matrix (four consecutive slots) in the instanced program in use.</summary>
    public int InstanceAttribute => _current?.InstanceLocation ?? -1;

    public void SetLighting(in SceneLighting lighting)
    {
        _lighting = lighting;
        foreach (Program p in _programs)
        {
            // Only marked here, so a variant that this camera does not use costs no uniform calls.
            p.LightingDirty = true;
        }
    }

    /// <summary>Makes one program current (and brings its lighting up to date).</summary>
    public void Use(bool instanced, bool cutout)
    {
        // Instanced and cut-out gives 1 + 2, the last entry.
        Program p = _programs[(instanced ? 1 : 0) + (cutout ? 2 : 0)];
        if (_current != p)
        {
            Rlgl.EnableShader(p.Shader.Id);
            _current = p;
        }
        // Must follow the binding above, since uniforms are written to the program that is bound.
        if (p.LightingDirty)
        {
            p.ApplyLighting(in _lighting);
            p.LightingDirty = false;
        }
    }

    /// <summary>Per-draw values of the current program; the model matrix is ignored by the instanced one.</summary>
    public void SetSurface(in Matrix4x4 model, Vector4 color, Vector2 textureScale, bool unlit)
    {
        // Use must have been called since the last End, or this is null and the next line throws.
        Program p = _current!;
        // The instanced variants have -1 here, because their matrices come from a vertex
        // attribute.
        if (p.ModelLocation >= 0)
        {
            Rlgl.SetUniformMatrix(p.ModelLocation, model);
        }
        Rlgl.SetUniform(p.ColorLocation, &color, (int)ShaderUniformDataType.Vec4, 1);
        Rlgl.SetUniform(p.TexScaleLocation, &textureScale, (int)ShaderUniformDataType.Vec2, 1);
        int u = unlit ? 1 : 0;
        Rlgl.SetUniform(p.UnlitLocation, &u, (int)ShaderUniformDataType.Int, 1);
    }

    /// <summary>Leaves the lit programs so raylib's 2D drawing gets its own shader back.</summary>
    public void End()
    {
        if (_current != null)
        {
            // Forgetting the current variant makes the next Use bind again. The lighting need not
            // be resent, as a program keeps its uniforms while unbound.
            Rlgl.DisableShader();
            _current = null;
        }
    }

    public void Dispose()
    {
        foreach (Program p in _programs)
        {
            p.Dispose();
        }
    }

    private sealed class Program : IDisposable
    {
        public Program(bool instanced, bool cutout)
        {
            Shader = Raylib.LoadShaderFromMemory(LitShaderSource.Vertex(instanced), LitShaderSource.Fragment(cutout));
            // When compiling fails, raylib may hand back its own default shader instead of id 0,
            // so both count as failure.
            IsValid = Shader.Id != 0 && Shader.Id != Rlgl.GetShaderIdDefault();
            ModelLocation = instanced ? -1 : Raylib.GetShaderLocation(Shader, "uModel");
            InstanceLocation = instanced ? Raylib.GetShaderLocationAttrib(Shader, "instanceTransform") : -1;
            // A name the compiled program does not have yields -1, and GL ignores writes to that
            // location.
            ViewProjLocation = Raylib.GetShaderLocation(Shader, "uViewProj");
            ColorLocation = Raylib.GetShaderLocation(Shader, "uColor");
            TexScaleLocation = Raylib.GetShaderLocation(Shader, "uTexScale");
            UnlitLocation = Raylib.GetShaderLocation(Shader, "uUnlit");
            SunDirLocation = Raylib.GetShaderLocation(Shader, "uSunDir");
            SunColorLocation = Raylib.GetShaderLocation(Shader, "uSunColor");
            AmbientLocation = Raylib.GetShaderLocation(Shader, "uAmbient");
            FogColorLocation = Raylib.GetShaderLocation(Shader, "uFogColor");
            FogLocation = Raylib.GetShaderLocation(Shader, "uFog");
            CameraLocation = Raylib.GetShaderLocation(Shader, "uCameraPos");
            PointCountLocation = Raylib.GetShaderLocation(Shader, "uPointCount");
            PointPosLocation = Raylib.GetShaderLocation(Shader, "uPointPos");
            PointColorLocation = Raylib.GetShaderLocation(Shader, "uPointColor");
            TextureLocation = Raylib.GetShaderLocation(Shader, "texture0");
        }

        public Shader Shader { get; }
        public bool IsValid { get; }
        /// <summary>
        /// Starts true so that the first Use sends the lighting.
        /// </summary>
        public bool LightingDirty { get; set; } = true;
        public int ModelLocation { get; }
        public int InstanceLocation { get; }
        public int ViewProjLocation { get; }
        public int ColorLocation { get; }
        public int TexScaleLocation { get; }
        public int UnlitLocation { get; }
        public int SunDirLocation { get; }
        public int SunColorLocation { get; }
        public int AmbientLocation { get; }
        public int FogColorLocation { get; }
        public int FogLocation { get; }
        public int CameraLocation { get; }
        public int PointCountLocation { get; }
        public int PointPosLocation { get; }
        public int PointColorLocation { get; }
        public int TextureLocation { get; }

        /// <summary>
        /// Writes to the bound program, so it must be this one; Use sees to that.
        /// </summary>
        public void ApplyLighting(in SceneLighting l)
        {
            Rlgl.SetUniformMatrix(ViewProjLocation, l.ViewProjection);
            // One local is reused for each vector because SetUniform needs an address and GL
            // copies the value during the call.
            Vector3 v = l.SunDirection;
            Rlgl.SetUniform(SunDirLocation, &v, (int)ShaderUniformDataType.Vec3, 1);
            v = l.SunColor;
            Rlgl.SetUniform(SunColorLocation, &v, (int)ShaderUniformDataType.Vec3, 1);
            v = l.Ambient;
            Rlgl.SetUniform(AmbientLocation, &v, (int)ShaderUniformDataType.Vec3, 1);
            v = l.FogColor;
            Rlgl.SetUniform(FogColorLocation, &v, (int)ShaderUniformDataType.Vec3, 1);
            var fog = new Vector2(l.FogStart, l.FogEnd);
            Rlgl.SetUniform(FogLocation, &fog, (int)ShaderUniformDataType.Vec2, 1);
            v = l.CameraPosition;
            Rlgl.SetUniform(CameraLocation, &v, (int)ShaderUniformDataType.Vec3, 1);
            int count = l.PointCount;
            Rlgl.SetUniform(PointCountLocation, &count, (int)ShaderUniformDataType.Int, 1);
            // With no point lights the arrays keep their earlier contents, and the count of 0
            // already sent tells the shader so.
            if (count > 0)
            {
                // All four slots are sent whatever the count: with 2 lights, slots 2 and 3 go
                // along with whatever they hold.
                Vector4* pos = stackalloc Vector4[4] { l.Point0, l.Point1, l.Point2, l.Point3 };
                Vector3* col = stackalloc Vector3[4] { l.PointColor0, l.PointColor1, l.PointColor2, l.PointColor3 };
                Rlgl.SetUniform(PointPosLocation, pos, (int)ShaderUniformDataType.Vec4, 4);
                Rlgl.SetUniform(PointColorLocation, col, (int)ShaderUniformDataType.Vec3, 4);
            }
            // The sampler is given texture unit 0, not a texture id.
            int slot = 0;
            Rlgl.SetUniform(TextureLocation, &slot, (int)ShaderUniformDataType.Sampler2D, 1);
        }

        public void Dispose()
        {
            // A failed variant may hold raylib's default shader, which belongs to raylib and must
            // not be unloaded here.
            if (IsValid)
            {
                Raylib.UnloadShader(Shader);
            }
        }
    }
}

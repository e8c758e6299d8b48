/*
 * Holds the GLSL program that lays a decal over surfaces already drawn, and the uniform locations
 * looked up once at construction. Begin switches the program on and sets what one decal needs,
 * then SetModel is called before each surface is drawn. Binding the decal's texture, drawing and
 * switching the program off are left to the caller.
 */
using System.Numerics;
using Raylib_cs;

namespace Wildpath.Desktop.Drawing.Gpu;

/// <summary>
/// Paints a projector's texture onto the surfaces inside its box: the surfaces are drawn again with this
/// program, which keeps only the fragments inside the box and maps them into the decal's texture.
/// </summary>
internal sealed unsafe class DecalShader : IDisposable
{
    /// <summary>
    /// Vectors stand to the left of the matrices, matching the row-vector convention of
    /// System.Numerics.
    /// </summary>
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 uModel;
        uniform mat4 uViewProj;
        out vec3 fragWorld;
        void main()
        {
            vec4 world = vec4(vertexPosition, 1.0) * uModel;
            fragWorld = world.xyz;
            gl_Position = world * uViewProj;
        }
        """;

    /// <summary>
    /// The box is centred on the projector in x and y but starts at it in z. With a width of 3, p.x
    /// of -1.5 gives u 0 and 0 gives 0.5; v is flipped, so the box's top edge reads v 0.
    /// </summary>
    private const string FragmentSource = """
        #version 330
        in vec3 fragWorld;
        uniform sampler2D texture0;
        uniform mat4 uWorldToDecal;
        uniform vec3 uBox;
        uniform vec4 uColor;
        out vec4 finalColor;
        void main()
        {
            vec3 p = (vec4(fragWorld, 1.0) * uWorldToDecal).xyz;
            vec2 uv = vec2(p.x / uBox.x + 0.5, 0.5 - p.y / uBox.y);
            if (uv.x < 0.0 || uv.x > 1.0 || uv.y < 0.0 || uv.y > 1.0 || p.z < 0.0 || p.z > uBox.z) discard;
            vec4 c = texture(texture0, uv) * uColor;
            if (c.a < 0.01) discard;
            finalColor = c;
        }
        """;

    private readonly Shader _shader;
    private readonly int _model;
    private readonly int _viewProj;
    private readonly int _toDecal;
    private readonly int _box;
    private readonly int _color;
    private readonly int _texture;

    public DecalShader()
    {
        _shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        // When compiling fails, raylib can hand back its default shader, which is not this program
        // and must not be unloaded by Dispose.
        IsValid = _shader.Id != 0 && _shader.Id != Rlgl.GetShaderIdDefault();
        _model = Raylib.GetShaderLocation(_shader, "uModel");
        _viewProj = Raylib.GetShaderLocation(_shader, "uViewProj");
        _toDecal = Raylib.GetShaderLocation(_shader, "uWorldToDecal");
        _box = Raylib.GetShaderLocation(_shader, "uBox");
        _color = Raylib.GetShaderLocation(_shader, "uColor");
        _texture = Raylib.GetShaderLocation(_shader, "texture0");
    }

    public bool IsValid { get; }

    public void Begin(in Matrix4x4 viewProjection, in Matrix4x4 worldToDecal, Vector3 box, Vector4 color)
    {
        // The program must be enabled first, because uniforms are written to the one in use.
        Rlgl.EnableShader(_shader.Id);
        Rlgl.SetUniformMatrix(_viewProj, viewProjection);
        Rlgl.SetUniformMatrix(_toDecal, worldToDecal);
        Rlgl.SetUniform(_box, &box, (int)ShaderUniformDataType.Vec3, 1);
        Rlgl.SetUniform(_color, &color, (int)ShaderUniformDataType.Vec4, 1);
        // The sampler takes a texture unit, not a texture id, so the decal's texture belongs in
        // unit 0.
        int slot = 0;
        Rlgl.SetUniform(_texture, &slot, (int)ShaderUniformDataType.Sampler2D, 1);
    }

    public void SetModel(in Matrix4x4 model) => Rlgl.SetUniformMatrix(_model, model);

    public void Dispose()
    {
        if (IsValid)
        {
            Raylib.UnloadShader(_shader);
        }
    }
}

namespace Wildpath.Desktop.Drawing.Gpu;

/// <summary>
/// The lit pass: sun, point lamps, ambient from above, distance fog; one source, four programs (single
/// draws with a model uniform or instanced draws with a per-instance matrix attribute, each plain or cut-out).
///
/// Matrices go to the GPU in System.Numerics' row-vector layout. A uniform set through rlgl arrives as the
/// same matrix, so a point is multiplied as <c>v * M</c>; an instance attribute read from our raw buffer
/// arrives transposed, so there it is <c>M * v</c>. Both give the row-vector product the game uses.
/// </summary>
internal static class LitShaderSource
{
    public const int MaxPointLights = 4;

    /// <summary>
    /// The vertex program: lighting and fog are worked out per vertex (the models are low-poly and flat-coloured,
    /// so it looks the same and costs far less on a software renderer than per-pixel light).
    /// </summary>
    public static string Vertex(bool instanced) => (instanced ? "#version 330\n#define INSTANCED\n" : "#version 330\n") + VertexBody;

    /// <summary>The fragment program; the cut-out variant drops see-through texels (leaves, fences) and is used only where needed, since a discard costs early depth tests.</summary>
    public static string Fragment(bool cutout) => (cutout ? "#version 330\n#define CUTOUT\n" : "#version 330\n") + FragmentBody;

    private const string FragmentBody = """
        in vec2 fragUv;
        in vec4 fragColor;
        in vec3 fragLight;
        in float fragFog;

        uniform sampler2D texture0;
        uniform vec4 uColor;
        uniform vec3 uFogColor;

        out vec4 finalColor;

        void main()
        {
            vec4 base = texture(texture0, fragUv) * uColor * fragColor;
        #ifdef CUTOUT
            if (base.a < 0.5) discard;
        #endif
            finalColor = vec4(mix(base.rgb * fragLight, uFogColor, fragFog), base.a);
        }
        """;

    private const string VertexBody = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        #ifdef INSTANCED
        in mat4 instanceTransform;
        #else
        uniform mat4 uModel;
        #endif
        uniform mat4 uViewProj;
        uniform vec2 uTexScale;
        uniform int uUnlit;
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
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            vec3 n = normalize(mat3(instanceTransform) * vertexNormal);
        #else
            vec4 world = vec4(vertexPosition, 1.0) * uModel;
            vec3 n = normalize(vertexNormal * mat3(uModel));
        #endif
            fragUv = vertexTexCoord * uTexScale;
            fragColor = vertexColor;
            if (uUnlit != 0)
            {
                fragLight = vec3(1.0);
                fragFog = 0.0;
            }
            else
            {
                // Sky light from above, a little less from below, plus the sun and the lamps.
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
            gl_Position = world * uViewProj;
        }
        """;
}

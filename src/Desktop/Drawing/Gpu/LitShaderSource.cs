namespace Wildpath.Desktop.Drawing.Gpu;

/// <summary>
/// The lit pass: sun, point lamps, ambient from above, distance fog; one source, two programs (single
/// draws with a model uniform, instanced draws with a per-instance matrix attribute).
///
/// Matrices go to the GPU in System.Numerics' row-vector layout. A uniform set through rlgl arrives as the
/// same matrix, so a point is multiplied as <c>v * M</c>; an instance attribute read from our raw buffer
/// arrives transposed, so there it is <c>M * v</c>. Both give the row-vector product the game uses.
/// </summary>
internal static class LitShaderSource
{
    public const int MaxPointLights = 4;

    public static string Vertex(bool instanced) => (instanced ? "#version 330\n#define INSTANCED\n" : "#version 330\n") + VertexBody;

    public const string Fragment = """
        #version 330
        in vec3 fragWorld;
        in vec2 fragUv;
        in vec3 fragNormal;
        in vec4 fragColor;

        uniform sampler2D texture0;
        uniform vec4 uColor;
        uniform int uUnlit;
        uniform float uAlphaCut;
        uniform vec3 uSunDir;
        uniform vec3 uSunColor;
        uniform vec3 uAmbient;
        uniform vec3 uFogColor;
        uniform vec2 uFog;
        uniform vec3 uCameraPos;
        uniform int uPointCount;
        uniform vec4 uPointPos[4];
        uniform vec3 uPointColor[4];

        out vec4 finalColor;

        void main()
        {
            vec4 base = texture(texture0, fragUv) * uColor * fragColor;
            if (base.a < uAlphaCut) discard;
            vec3 rgb = base.rgb;
            if (uUnlit == 0)
            {
                vec3 n = normalize(fragNormal);
                // Sky light from above, a little less from below, plus the sun.
                float hemi = 0.65 + 0.35 * clamp(n.y * 0.5 + 0.5, 0.0, 1.0);
                vec3 light = uAmbient * hemi + uSunColor * max(dot(n, -uSunDir), 0.0);
                for (int i = 0; i < uPointCount; i++)
                {
                    vec3 d = uPointPos[i].xyz - fragWorld;
                    float dist = length(d);
                    float fall = clamp(1.0 - dist / max(uPointPos[i].w, 0.001), 0.0, 1.0);
                    light += uPointColor[i] * fall * fall * max(dot(n, d / max(dist, 0.0001)), 0.0);
                }
                rgb *= light;
                float fog = clamp((length(fragWorld - uCameraPos) - uFog.x) / max(uFog.y - uFog.x, 0.001), 0.0, 1.0);
                rgb = mix(rgb, uFogColor, fog);
            }
            finalColor = vec4(rgb, base.a);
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

        out vec3 fragWorld;
        out vec2 fragUv;
        out vec3 fragNormal;
        out vec4 fragColor;

        void main()
        {
        #ifdef INSTANCED
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragNormal = mat3(instanceTransform) * vertexNormal;
        #else
            vec4 world = vec4(vertexPosition, 1.0) * uModel;
            fragNormal = vertexNormal * mat3(uModel);
        #endif
            fragWorld = world.xyz;
            fragUv = vertexTexCoord * uTexScale;
            fragColor = vertexColor;
            gl_Position = world * uViewProj;
        }
        """;
}

namespace Silkstrike.Engine.Desktop;

/// <summary>GLSL 3.30 sources of the 3D pass.</summary>
static class Shaders
{
    public const int MaxLocalLights = 4;

    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 lightVP;
        uniform vec4 tiling;
        out vec3 fragPos;
        out vec3 fragNormal;
        out vec4 fragLight;
        out vec2 fragUv;
        out vec4 fragColor;
        void main() {
            vec4 wp = matModel * vec4(vertexPosition, 1.0);
            fragPos = wp.xyz;
            fragNormal = normalize(mat3(matNormal) * vertexNormal);
            fragLight = lightVP * wp;
            fragUv = vertexTexCoord * tiling.xy + tiling.zw;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>The lit vertex stage for instanced draws: each instance brings its placement, with its colour tucked
    /// into the matrix's last row (always 0, 0, 0, 1 for a placement), and works out its own normal matrix.</summary>
    public const string LitInstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        layout(location = 8) in mat4 instanceTransform; // clear of raylib's own attribute slots, the same in both instanced shaders
        uniform mat4 mvp;
        uniform mat4 lightVP;
        uniform vec4 tiling;
        out vec3 fragPos;
        out vec3 fragNormal;
        out vec4 fragLight;
        out vec2 fragUv;
        out vec4 fragColor;
        void main() {
            mat4 m = instanceTransform;
            vec4 tint = vec4(m[0].w, m[1].w, m[2].w, m[3].w);
            m[0].w = 0.0; m[1].w = 0.0; m[2].w = 0.0; m[3].w = 1.0;
            vec4 wp = m * vec4(vertexPosition, 1.0);
            fragPos = wp.xyz;
            // The cofactor matrix is the inverse transpose up to its determinant, whose sign keeps mirrored parts right.
            mat3 a = mat3(m);
            mat3 cof = mat3(cross(a[1], a[2]), cross(a[2], a[0]), cross(a[0], a[1]));
            fragNormal = normalize(cof * vertexNormal) * sign(dot(a[0], cof[0]));
            fragLight = lightVP * wp;
            fragUv = vertexTexCoord * tiling.xy + tiling.zw;
            fragColor = vertexColor * tint;
            gl_Position = mvp * wp;
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec3 fragPos;
        in vec3 fragNormal;
        in vec4 fragLight;
        in vec2 fragUv;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec3 emission;
        uniform float fogDensity;
        uniform int useShadow;
        uniform int unlit;
        uniform sampler2D shadowMap;
        uniform vec2 shadowTexel;
        uniform int numLights;
        uniform vec3 lightPos[4];
        uniform vec3 lightCol[4];
        uniform vec3 lightAxis[4];
        uniform vec4 lightParams[4];   // range, cos outer, cos inner, 1 = spot
        out vec4 finalColor;

        float sunVisible(vec3 n) {
            if (useShadow == 0) return 1.0;
            vec3 p = fragLight.xyz / fragLight.w * 0.5 + 0.5;
            if (p.z > 1.0 || p.x < 0.0 || p.x > 1.0 || p.y < 0.0 || p.y > 1.0) return 1.0;
            float bias = max(0.0025 * (1.0 - dot(n, -lightDir)), 0.0006);
            vec2 texel = shadowTexel;
            float s = 0.0;
            for (int x = -1; x <= 1; x++)
                for (int y = -1; y <= 1; y++)
                    s += (p.z - bias > texture(shadowMap, p.xy + texel * vec2(x, y)).r) ? 0.0 : 1.0;
            return s / 9.0;
        }

        void main() {
            vec4 base = texture(texture0, fragUv) * colDiffuse * fragColor;
            vec3 c;
            if (unlit == 1) {
                c = base.rgb;
            } else {
                vec3 n = normalize(fragNormal);
                if (!gl_FrontFacing) n = -n;
                float ndl = max(dot(n, -lightDir), 0.0);
                vec3 light = ambient + lightColor * ndl * (ndl > 0.0 ? sunVisible(n) : 1.0);
                for (int i = 0; i < 4; i++) {
                    if (i >= numLights) break;
                    vec3 d = lightPos[i] - fragPos;
                    float dist = length(d);
                    vec3 l = d / max(dist, 0.0001);
                    float att = clamp(1.0 - dist / lightParams[i].x, 0.0, 1.0);
                    att *= att;
                    if (lightParams[i].w > 0.5) att *= smoothstep(lightParams[i].y, lightParams[i].z, dot(-l, lightAxis[i]));
                    light += lightCol[i] * max(dot(n, l), 0.0) * att;
                }
                c = base.rgb * light;
            }
            c += emission;
            float fog = 0.0;
            if (fogDensity > 0.0) {
                vec3 d = viewPos - fragPos;
                fog = 1.0 - exp(-fogDensity * fogDensity * dot(d, d));
            }
            finalColor = vec4(mix(c, fogColor, clamp(fog, 0.0, 1.0)), base.a);
        }
        """;

    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    public const string DepthInstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        layout(location = 8) in mat4 instanceTransform; // clear of raylib's own attribute slots, the same in both instanced shaders
        uniform mat4 mvp;
        void main() {
            mat4 m = instanceTransform;
            m[0].w = 0.0; m[1].w = 0.0; m[2].w = 0.0; m[3].w = 1.0;
            gl_Position = mvp * (m * vec4(vertexPosition, 1.0));
        }
        """;

    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;
}

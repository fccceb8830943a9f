using System.Text;

namespace Silkstrike.Engine.Desktop;

/// <summary>What a lit-shader variant includes. A software rasteriser runs both sides of every branch, so features a
/// draw does not use are left out of its shader rather than switched off with a uniform.</summary>
[Flags]
enum LitFeatures
{
    None = 0,
    /// <summary>Placement (and colour) per instance.</summary>
    Instanced = 1,
    /// <summary>Samples the material's picture; without it the surface is its colour alone.</summary>
    Textured = 2,
    /// <summary>Lit by the sun and ambient light; without it the surface shows its colour unlit.</summary>
    Lit = 4,
    /// <summary>Reads the sun's shadow map (only with Lit).</summary>
    Shadowed = 8,
    Fog = 16,
    /// <summary>Bits from here hold the number of point and spot lights (0 to 4, only with Lit).</summary>
    LightShift = 5,
    /// <summary>Some of those lights are spots (the cone falloff is left out otherwise).</summary>
    Spots = 256,
}

/// <summary>GLSL 3.30 sources of the 3D pass.</summary>
static class Shaders
{
    public const int MaxLocalLights = 4;

    public static LitFeatures WithLights(LitFeatures f, int lights) =>
        (f & ~(LitFeatures)(7 << (int)LitFeatures.LightShift)) | (LitFeatures)(Math.Clamp(lights, 0, MaxLocalLights) << (int)LitFeatures.LightShift);

    public static int Lights(LitFeatures f) => ((int)f >> (int)LitFeatures.LightShift) & 7;

    /// <summary>Whether the shadow map compares depths in the sampler (set once the map exists, before any variant is built).</summary>
    public static bool HardwareShadowCompare { get; set; }

    /// <summary>The variant's defines, after the version line.</summary>
    static string Header(LitFeatures f)
    {
        bool lit = (f & LitFeatures.Lit) != 0;
        int lights = lit ? Lights(f) : 0;
        var sb = new StringBuilder("#version 330\n");
        sb.Append("#define INSTANCED ").Append((f & LitFeatures.Instanced) != 0 ? 1 : 0).Append('\n');
        sb.Append("#define TEXTURED ").Append((f & LitFeatures.Textured) != 0 ? 1 : 0).Append('\n');
        sb.Append("#define LIT ").Append(lit ? 1 : 0).Append('\n');
        sb.Append("#define SHADOWED ").Append(lit && (f & LitFeatures.Shadowed) != 0 ? 1 : 0).Append('\n');
        sb.Append("#define FOG ").Append((f & LitFeatures.Fog) != 0 ? 1 : 0).Append('\n');
        sb.Append("#define LIGHTS ").Append(lights).Append('\n');
        sb.Append("#define SPOTS ").Append(lights > 0 && (f & LitFeatures.Spots) != 0 ? 1 : 0).Append('\n');
        sb.Append("#define HWPCF ").Append(HardwareShadowCompare ? 1 : 0).Append('\n');
        sb.Append("#define NEEDPOS ").Append((f & LitFeatures.Fog) != 0 || lights > 0 ? 1 : 0).Append('\n');
        return sb.ToString();
    }

    public static string LitVertex(LitFeatures f) => Header(f) + LitVertexBody;
    public static string LitFragment(LitFeatures f) => Header(f) + LitFragmentBody;

    // An instance's colour rides in its matrix's last row, which a placement always leaves as 0, 0, 0, 1; the normal
    // matrix is the cofactor matrix (the inverse transpose up to the determinant, whose sign keeps mirrored parts right).
    const string LitVertexBody = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        #if INSTANCED
        layout(location = 8) in mat4 instanceTransform; // clear of raylib's own attribute slots, the same in every instanced shader
        #else
        uniform mat4 matModel;
        uniform mat4 matNormal;
        #endif
        uniform mat4 mvp;
        uniform mat4 lightVP;
        uniform vec4 tiling;
        #if NEEDPOS
        out vec3 fragPos;
        #endif
        #if LIT
        out vec3 fragNormal;
        #endif
        #if SHADOWED
        out vec4 fragLight;
        #endif
        #if TEXTURED
        out vec2 fragUv;
        #endif
        out vec4 fragColor;
        void main() {
        #if INSTANCED
            mat4 m = instanceTransform;
            vec4 tint = vec4(m[0].w, m[1].w, m[2].w, m[3].w);
            m[0].w = 0.0; m[1].w = 0.0; m[2].w = 0.0; m[3].w = 1.0;
            vec4 wp = m * vec4(vertexPosition, 1.0);
            gl_Position = mvp * wp;
            fragColor = vertexColor * tint;
        #if LIT
            mat3 a = mat3(m);
            mat3 cof = mat3(cross(a[1], a[2]), cross(a[2], a[0]), cross(a[0], a[1]));
            fragNormal = normalize(cof * vertexNormal) * sign(dot(a[0], cof[0]));
        #endif
        #else
            vec4 wp = matModel * vec4(vertexPosition, 1.0);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
            fragColor = vertexColor;
        #if LIT
            fragNormal = normalize(mat3(matNormal) * vertexNormal);
        #endif
        #endif
        #if NEEDPOS
            fragPos = wp.xyz;
        #endif
        #if SHADOWED
            fragLight = lightVP * wp;
        #endif
        #if TEXTURED
            fragUv = vertexTexCoord * tiling.xy + tiling.zw;
        #endif
        }
        """;

    const string LitFragmentBody = """
        #if NEEDPOS
        in vec3 fragPos;
        #endif
        #if LIT
        in vec3 fragNormal;
        #endif
        #if SHADOWED
        in vec4 fragLight;
        #endif
        #if TEXTURED
        in vec2 fragUv;
        uniform sampler2D texture0;
        #endif
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        #if LIT
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        #endif
        #if SHADOWED
        #if HWPCF
        uniform sampler2DShadow shadowMap;
        #else
        uniform sampler2D shadowMap;
        #endif
        uniform vec2 shadowTexel;
        #endif
        #if LIGHTS > 0
        uniform vec3 lightPos[4];
        uniform vec3 lightCol[4];
        uniform vec3 lightAxis[4];
        uniform vec4 lightParams[4];   // 1 / range, cos outer, cos inner, 1 = spot
        #endif
        #if FOG
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform float fogDensity;
        #endif
        out vec4 finalColor;

        #if SHADOWED
        float sunVisible(vec3 n) {
            vec3 p = fragLight.xyz / fragLight.w * 0.5 + 0.5;
            if (p.z > 1.0 || p.x < 0.0 || p.x > 1.0 || p.y < 0.0 || p.y > 1.0) return 1.0;
            float bias = max(0.0025 * (1.0 - dot(n, -lightDir)), 0.0006);
            float z = p.z - bias;
            vec2 t = shadowTexel;
        #if HWPCF
            // One filtered compare blends the four nearest texels. Four of them half a texel apart (3 x 3 texels) gave
            // edges hardly any softer at the sizes the map is drawn, for four times the reads on every lit pixel.
            return texture(shadowMap, vec3(p.xy, z));
        #else
            float s = 0.0;
            for (int x = -1; x <= 1; x++)
                for (int y = -1; y <= 1; y++)
                    s += (z > texture(shadowMap, p.xy + t * vec2(x, y)).r) ? 0.0 : 1.0;
            return s / 9.0;
        #endif
        }
        #endif

        void main() {
        #if TEXTURED
            vec4 base = texture(texture0, fragUv) * colDiffuse * fragColor;
        #else
            vec4 base = colDiffuse * fragColor;
        #endif
        #if LIT
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            float ndl = max(dot(n, -lightDir), 0.0);
        #if SHADOWED
            // Where the sun does not reach (ndl = 0) the shadow term does not matter.
            vec3 light = ambient + lightColor * (ndl * sunVisible(n));
        #else
            vec3 light = ambient + lightColor * ndl;
        #endif
        #if LIGHTS > 0
            for (int i = 0; i < LIGHTS; i++) {
                vec3 d = lightPos[i] - fragPos;
                float d2 = dot(d, d);
                float inv = inversesqrt(max(d2, 1e-8));
                float att = clamp(1.0 - d2 * inv * lightParams[i].x, 0.0, 1.0);
                att *= att;
        #if SPOTS
                if (lightParams[i].w > 0.5) att *= smoothstep(lightParams[i].y, lightParams[i].z, -dot(d, lightAxis[i]) * inv);
        #endif
                light += lightCol[i] * (max(dot(n, d), 0.0) * inv * att);
            }
        #endif
            vec3 c = base.rgb * light + emission;
        #else
            vec3 c = base.rgb + emission;
        #endif
        #if FOG
            vec3 toEye = viewPos - fragPos;
            float fog = 1.0 - exp(-fogDensity * fogDensity * dot(toEye, toEye));
            c = mix(c, fogColor, clamp(fog, 0.0, 1.0));
        #endif
            finalColor = vec4(c, base.a);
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
        layout(location = 8) in mat4 instanceTransform;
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

/*
 * Supplies the GLSL text for the lit meshes and the full-screen passes. The lit sources are put
 * together from a version line, optional defines and a shared body; the version line has to stay
 * first, so the defines follow it. The bright, blur and composite fragments share ScreenVertex and
 * depend on its fragTexCoord output. Uniform and attribute names are a contract with the C# side
 * and raylib, which find them by string, so renaming one here breaks the link without a compile
 * error in C#. Lighting and fog work in unmirrored world space, as the mirroring is contained in
 * mvp.
 */
namespace Kelvaron.Backend.Render;

/// <summary>GLSL 330 sources of the renderer's programs.</summary>
internal static class ShaderSources
{
    /// <summary>
    /// The instanced variant reads its world matrix from a per-instance attribute. An affine world matrix never uses its
    /// projective row, so that row carries the item's colour instead of a second instance buffer.
    /// </summary>
    public static string LitVertex(bool instanced) => "#version 330\n" + (instanced ? "#define INSTANCED\n" : "") + """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        #ifdef INSTANCED
        in mat4 instanceTransform;
        #endif
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPos;
        out vec2 fragUv;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
        #ifdef INSTANCED
            mat4 m = instanceTransform;
            vec4 itemColor = vec4(m[0][3], m[1][3], m[2][3], m[3][3]);
            m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
            vec4 world = m * vec4(vertexPosition, 1.0);
            fragNormal = mat3(m) * vertexNormal;
            fragColor = vertexColor * itemColor;
            gl_Position = mvp * world;
        #else
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            fragNormal = mat3(matNormal) * vertexNormal;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        #endif
            fragPos = world.xyz;
            fragUv = vertexTexCoord;
        }
        """;

    /// <summary>
    /// The textured variant samples the main texture. The themed variant adds the platforms' noise, stripes and hue turn. It is a separate program because a software
    /// rasteriser pays for every branch of a shader on every pixel, taken or not.
    /// </summary>
    public static string LitFragment(bool themed, bool textured) =>
        "#version 330\n" + (themed ? "#define THEMED\n" : "") + (textured ? "#define TEXTURED\n" : "") + """
        in vec3 fragPos;
        in vec2 fragUv;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 skyColor;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform float unlit;
        uniform float power;
        uniform vec3 glowColor;
        uniform vec4 tiling;
        uniform vec2 noiseParams;
        uniform float stripe;
        uniform float hueShift;
        uniform vec3 hueMatrix[3];
        out vec4 finalColor;

        float hash(vec2 p)
        {
            vec3 p3 = fract(vec3(p.xyx) * 0.1031);
            p3 += dot(p3, p3.yzx + 33.33);
            return fract((p3.x + p3.y) * p3.z);
        }

        float valueNoise(vec2 p)
        {
            vec2 i = floor(p), f = fract(p);
            vec2 u = f * f * (3.0 - 2.0 * f);
            return mix(mix(hash(i), hash(i + vec2(1, 0)), u.x), mix(hash(i + vec2(0, 1)), hash(i + vec2(1, 1)), u.x), u.y);
        }

        void main()
        {
            vec4 base = fragColor * colDiffuse;
        #ifdef TEXTURED
            base *= texture(texture0, fragUv * tiling.xy + tiling.zw);
        #endif
            vec3 col = base.rgb;
        #ifdef THEMED
            if (noiseParams.y != 0.0)
            {
                float n = valueNoise(fragPos.xz * noiseParams.x);
                col *= 1.0 + (n - 0.5) * 2.0 * noiseParams.y;
            }
            if (stripe != 0.0)
            {
                float s = smoothstep(0.4, 0.6, abs(fract((fragPos.x + fragPos.z) * 0.3) * 2.0 - 1.0));
                col = mix(col, col * 0.86 + vec3(0.08), stripe * s);
            }
            if (hueShift != 0.0) col = clamp(vec3(dot(hueMatrix[0], col), dot(hueMatrix[1], col), dot(hueMatrix[2], col)), 0.0, 1.0);
        #endif

            vec3 n = normalize(fragNormal);
            vec3 v = normalize(viewPos - fragPos);
            vec3 lit;
            if (unlit > 0.5)
            {
                lit = col;
            }
            else
            {
                float ndl = dot(n, -lightDir);
                float wrap = clamp((ndl + 0.4) / 1.4, 0.0, 1.0);
                vec3 amb = ambient * mix(0.58, 0.82, n.y * 0.5 + 0.5);
                lit = col * (amb + lightColor * wrap * 0.6);
                float rim = pow(1.0 - max(dot(n, v), 0.0), 3.0);
                lit += rim * 0.18 * skyColor;
            }
            float glowRim = pow(1.0 - max(dot(n, v), 0.0), 2.0);
            lit += glowColor * power * (0.3 + glowRim * 1.1);
            float d = length(viewPos - fragPos);
            float f = clamp((d - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            lit = mix(lit, fogColor, f * f);
            finalColor = vec4(lit, base.a);
        }
        """;

    /// <summary>Full-screen passes draw a textured rectangle with raylib's default vertex stage.</summary>
    public const string ScreenVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>Bright parts of the scene, averaged over a 4-tap footprint as they are scaled down.</summary>
    public const string BrightFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 texel;
        uniform float threshold;
        out vec4 finalColor;
        vec3 bright(vec2 uv)
        {
            vec3 c = texture(texture0, uv).rgb;
            float l = max(c.r, max(c.g, c.b));
            return c * smoothstep(threshold, threshold + 0.25, l);
        }
        void main()
        {
            vec3 c = bright(fragTexCoord + texel * vec2(-1, -1)) + bright(fragTexCoord + texel * vec2(1, -1))
                   + bright(fragTexCoord + texel * vec2(-1, 1)) + bright(fragTexCoord + texel * vec2(1, 1));
            finalColor = vec4(c * 0.25, 1.0);
        }
        """;

    /// <summary>
    /// One axis of a blur that is split in two; direction is one bloom pixel along x or y and 0 on
    /// the other axis. The offsets fall between pixels on purpose: at 1.384615 bilinear filtering
    /// mixes pixels 1 and 2 at about 62 to 38, so five reads cover nine pixels. With nearest
    /// filtering the shape would be wrong. The weights add up to 0.227027 + 2 × (0.316216 +
    /// 0.070270) = 0.999999, which keeps the brightness; after changing one, balance the others.
    /// Reaching 4 bloom pixels means about 16 scene pixels to each side.
    /// </summary>
    public const string BlurFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 direction;
        out vec4 finalColor;
        void main()
        {
            vec3 c = texture(texture0, fragTexCoord).rgb * 0.227027;
            c += texture(texture0, fragTexCoord + direction * 1.384615).rgb * 0.316216;
            c += texture(texture0, fragTexCoord - direction * 1.384615).rgb * 0.316216;
            c += texture(texture0, fragTexCoord + direction * 3.230769).rgb * 0.070270;
            c += texture(texture0, fragTexCoord - direction * 3.230769).rgb * 0.070270;
            finalColor = vec4(c, 1.0);
        }
        """;

    /// <summary>Edge-aware smoothing, bloom, a touch of saturation and a soft vignette.</summary>
    public const string CompositeFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform sampler2D bloom;
        uniform vec2 texel;
        uniform float bloomStrength;
        uniform float vignette;
        out vec4 finalColor;
        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }
        void main()
        {
            vec2 uv = fragTexCoord;
            vec3 m = texture(texture0, uv).rgb;
            vec3 n = texture(texture0, uv + vec2(0, texel.y)).rgb;
            vec3 s = texture(texture0, uv - vec2(0, texel.y)).rgb;
            vec3 e = texture(texture0, uv + vec2(texel.x, 0)).rgb;
            vec3 w = texture(texture0, uv - vec2(texel.x, 0)).rgb;
            float ln = luma(n), ls = luma(s), le = luma(e), lw = luma(w), lm = luma(m);
            float range = max(max(max(ln, ls), max(le, lw)), lm) - min(min(min(ln, ls), min(le, lw)), lm);
            // Blend along the edge, not across it: average the pair of neighbours that differ least from each other.
            vec3 along = abs(ln - ls) < abs(le - lw) ? (n + s) * 0.5 : (e + w) * 0.5;
            float k = smoothstep(0.05, 0.25, range) * 0.5;
            vec3 c = mix(m, along, k);
            c += texture(bloom, uv).rgb * bloomStrength;
            float l = luma(c);
            c = mix(vec3(l), c, 1.08);
            vec2 d = uv - 0.5;
            c *= 1.0 - vignette * smoothstep(0.25, 0.85, dot(d, d) * 2.2);
            finalColor = vec4(c, 1.0);
        }
        """;
}

/*
 * Holds the two GLSL stages that draw a UI quad, as source strings. The vertex stage hands each
 * pixel its place in the quad and its colour through fragLocal and fragColor, names both strings
 * must share. The fragment stage turns that place into pixels from the centre, then into a signed
 * distance, negative inside, and from it takes edge coverage and border. Coverage and partial fill
 * scale only alpha, so the output colour is not premultiplied.
 */
namespace Kelvaron.Backend.Ui;

/// <summary>
/// The shader of UI quads: a signed distance to the outline (rectangle, rounded rectangle or ellipse) gives
/// edges anti-aliased over one pixel at any scale or rotation, an optional inner border, and the partial fills.
/// The quad's texture coordinates run 0 to 1 across its rectangle, y up.
/// </summary>
internal static class UiShader
{
    /// <summary>
    /// raylib finds vertexPosition, vertexTexCoord, vertexColor and mvp by these names when it
    /// loads a shader, so renaming one here would leave it unset unless its location is assigned by
    /// hand.
    /// </summary>
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragLocal;
        out vec4 fragColor;
        void main()
        {
            fragLocal = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Coverage is 0.5 at d = 0 and reaches 1 or 0 half a pixel inside or outside; dividing by the
    /// distance's screen gradient keeps that width under scaling. The border lies inside the
    /// outline: with uOutline 3 and aa 1, d = -1 gives inner 0, the border colour, and d = -5 gives
    /// 1, the fill. A radial fill measures its angle from uOrigin (0 bottom, 1 right, 2 top,
    /// otherwise left), so uAmount 0.25 from the bottom, not clockwise, covers the lower right
    /// quarter by angle. The ellipse's centre has k1 = 0 and needs its own result to avoid dividing
    /// by zero.
    /// </summary>
    public const string Fragment = """
        #version 330
        in vec2 fragLocal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 uSize;          // the rectangle in window pixels
        uniform float uRadius;       // corner radius in pixels
        uniform int uShape;          // 0 rectangle, 1 rounded rectangle, 2 ellipse
        uniform int uFill;           // 0 none, 1 horizontal, 2 vertical, 3 radial
        uniform float uAmount;
        uniform int uOrigin;
        uniform int uClockwise;
        uniform vec4 uUv;            // lower-left and upper-right texture coordinates, v up
        uniform int uTextured;
        uniform float uOutline;      // border width in pixels
        uniform vec4 uOutlineColor;
        out vec4 finalColor;

        const float PI = 3.14159265;

        float roundedBox(vec2 p, vec2 halfSize, float r)
        {
            vec2 q = abs(p) - halfSize + vec2(r);
            return length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - r;
        }

        float ellipse(vec2 p, vec2 r)
        {
            // Distance estimate: the implicit function over its gradient length.
            float k0 = length(p / r);
            float k1 = length(p / (r * r));
            return k1 > 0.0 ? k0 * (k0 - 1.0) / k1 : -min(r.x, r.y);
        }

        float fillCoverage(vec2 p, float aa)
        {
            if (uFill == 1) {
                float x = uOrigin == 1 ? 1.0 - fragLocal.x : fragLocal.x;
                return clamp((uAmount - x) * uSize.x / aa + 0.5, 0.0, 1.0);
            }
            if (uFill == 2) {
                float y = uOrigin == 1 ? 1.0 - fragLocal.y : fragLocal.y;
                return clamp((uAmount - y) * uSize.y / aa + 0.5, 0.0, 1.0);
            }
            if (uFill == 3) {
                float start = uOrigin == 0 ? -0.5 * PI : uOrigin == 1 ? 0.0 : uOrigin == 2 ? 0.5 * PI : PI;
                vec2 q = (fragLocal - 0.5) * uSize;
                float a = atan(q.y, q.x);
                float turn = uClockwise == 1 ? start - a : a - start;
                turn = mod(turn, 2.0 * PI);
                float filled = uAmount * 2.0 * PI;
                float r = max(length(q), 1e-3);
                // Distance in pixels to the nearer edge of the pie, positive inside.
                float inside = min(turn, filled - turn) * r;
                return turn <= filled ? clamp(inside / aa + 0.5, 0.0, 1.0) : 0.0;
            }
            return 1.0;
        }

        void main()
        {
            vec2 p = (fragLocal - 0.5) * uSize;
            float d = uShape == 2 ? ellipse(p, uSize * 0.5) : roundedBox(p, uSize * 0.5, uShape == 1 ? uRadius : 0.0);
            float aa = max(length(vec2(dFdx(d), dFdy(d))), 1e-4);
            float coverage = clamp(0.5 - d / aa, 0.0, 1.0);
            vec4 color = fragColor;
            if (uTextured == 1) {
                vec2 uv = mix(uUv.xy, uUv.zw, fragLocal);
                color *= texture(texture0, vec2(uv.x, 1.0 - uv.y));
            }
            if (uOutline > 0.0) {
                float inner = clamp(0.5 - (d + uOutline) / aa, 0.0, 1.0);
                color = mix(uOutlineColor, color, inner);
            }
            coverage *= fillCoverage(p, 1.0);
            finalColor = vec4(color.rgb, color.a * coverage);
        }
        """;
}

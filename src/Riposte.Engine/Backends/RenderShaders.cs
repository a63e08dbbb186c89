/*
 * Holds the GLSL text of the engine's programs as constants, each vertex stage handing its outputs
 * to a fragment stage by matching names. LitVs and LitInstancedVs write the same four outputs, so
 * either can feed LitFs, whose point-light block LitFsFor switches on by inserting a define.
 * OverlayVs goes with OverlayFs, and FlatVs with FlatFs. The outline works in a chain: FlatFs
 * fills a mask, OutlineRowFs turns it into vertical reaches, and OutlineColumnFs reads those
 * reaches together with the mask. Renaming an output, or changing how alpha is packed, therefore
 * has to be done in both stages concerned.
 */
namespace Riposte.Engine.Backends;

/// <summary>GLSL 330 sources of the built-in programs.</summary>
internal static class RenderShaders
{
    // Meshes: world-space position and normal for lighting; uvST carries tiling, offset and the image-row flip.
    public const string LitVs = """
        #version 330
        in vec3 vertexPosition; in vec2 vertexTexCoord; in vec3 vertexNormal; in vec4 vertexColor; in vec4 vertexTangent;
        uniform mat4 mvp; uniform mat4 matModel; uniform mat4 matNormal;
        uniform vec4 uvST;
        out vec3 fragPos; out vec2 fragTexCoord; out vec3 fragNormal; out vec4 fragColor;
        void main() {
            fragPos = (matModel * vec4(vertexPosition, 1.0)).xyz;
            fragTexCoord = vertexTexCoord * uvST.xy + uvST.zw;
            fragNormal = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Instanced meshes: the model matrix comes per instance.
    public const string LitInstancedVs = """
        #version 330
        in vec3 vertexPosition; in vec2 vertexTexCoord; in vec3 vertexNormal; in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp; uniform vec4 uvST;
        out vec3 fragPos; out vec2 fragTexCoord; out vec3 fragNormal; out vec4 fragColor;
        void main() {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragPos = world.xyz;
            fragTexCoord = vertexTexCoord * uvST.xy + uvST.zw;
            fragNormal = normalize(transpose(inverse(mat3(instanceTransform))) * vertexNormal);
            fragColor = vertexColor;
            gl_Position = mvp * world;
        }
        """;

    /// <summary>
    /// Adds ambient, one directional light and optional point lights, then emission, then fog. The
    /// pointPos.w value is the range: at distance 5 with range 10, att is 0.5 and its square leaves
    /// a quarter of the colour. The arrays have four slots, so pointCount must not exceed 4.
    /// Setting unlit to 1 bypasses the lights, but emission and fog still apply. Fog grows
    /// linearly: with fogNear 10 and fogFar 30, a fragment 20 away is half fogged. A forceOpaque of
    /// 1 writes alpha 1 whatever the texture holds.
    /// </summary>
    public const string LitFs = """
        #version 330
        in vec3 fragPos; in vec2 fragTexCoord; in vec3 fragNormal; in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 baseColor; uniform vec3 emission; uniform float unlit; uniform float forceOpaque;
        uniform vec3 lightDir; uniform vec3 lightColor; uniform vec3 ambient;
        uniform vec3 viewPos; uniform vec3 fogColor; uniform float fogNear; uniform float fogFar; uniform float fogOn;
        uniform int pointCount; uniform vec4 pointPos[4]; uniform vec3 pointColor[4]; uniform vec4 pointDir[4];
        out vec4 finalColor;
        void main() {
            vec4 base = texture(texture0, fragTexCoord) * baseColor * fragColor;
            // The view mirrors the left-handed world, so GL calls the true front faces back faces; only two-sided
            // materials ever show the other side, which then needs the reversed normal.
            vec3 n = normalize(fragNormal) * (gl_FrontFacing ? -1.0 : 1.0);
            vec3 light = ambient + lightColor * max(dot(n, -lightDir), 0.0);
        #ifdef POINT_LIGHTS
            for (int i = 0; i < pointCount; i++) {
                vec3 d = pointPos[i].xyz - fragPos;
                float dist = length(d);
                float att = clamp(1.0 - dist / pointPos[i].w, 0.0, 1.0);
                // Spot lights: pointDir = (direction, cosine of the half angle); point lights have w = -2.
                if (pointDir[i].w > -1.5) att *= smoothstep(pointDir[i].w, pointDir[i].w + 0.05, dot(-d / max(dist, 1e-4), pointDir[i].xyz));
                light += pointColor[i] * (att * att) * max(dot(n, d / max(dist, 1e-4)), 0.0);
            }
        #endif
            vec3 rgb = mix(base.rgb * light, base.rgb, unlit) + emission;
            float fog = fogOn * clamp((length(viewPos - fragPos) - fogNear) / max(fogFar - fogNear, 1e-3), 0.0, 1.0);
            finalColor = vec4(mix(rgb, fogColor, fog), mix(base.a, 1.0, forceOpaque));
        }
        """;

    /// <summary>The lit program with or without its point-light loop: a loop that runs no times still costs every pixel
    /// on a software rasteriser, so frames without point lights use the program without it.</summary>
    public static string LitFsFor(bool pointLights) =>
        pointLights ? LitFs.Replace("#version 330\n", "#version 330\n#define POINT_LIGHTS\n", StringComparison.Ordinal) : LitFs;

    // Overlay fill: flat colour, pushed out along the smoothed normals kept in uv3 (vertexTangent).
    public const string OverlayVs = """
        #version 330
        in vec3 vertexPosition; in vec2 vertexTexCoord; in vec3 vertexNormal; in vec4 vertexColor; in vec4 vertexTangent;
        uniform mat4 mvp; uniform float _OutlineWidth;
        out vec2 fragTexCoord; out vec4 fragColor;
        void main() {
            fragTexCoord = vertexTexCoord; fragColor = vertexColor;
            vec3 push = dot(vertexTangent.xyz, vertexTangent.xyz) > 0.0 ? vertexTangent.xyz : vertexNormal;
            gl_Position = mvp * vec4(vertexPosition + push * _OutlineWidth, 1.0);
        }
        """;

    /// <summary>
    /// Every fragment gets _OutlineColor, so the interpolated coordinates and vertex colour do not
    /// affect the result; only the silhouette made by OverlayVs matters. A mesh whose vertexTangent
    /// is zero is pushed along its plain normal instead, and a width of 0 leaves it at its own
    /// size.
    /// </summary>
    public const string OverlayFs = """
        #version 330
        in vec2 fragTexCoord; in vec4 fragColor;
        uniform vec4 _OutlineColor;
        out vec4 finalColor;
        void main() { finalColor = _OutlineColor; }
        """;

    // Flat colour for the outline mask: rgb = outline colour, a = width / 32 px.
    public const string FlatVs = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    /// <summary>
    /// Passes flatColor through untouched, so the caller packs the width: 8 px becomes alpha 0.25,
    /// which OutlineRowFs multiplies by 32 to get 8 back. Alpha must be above zero to count as
    /// masked. With width 5 and a masked pixel 3 columns away, the reach is 4, stored as 5/33;
    /// OutlineColumnFs undoes that and paints up to 4 rows away. The added 1 keeps a reach of 0
    /// distinct from no hit. The radius uniform must cover the largest width, or the discs are cut
    /// short.
    /// </summary>
    public const string FlatFs = """
        #version 330
        uniform vec4 flatColor;
        out vec4 finalColor;
        void main() { finalColor = flatColor; }
        """;

    // Outline, pass 1: horizontal. For each pixel, the best remaining vertical reach of any masked pixel in the row
    // whose disc (its own width) covers it; a = (reach + 1) / 33.
    public const string OutlineRowFs = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0; uniform vec2 texel; uniform int radius;
        out vec4 finalColor;
        void main() {
            float best = -1.0; vec3 col = vec3(0.0);
            for (int dx = -radius; dx <= radius; dx++) {
                vec4 m = texture(texture0, fragTexCoord + vec2(float(dx) * texel.x, 0.0));
                float w = m.a * 32.0;
                float x = abs(float(dx));
                if (m.a > 0.0 && x <= w) {
                    float reach = sqrt(max(w * w - x * x, 0.0));
                    if (reach > best) { best = reach; col = m.rgb; }
                }
            }
            finalColor = best < 0.0 ? vec4(0.0) : vec4(col, (best + 1.0) / 33.0);
        }
        """;

    // Outline, pass 2: vertical, composited over the image; pixels inside the mask stay untouched.
    public const string OutlineColumnFs = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0; uniform sampler2D maskTex; uniform vec2 texel; uniform int radius;
        out vec4 finalColor;
        void main() {
            if (texture(maskTex, fragTexCoord).a > 0.0) discard;
            for (int dy = -radius; dy <= radius; dy++) {
                vec4 r = texture(texture0, fragTexCoord + vec2(0.0, float(dy) * texel.y));
                if (r.a > 0.0 && abs(float(dy)) <= r.a * 33.0 - 1.0 + 0.01) { finalColor = vec4(r.rgb, 1.0); return; }
            }
            discard;
        }
        """;

    /// <summary>
    /// Tints the texel first and inverts afterwards, so the inversion acts on the tinted colour
    /// while alpha passes through. Blending is linear: a channel of 0.8 at strength 0.25 gives 0.8
    /// * 0.75 + 0.2 * 0.25 = 0.65. At 0.5 every channel lands on 0.5, a flat grey, and only at 1 is
    /// the picture fully inverted. The larger of the two uniforms wins, and the clamp keeps values
    /// above 1 from overshooting.
    /// </summary>
    public const string ColorInvertFs = """
        #version 330
        in vec2 fragTexCoord; in vec4 fragColor;
        uniform sampler2D texture0; uniform vec4 colDiffuse; uniform float strength; uniform float _Intensity;
        out vec4 finalColor;
        void main() {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            float k = clamp(max(strength, _Intensity), 0.0, 1.0);   // either name works; unset uniforms read 0
            finalColor = vec4(mix(c.rgb, 1.0 - c.rgb, k), c.a);
        }
        """;
}

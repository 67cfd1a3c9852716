using System.Globalization;
using Treadfire.Engine.Rendering;

namespace Treadfire.Desktop;

/// GLSL 330 sources of the desktop renderer: the lit surface shader (sun, sky and ground fill, a touch
/// of highlight, distance haze, generated patterns) and the soft blob shadow. The lit stages are built
/// per kind of draw from one source with switches, compiled on first use by the renderer.
internal static class RaylibShaders
{
    /// The plain lit vertex stage with every input passed on (the blob shadow uses it too).
    public static readonly string LitVertex = Vertex(instanced: false, uv: true, color: true);

    /// The lit vertex stage for one kind of draw: one model matrix for the draw or one per instance,
    /// and only the inputs the fragment stage reads. Software GL sets up and interpolates every
    /// output of every triangle, so texture coordinates go only to patterned materials and vertex
    /// colours only to meshes that have them.
    /// <paramref name="level"/>: the surface is level and faces straight up (the ground), so no
    /// normal is passed on at all (see LitFragment).
    public static string Vertex(bool instanced, bool uv, bool color, bool level = false) =>
        "#version 330\n" + Defines(instanced, uv, color, level) + VertexBody;

    private static string Defines(bool instanced, bool uv, bool color, bool level) =>
        "#define INSTANCED " + (instanced ? "1" : "0") + "\n#define HAS_UV " + (uv ? "1" : "0") + "\n#define HAS_COLOR " + (color ? "1" : "0") +
        "\n#define LEVEL " + (level ? "1" : "0") + "\n";

    private const string VertexBody = """
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        out vec3 fragPosition;
        #if !LEVEL
        out vec3 fragNormal;
        #endif
        #if HAS_UV
        in vec2 vertexTexCoord;
        out vec2 fragTexCoord;
        #endif
        #if HAS_COLOR
        in vec4 vertexColor;
        out vec4 fragColor;
        #endif
        #if INSTANCED
        // Each instance brings its own model matrix.
        in mat4 instanceTransform;
        #else
        uniform mat4 matModel;
        uniform mat4 matNormal;
        #endif
        void main()
        {
        #if INSTANCED
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
        #if !LEVEL
            // The model matrix is rotation times per-axis scale (and the mirror), so its inverse
            // transpose is the matrix itself with each column divided by its squared length.
            mat3 m = mat3(instanceTransform);
            vec3 s2 = vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2]));
            fragNormal = normalize(m * (vertexNormal / max(s2, vec3(1e-8))));
        #endif
            gl_Position = mvp * world;
        #else
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
        #if !LEVEL
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
        #endif
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        #endif
        #if HAS_UV
            fragTexCoord = vertexTexCoord;
        #endif
        #if HAS_COLOR
            fragColor = vertexColor;
        #endif
        }
        """;

    /// The lit fragment stage built for one pattern and one lighting mode. Software GL runs every
    /// side of a branch for each block of pixels, so each material kind gets its own program with
    /// only its own pattern in it instead of one program that asks at every pixel.
    /// <paramref name="level"/>: for a level surface facing straight up (the ground, most of a
    /// battle's pixels), whose normal is then a constant: the sun's and the fill's share are the same
    /// at every pixel and the compiler folds them away, with the very same picture.
    public static string LitFragment(TextureKind pattern, bool unlit, bool color, bool lights = false, bool level = false) =>
        "#version 330\n#define PATTERN " + ((int)pattern).ToString(CultureInfo.InvariantCulture) + "\n#define PATTERN_IS(k) (PATTERN == k)\n" +
        Modes(unlit, lights) + Defines(false, pattern != TextureKind.None, color, level) + LitFragmentBody;

    /// The lit fragment stage with every pattern in it, chosen per draw by the <c>patternKind</c>
    /// uniform: the same arithmetic as each pattern's own stage, at the price of running all of them
    /// per pixel. Software GL builds a program's machine code the first time it draws with it (some
    /// 20-50 ms each with an empty shader cache), so the first frame draws through this one and the
    /// patterns' own programs take over in the frames after. Pairs with the instanced vertex stage
    /// with texture coordinates.
    public static string LitFragmentAnyPattern(bool unlit, bool color, bool lights = false) =>
        "#version 330\n#define PATTERN -1\n#define PATTERN_IS(k) (patternKind == k)\n" +
        Modes(unlit, lights) + Defines(false, uv: true, color, level: false) + LitFragmentBody;

    private static string Modes(bool unlit, bool lights) =>
        "#define UNLIT " + (unlit ? "1" : "0") + "\n#define POINT_LIGHTS " + (lights ? "1" : "0") + "\n";

    private const string LitFragmentBody = """
        in vec3 fragPosition;
        #if !LEVEL
        in vec3 fragNormal;
        #endif
        #if HAS_UV
        in vec2 fragTexCoord;
        #endif
        #if HAS_COLOR
        in vec4 fragColor;
        #endif
        uniform vec4 colDiffuse;
        #if PATTERN == 5 || PATTERN < 0
        uniform sampler2D texture0;
        #endif
        #if PATTERN < 0
        uniform int patternKind;
        #endif
        uniform vec4 emission;
        uniform vec4 patternColor;
        uniform vec4 uvTransform;
        // The frame's light, folded on the processor into the terms each pixel uses: software GL
        // would otherwise redo the same products for every block of pixels.
        uniform vec3 toSun;          // unit vector towards the sun
        uniform vec3 sunDiffuse;     // sun colour times the diffuse weight
        uniform vec3 sunHighlight;   // sun colour times the highlight weight
        uniform vec3 ambientSky;
        uniform vec3 ambientSkyFill; // the sky and ground fill times the ambient weight
        uniform vec3 ambientGroundFill;
        uniform vec3 viewPosition;
        uniform vec3 fogColor;
        uniform vec2 fogRange;       // where the haze starts, and 1 / the distance it takes to thicken
        #if POINT_LIGHTS
        // Flashes and blasts: position and 1/range², colour times intensity.
        uniform vec4 pointPosition[4];
        uniform vec3 pointColor[4];
        #endif
        out vec4 finalColor;

        #if PATTERN == 3 || PATTERN < 0
        float hash(vec2 p)
        {
            p = fract(p * vec2(123.34, 456.21));
            p += dot(p, p + 45.32);
            return fract(p.x * p.y);
        }

        float valueNoise(vec2 p)
        {
            vec2 i = floor(p);
            vec2 f = fract(p);
            vec2 u = f * f * (3.0 - 2.0 * f);
            return mix(mix(hash(i), hash(i + vec2(1.0, 0.0)), u.x),
                       mix(hash(i + vec2(0.0, 1.0)), hash(i + vec2(1.0, 1.0)), u.x), u.y);
        }
        #endif

        void main()
        {
        #if HAS_COLOR
            vec4 base = colDiffuse * fragColor;
        #else
            vec4 base = colDiffuse;
        #endif
        #if HAS_UV
            vec2 uv = fragTexCoord * uvTransform.xy + uvTransform.zw;
            // One pattern's own program keeps only its branch (the others are constant false).
            if (PATTERN_IS(1))
            {
                // Grid lines about 3 % of a cell wide, kept crisp at any distance by their screen width.
                vec2 w = max(fwidth(uv), vec2(1e-5));
                vec2 d = abs(fract(uv - 0.5) - 0.5);
                vec2 l = 1.0 - smoothstep(vec2(0.015), vec2(0.015) + w * 1.5, d);
                // Cells smaller than a few pixels would shimmer: fade the grid out with distance.
                float line = max(l.x, l.y) * (1.0 - smoothstep(0.06, 0.25, max(w.x, w.y)));
                base.rgb = mix(base.rgb, patternColor.rgb, line * patternColor.a);
            }
            else if (PATTERN_IS(2))
            {
                float w = max(fwidth(uv.y), 1e-5);
                float d = abs(fract(uv.y) - 0.5);
                float band = 1.0 - smoothstep(0.25 - w, 0.25 + w, d);
                base.rgb = mix(base.rgb, patternColor.rgb, band * patternColor.a);
            }
        #if PATTERN == 3 || PATTERN < 0
            else if (PATTERN_IS(3))
            {
                float n = valueNoise(uv * 4.0) * 0.55 + valueNoise(uv * 9.0) * 0.3 + valueNoise(uv * 23.0) * 0.15;
                base.rgb *= 1.0 + (n - 0.5) * 2.0 * patternColor.a;
            }
        #endif
            else if (PATTERN_IS(4))
            {
                vec2 c = floor(uv);
                float k = mod(c.x + c.y, 2.0);
                base.rgb = mix(base.rgb, patternColor.rgb, k * patternColor.a);
            }
        #if PATTERN == 5 || PATTERN < 0
            else if (PATTERN_IS(5))
            {
                base *= texture(texture0, uv);
            }
        #endif
        #endif

            vec3 toEye = viewPosition - fragPosition;
            // One inverse square root gives both the distance and the direction to the eye.
            float eye2 = max(dot(toEye, toEye), 1e-12);
            float invDist = inversesqrt(eye2);
            float dist = eye2 * invDist;
        #if UNLIT == 1
            vec3 color = base.rgb + emission.rgb;
        #else
        #if LEVEL
            const vec3 n3 = vec3(0.0, 1.0, 0.0);
        #else
            vec3 n3 = normalize(fragNormal);
        #endif
            float ndl = dot(n3, toSun);
            // Wrapped diffuse: soft terminator, toy-like shading.
            float diffuse = clamp(ndl * (1.0 / 1.2) + (0.2 / 1.2), 0.0, 1.0);
            vec3 ambient = mix(ambientGroundFill, ambientSkyFill, n3.y * 0.5 + 0.5);
            vec3 v = toEye * invDist;
            vec3 h = normalize(v + toSun);
            // Highlight power 40 and rim power 3 by multiplying out: pow costs a log and an exp per pixel.
            float s1 = max(dot(n3, h), 0.0);
            float s2 = s1 * s1;
            float s4 = s2 * s2;
            float s8 = s4 * s4;
            float s16 = s8 * s8;
            float highlight = ndl >= 0.0 ? s16 * s16 * s8 : 0.0;
            float r1 = 1.0 - max(dot(n3, v), 0.0);
            float r3 = r1 * r1 * r1;
            // The sky's rim light on the surface, and a cool rim from the sky behind: tank edges lift
            // off the sand they stand on.
            float skyRim = r3 * r1 * 0.22 * clamp(n3.y + 0.6, 0.0, 1.0);
            vec3 color = base.rgb * (ambient + sunDiffuse * diffuse + ambientSky * (r3 * 0.12))
                       + sunHighlight * highlight + ambientSky * skyRim + emission.rgb;
        #if POINT_LIGHTS
            vec3 flash = vec3(0.0);
            for (int i = 0; i < 4; i++)
            {
                vec3 d = pointPosition[i].xyz - fragPosition;
                float k = max(1.0 - dot(d, d) * pointPosition[i].w, 0.0);
                float facing = max(dot(n3, normalize(d)), 0.0) * 0.7 + 0.3;
                flash += pointColor[i] * (k * k * facing);
            }
            color += base.rgb * flash;
        #endif
        #endif
            float fog = clamp((dist - fogRange.x) * fogRange.y, 0.0, 1.0);
            color = mix(color, fogColor, fog * 0.65);
            finalColor = vec4(color, base.a);
        }
        """;

    /// The blob shadow's coverage over its quad, shared by the single and the batched stage.
    private const string ShadowCoverage = """
        // A rounded box that softens towards its rim: oblong under a hull, near round under a barrel.
        float shadowCoverage(vec2 uv)
        {
            vec2 q = abs(uv * 2.0 - 1.0) - 0.35;
            float d = length(max(q, 0.0)) + min(max(q.x, q.y), 0.0);
            return 1.0 - smoothstep(0.05, 0.65, d);
        }

        """;

    public const string ShadowFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        out vec4 finalColor;

        """ + ShadowCoverage + """
        void main()
        {
            finalColor = vec4(colDiffuse.rgb, colDiffuse.a * shadowCoverage(fragTexCoord));
        }
        """;

    /// The same blob shadow for a batch of quads that bring their colour in the vertices (with
    /// raylib's plain vertex stage), so a frame's shadows are one draw.
    public const string ShadowBatchFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        out vec4 finalColor;

        """ + ShadowCoverage + """
        void main()
        {
            finalColor = vec4(fragColor.rgb, fragColor.a * shadowCoverage(fragTexCoord));
        }
        """;
}

namespace Treadfire.Desktop;

/// GLSL 330 sources of the desktop renderer: the lit surface shader (sun, sky and ground fill, a touch
/// of highlight, distance haze, generated patterns) and the soft blob shadow.
internal static class RaylibShaders
{
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// The lit vertex stage for instanced drawing: each instance brings its own model matrix.
    public const string LitInstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord;
            // The model matrix is rotation times per-axis scale (and the mirror), so its inverse
            // transpose is the matrix itself with each column divided by its squared length.
            mat3 m = mat3(instanceTransform);
            vec3 s2 = vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2]));
            fragNormal = normalize(m * (vertexNormal / max(s2, vec3(1e-8))));
            fragColor = vertexColor;
            gl_Position = mvp * world;
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        uniform vec4 emission;
        uniform vec4 patternColor;
        uniform vec4 uvTransform;
        uniform int pattern;
        uniform int unlit;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 viewPosition;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;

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

        void main()
        {
            vec4 base = colDiffuse * fragColor;
            vec2 uv = fragTexCoord * uvTransform.xy + uvTransform.zw;
            if (pattern == 1)
            {
                // Grid lines about 3 % of a cell wide, kept crisp at any distance by their screen width.
                vec2 w = max(fwidth(uv), vec2(1e-5));
                vec2 d = abs(fract(uv - 0.5) - 0.5);
                vec2 l = 1.0 - smoothstep(vec2(0.015), vec2(0.015) + w * 1.5, d);
                // Cells smaller than a few pixels would shimmer: fade the grid out with distance.
                float line = max(l.x, l.y) * (1.0 - smoothstep(0.06, 0.25, max(w.x, w.y)));
                base.rgb = mix(base.rgb, patternColor.rgb, line * patternColor.a);
            }
            else if (pattern == 2)
            {
                float w = max(fwidth(uv.y), 1e-5);
                float d = abs(fract(uv.y) - 0.5);
                float band = 1.0 - smoothstep(0.25 - w, 0.25 + w, d);
                base.rgb = mix(base.rgb, patternColor.rgb, band * patternColor.a);
            }
            else if (pattern == 3)
            {
                float n = valueNoise(uv * 4.0) * 0.55 + valueNoise(uv * 9.0) * 0.3 + valueNoise(uv * 23.0) * 0.15;
                base.rgb *= 1.0 + (n - 0.5) * 2.0 * patternColor.a;
            }
            else if (pattern == 4)
            {
                vec2 c = floor(uv);
                float k = mod(c.x + c.y, 2.0);
                base.rgb = mix(base.rgb, patternColor.rgb, k * patternColor.a);
            }

            vec3 color;
            if (unlit == 1)
            {
                color = base.rgb + emission.rgb;
            }
            else
            {
                vec3 n = normalize(fragNormal);
                vec3 toSun = -normalize(sunDirection);
                float ndl = dot(n, toSun);
                // Wrapped diffuse: soft terminator, toy-like shading.
                float diffuse = clamp((ndl + 0.2) / 1.2, 0.0, 1.0);
                vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
                vec3 v = normalize(viewPosition - fragPosition);
                vec3 h = normalize(v + toSun);
                float spec = pow(max(dot(n, h), 0.0), 40.0) * 0.18 * step(0.0, ndl);
                float rim = pow(1.0 - max(dot(n, v), 0.0), 3.0) * 0.12;
                color = base.rgb * (ambient * 0.75 + sunColor * diffuse * 0.78) + sunColor * spec + ambientSky * rim * base.rgb + emission.rgb;
            }
            float dist = length(viewPosition - fragPosition);
            float fog = clamp((dist - fogRange.x) / max(fogRange.y - fogRange.x, 1e-3), 0.0, 1.0);
            color = mix(color, fogColor, fog * 0.65);
            finalColor = vec4(color, base.a);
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
        void main()
        {
            float r = length(fragTexCoord * 2.0 - 1.0);
            float a = 1.0 - smoothstep(0.55, 1.0, r);
            finalColor = vec4(colDiffuse.rgb, colDiffuse.a * a);
        }
        """;
}

namespace Varnholt.Desktop.Rendering;

/// <summary>The GLSL of the arena's shaders: one lit shader for every merged solid and one for the ground.</summary>
internal static class ShaderSources
{
    /// <summary>
    /// Merged solids: the corners arrive already placed in the world, with their normal (not normalised), colour and,
    /// in x of the second uv, emission; "mvp" is view × projection. The rim shades the silhouette's edge towards
    /// "rimColor" (light on a dark ground, dark on a light one). The light, rim and fog are worked out per vertex:
    /// units are a few dozen pixels tall, and a software renderer pays for every instruction and every interpolated
    /// value of each pixel, so the pixel stage only passes the colour on.
    /// </summary>
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec2 vertexTexCoord2;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform float fogStart;
        uniform vec3 viewPos;
        uniform vec3 rimColor;
        uniform float rimStrength;
        out vec4 fragColor;
        out vec2 fragTexCoord;
        void main()
        {
            vec3 n = normalize(vertexNormal);
            vec3 albedo = vertexColor.rgb;
            float emission = vertexTexCoord2.x;
            vec3 toEye = viewPos - vertexPosition;
            float dist = length(toEye);
            vec3 v = toEye / max(dist, 1e-4);
            float diffuse = max(dot(n, -lightDir), 0.0);
            // Sky above, bounce below: the ambient alone already shows which way a face points.
            vec3 ambient = ambientColor * (0.65 + 0.45 * n.y);
            float edge = 1.0 - max(dot(n, v), 0.0);
            // The silhouette's edge shades towards the side of the ground it must stand out from.
            float rim = edge * edge * edge * rimStrength;
            vec3 lit = mix(albedo * (ambient + lightColor * diffuse), rimColor, rim);
            vec3 color = mix(lit, albedo * 1.15, emission);
            float fog = clamp(fogDensity * max(dist - fogStart, 0.0), 0.0, 1.0) * (1.0 - 0.6 * emission);
            fragColor = vec4(mix(color, fogColor, fog), vertexColor.a);
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>Plain solids: the colour the vertices worked out.</summary>
    public const string LitFragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    /// <summary>Masked surfaces (blob shadows): the vertices' colour with the mask's alpha.</summary>
    public const string MaskedFragment = """
        #version 330
        in vec4 fragColor;
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(fragColor.rgb, fragColor.a * texture(texture0, fragTexCoord).a);
        }
        """;

    /// <summary>
    /// The ground as it is drawn: the pattern baked once into a texture (see <see cref="GroundBake"/>), the distance
    /// fog worked out per pixel. Cheap, because a software renderer pays for every instruction of a full-screen shader.
    /// </summary>
    public const string GroundVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        out vec3 fragPosition;
        void main()
        {
            fragPosition = (matModel * vec4(vertexPosition, 1.0)).xyz;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string GroundFragment = """
        #version 330
        in vec3 fragPosition;
        uniform sampler2D texture0;
        uniform vec2 center;
        uniform float extent;
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform float fogStart;
        uniform vec3 viewPos;
        out vec4 finalColor;
        void main()
        {
            vec2 uv = (fragPosition.xz - center) / (2.0 * extent) + 0.5;
            vec3 color = texture(texture0, uv).rgb;
            float fog = clamp(fogDensity * max(length(viewPos - fragPosition) - fogStart, 0.0), 0.0, 1.0);
            finalColor = vec4(mix(color, fogColor, fog), 1.0);
        }
        """;

    /// <summary>Passes the texture coordinate through, for a full-target textured rectangle (the ground bake, the edge filter).</summary>
    public const string TexturedRectVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>The ground's pattern, lit, painted into a texture: x and y of the texture run over the ground's square.</summary>
    public const string GroundBakeFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform vec3 baseColor;
        uniform vec3 accentColor;
        uniform int pattern;
        uniform float patternScale;
        uniform float radius;
        uniform float arenaRadius;
        uniform vec4 ringColor;
        uniform float platformRadius;
        uniform vec3 platformColor;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 fogColor;
        out vec4 finalColor;

        float hash(vec2 p) { return fract(sin(dot(p, vec2(127.1, 311.7))) * 43758.5453); }
        float noise(vec2 p)
        {
            vec2 i = floor(p);
            vec2 f = fract(p);
            vec2 u = f * f * (3.0 - 2.0 * f);
            return mix(mix(hash(i), hash(i + vec2(1.0, 0.0)), u.x), mix(hash(i + vec2(0.0, 1.0)), hash(i + vec2(1.0, 1.0)), u.x), u.y);
        }
        // Distance to the nearest cell edge of a jittered grid: thin lines where it is small.
        float veins(vec2 p)
        {
            vec2 i = floor(p);
            vec2 f = fract(p);
            float d1 = 8.0, d2 = 8.0;
            for (int y = -1; y <= 1; y++)
            for (int x = -1; x <= 1; x++)
            {
                vec2 g = vec2(float(x), float(y));
                vec2 o = vec2(hash(i + g), hash(i + g + 17.0));
                float d = length(g + o - f);
                if (d < d1) { d2 = d1; d1 = d; } else if (d < d2) { d2 = d; }
            }
            return d2 - d1;
        }

        void main()
        {
            vec2 p = (fragTexCoord - 0.5) * 2.0 * radius;
            float r = length(p);
            float s = max(patternScale, 0.01);
            float aa = fwidth(r) * 1.5;
            float accent = 0.0;
            float glow = 0.0;
            if (pattern == 1) {
                vec2 c = floor(p / s);
                accent = mod(c.x + c.y, 2.0);
            } else if (pattern == 2) {
                accent = smoothstep(0.45, 0.55, fract(r / s)) * (1.0 - smoothstep(0.95, 1.0, fract(r / s)));
            } else if (pattern == 3) {
                float band = fract(p.x / s);
                accent = smoothstep(0.46, 0.54, band) * (1.0 - smoothstep(0.96, 1.0, band));
            } else if (pattern == 4) {
                // Thin veins: seen from close by they must not outshine the units standing on them.
                float e = veins(p / s);
                glow = (1.0 - smoothstep(0.01, 0.045, e)) * 0.8;
            }
            vec3 albedo = mix(baseColor, accentColor, accent * 0.85);
            albedo *= 0.9 + 0.2 * noise(p * 0.45) + 0.06 * noise(p * 3.1);

            float platform = 1.0 - smoothstep(platformRadius - aa, platformRadius + aa, r);
            float platformEdge = smoothstep(platformRadius - 0.35 - aa, platformRadius - 0.35, r) * platform;
            albedo = mix(albedo, platformColor * (0.95 + 0.08 * noise(p * 2.0)), platform);
            albedo *= 1.0 - 0.25 * platformEdge;
            glow *= 1.0 - platform;

            float diffuse = max(-lightDir.y, 0.0);
            vec3 color = albedo * (ambientColor * 0.85 + lightColor * diffuse * 0.8);
            color = mix(color, accentColor * 1.3, glow);

            // The spawn ring: a band with a soft halo inside it.
            float band = 1.0 - smoothstep(0.12, 0.12 + aa, abs(r - arenaRadius));
            float halo = (1.0 - smoothstep(0.0, 1.6, arenaRadius - r)) * step(r, arenaRadius) * 0.35;
            color = mix(color, ringColor.rgb, clamp((band + halo) * ringColor.a, 0.0, 1.0));

            // The disc fades into the fog at its rim instead of ending in an edge.
            color = mix(color, fogColor, smoothstep(radius * 0.7, radius, r));
            finalColor = vec4(color, 1.0);
        }
        """;
}

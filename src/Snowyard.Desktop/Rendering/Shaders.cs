namespace Snowyard.Desktop.Rendering;

/// <summary>
/// The renderer's GLSL 330 programs. Colours are authored as they should look on screen; the lit program
/// turns them into linear light, lights them (sun, sky/ground ambient, a little specular), adds distance fog
/// and encodes the result for an sRGB screen.
/// </summary>
internal static class Shaders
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
        uniform vec4 texTransform;   // scale xy, offset zw
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord * texTransform.xy + texTransform.zw;
            fragNormal = vec3(matNormal * vec4(vertexNormal, 0.0));
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 baseColor;
        uniform vec4 surface;        // x gloss, y unlit (0/1)
        uniform vec3 viewPos;
        uniform vec3 sunDir;         // towards the sun
        uniform vec3 sunColor;       // linear
        uniform vec3 skyAmbient;     // linear
        uniform vec3 groundAmbient;  // linear
        uniform vec4 fogColor;       // linear rgb, w = density
        out vec4 finalColor;

        vec3 toLinear(vec3 c) { return pow(c, vec3(2.2)); }

        void main()
        {
            vec4 albedo = baseColor * texture(texture0, fragTexCoord) * fragColor;
            vec3 base = toLinear(albedo.rgb);
            vec3 toView = viewPos - fragPosition;
            float dist = length(toView);
            vec3 color = base;
            if (surface.y < 0.5)
            {
                vec3 n = normalize(fragNormal);
                if (!gl_FrontFacing) n = -n;
                float ndl = max(dot(n, sunDir), 0.0);
                vec3 ambient = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
                vec3 v = toView / max(dist, 1e-4);
                vec3 h = normalize(sunDir + v);
                float gloss = surface.x;
                float spec = pow(max(dot(n, h), 0.0), mix(8.0, 96.0, gloss)) * gloss * 0.6 * step(0.0, ndl);
                color = base * (ambient + sunColor * ndl) + sunColor * spec * ndl;
            }
            float fog = 1.0 - exp(-dist * fogColor.w * dist * fogColor.w);
            color = mix(color, fogColor.rgb, clamp(fog, 0.0, 1.0));
            finalColor = vec4(pow(color, vec3(1.0 / 2.2)), albedo.a);
        }
        """;

    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        out vec3 direction;
        void main()
        {
            direction = vertexPosition;
            vec4 p = mvp * vec4(vertexPosition, 1.0);
            gl_Position = p.xyww; // on the far plane: only where nothing else was drawn
        }
        """;

    public const string SkyFragment = """
        #version 330
        in vec3 direction;
        uniform vec3 zenithColor;    // all as displayed
        uniform vec3 horizonColor;
        uniform vec3 groundColor;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        out vec4 finalColor;
        void main()
        {
            vec3 d = normalize(direction);
            float up = d.y;
            vec3 sky = up >= 0.0
                ? mix(horizonColor, zenithColor, pow(clamp(up, 0.0, 1.0), 0.55))
                : mix(horizonColor, groundColor, clamp(-up * 6.0, 0.0, 1.0));
            float s = max(dot(d, sunDir), 0.0);
            sky += sunColor * (pow(s, 900.0) * 0.9 + pow(s, 12.0) * 0.12);
            finalColor = vec4(min(sky, vec3(1.0)), 1.0);
        }
        """;
}

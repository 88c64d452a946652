/*
 * Holds the GLSL text of three programs that WorldRenderer compiles: the lit one for solid,
 * see-through and overlay meshes, a depth-only one for the shadow map, and the sky. The depth
 * program runs from the main light's view, and LitFragment compares its own light-space depth with
 * what that left behind. LitVertex and ShadowVertex both splice in InstanceInputs, so one instance
 * buffer with attributes at locations 10 to 15 feeds both. WorldRenderer finds each uniform by its
 * name as a string, so a rename here has to be made there as well.
 */
namespace Duskhand.Desktop.Rendering;

/// <summary>Our GLSL 330 programs: lit surfaces, and the sky gradient behind them. Positions and directions are in engine world space.</summary>
internal static class ShaderSources
{
    // Every instanced program reads its model matrix (four rows, as System.Numerics lays them out, which the matrix
    // constructor takes as columns, so model * v is the row-vector product v × M), colour and emission per instance.
    private const string InstanceInputs = """
        layout(location = 10) in vec4 instanceRow0;
        layout(location = 11) in vec4 instanceRow1;
        layout(location = 12) in vec4 instanceRow2;
        layout(location = 13) in vec4 instanceRow3;
        layout(location = 14) in vec4 instanceColor;
        layout(location = 15) in vec4 instanceEmission;
        """;

    /// <summary>
    /// The depth remap gives z' = z * depthRange.x + w * depthRange.y. The world passes (255/256,
    /// 1/256), so its -1..1 becomes -254/256..1; the overlay passes (1/256, -255/256) and gets
    /// -1..-254/256, so the two meet without overlapping. For the normals, a box scaled (2, 1, 1)
    /// turns (1, 1, 0) into (0.25, 1, 0) after the division and (0.5, 1, 0) after the basis, which
    /// is square to the stretched face. The floor of 1e-12 avoids dividing by zero on an axis
    /// scaled flat. worldNormal leaves here without unit length.
    /// </summary>
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        """ + "\n" + InstanceInputs + "\n" + """
        uniform mat4 viewProjection;
        uniform mat4 lightViewProjection;
        uniform float shadowNormalOffset;
        uniform vec2 depthRange;
        out vec3 worldPosition;
        out vec3 worldNormal;
        out vec4 surfaceColor;
        out vec4 surfaceEmission;
        out vec4 lightSpace;
        void main()
        {
            mat4 model = mat4(instanceRow0, instanceRow1, instanceRow2, instanceRow3);
            vec4 world = model * vec4(vertexPosition, 1.0);
            worldPosition = world.xyz;
            // Placements are a scale per axis, then a rotation, then a move (never a shear), so the inverse transpose
            // that keeps normals square to stretched boxes is the model's own rotation and scale with the normal
            // divided by each axis's scale squared: no inverse per vertex.
            mat3 basis = mat3(model);
            vec3 squares = vec3(dot(instanceRow0.xyz, instanceRow0.xyz), dot(instanceRow1.xyz, instanceRow1.xyz), dot(instanceRow2.xyz, instanceRow2.xyz));
            worldNormal = basis * (vertexNormal / max(squares, vec3(1e-12)));
            surfaceColor = instanceColor;
            surfaceEmission = instanceEmission;
            // Looked up a little off the surface, so a face never shadows itself.
            lightSpace = lightViewProjection * vec4(world.xyz + normalize(worldNormal) * shadowNormalOffset, 1.0);
            gl_Position = viewProjection * world;
            // The overlay layer and the world each keep their own part of the depth range.
            gl_Position.z = gl_Position.z * depthRange.x + gl_Position.w * depthRange.y;
        }
        """;

    /// <summary>
    /// litShare returns 1 for points outside the map or past its far end, so what the map doesn't
    /// cover is lit. Its four blends weigh the three texels of an axis as (1 - f, 1, f) / 2: f =
    /// 0.25 gives 0.375, 0.5 and 0.125. It is skipped when shadowStrength is 0, as no map may be
    /// bound then, and on faces turned from the light. lightDirection runs from the light towards
    /// the scene, hence the minus. Emission alpha scales the rim, and 0 turns it off. Fog is 0 at
    /// zero density and about 0.63 where density times distance is 1.
    /// </summary>
    public const string LitFragment = """
        #version 330
        in vec3 worldPosition;
        in vec3 worldNormal;
        in vec4 surfaceColor;
        in vec4 surfaceEmission;
        in vec4 lightSpace;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPosition;
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform sampler2D shadowMap;
        uniform float shadowStrength;
        uniform float shadowTexel;
        out vec4 finalColor;

        // The share of the main light that reaches this point: the map compared at the nine texels around it and
        // blended by where the point falls between them, so a shadow's edge fades over two texels instead of stepping.
        float litShare()
        {
            vec3 p = lightSpace.xyz / lightSpace.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            float depth = p.z - 0.0005;
            vec2 texel = p.xy / shadowTexel - 1.0;
            vec2 base = floor(texel);
            vec2 f = texel - base;
            float lit[9];
            for (int y = 0; y < 3; y++)
                for (int x = 0; x < 3; x++)
                    lit[y * 3 + x] = depth > texture(shadowMap, (base + vec2(x, y) + 0.5) * shadowTexel).r ? 0.0 : 1.0;
            float sum = 0.0;
            for (int y = 0; y < 2; y++)
                for (int x = 0; x < 2; x++)
                {
                    float a = mix(lit[y * 3 + x], lit[y * 3 + x + 1], f.x);
                    float b = mix(lit[(y + 1) * 3 + x], lit[(y + 1) * 3 + x + 1], f.x);
                    sum += mix(a, b, f.y);
                }
            return sum / 4.0;
        }

        void main()
        {
            vec3 n = normalize(worldNormal);
            vec3 toEye = normalize(viewPosition - worldPosition);
            float direct = max(dot(n, -lightDirection), 0.0);
            if (shadowStrength > 0.0 && direct > 0.0) direct *= mix(1.0, litShare(), shadowStrength);
            // Ambient light is a little stronger from above, so faces turned away from the sun still read as solid.
            vec3 ambient = ambientColor * (0.8 + 0.2 * n.y);
            vec3 lit = surfaceColor.rgb * (ambient + lightColor * direct) + surfaceEmission.rgb;
            // A rim: edges turned away from the eye catch a pale light, so a dark figure stands clear of a dark wall.
            float rim = pow(1.0 - max(dot(n, toEye), 0.0), 2.0) * surfaceEmission.a;
            lit += rim * (0.55 * (lightColor + ambientColor) + vec3(0.25));
            float distance = length(viewPosition - worldPosition);
            float fog = 1.0 - exp(-(fogDensity * distance) * (fogDensity * distance));
            finalColor = vec4(mix(lit, fogColor, clamp(fog, 0.0, 1.0)), surfaceColor.a);
        }
        """;

    /// <summary>Depth only, from the main light: what the shadow map is drawn with.</summary>
    public const string ShadowVertex = """
        #version 330
        in vec3 vertexPosition;
        """ + "\n" + InstanceInputs + "\n" + """
        uniform mat4 viewProjection;
        void main()
        {
            mat4 model = mat4(instanceRow0, instanceRow1, instanceRow2, instanceRow3);
            gl_Position = viewProjection * (model * vec4(vertexPosition, 1.0));
        }
        """;

    /// <summary>
    /// The shadow framebuffer has only a depth attachment, so this colour is stored nowhere; the
    /// depth the map keeps comes from gl_Position in ShadowVertex.
    /// </summary>
    public const string ShadowFragment = """
        #version 330
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(1.0);
        }
        """;

    /// <summary>The sky's corners come in the game area's own -1..1 and go out just short of the far end of the depth range.</summary>
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        void main()
        {
            gl_Position = vec4(vertexPosition.xy, 0.999999, 1.0);
        }
        """;

    /// <summary>
    /// Rebuilds the view ray for each pixel from gl_FragCoord, which counts window pixels, so the
    /// viewport's corner is taken off first. In a viewport 1280 wide, a pixel 960 from its left
    /// edge gives ndc.x = 0.5, half of tanHalfFov.x to the right. Both branches start from
    /// skyHorizon at dir.y = 0, so no seam shows there. The top colour is reached at dir.y = 0.6,
    /// about 37 degrees up, and the bottom one at -0.25, about 14 degrees down.
    /// </summary>
    public const string SkyFragment = """
        #version 330
        uniform vec4 viewport;
        uniform vec3 cameraRight;
        uniform vec3 cameraUp;
        uniform vec3 cameraForward;
        uniform vec2 tanHalfFov;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 skyBottom;
        out vec4 finalColor;
        void main()
        {
            vec2 ndc = (gl_FragCoord.xy - viewport.xy) / viewport.zw * 2.0 - 1.0;
            vec3 dir = normalize(cameraForward + cameraRight * ndc.x * tanHalfFov.x + cameraUp * ndc.y * tanHalfFov.y);
            vec3 color = dir.y >= 0.0
                ? mix(skyHorizon, skyTop, smoothstep(0.0, 0.6, dir.y))
                : mix(skyHorizon, skyBottom, smoothstep(0.0, 0.25, -dir.y));
            finalColor = vec4(color, 1.0);
        }
        """;
}

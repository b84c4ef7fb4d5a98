namespace GearRun.App;

/// <summary>
/// The GLSL 330 programs. Every draw is instanced; an instance's colour rides in the bottom row of its transform,
/// which is always (0, 0, 0, 1) for a pose, so a batch needs no second buffer.
/// </summary>
internal static class Shaders
{
    private const string InstanceHeader =
        """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 viewProjection;

        mat4 pose(out vec4 tint)
        {
            mat4 m = instanceTransform;
            tint = vec4(m[0][3], m[1][3], m[2][3], m[3][3]);
            m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
            return m;
        }
        """;

    private const string FogFunction =
        """
        uniform vec3 cameraPosition;
        uniform vec3 fogColor;
        uniform vec2 fogRange;

        vec3 fogged(vec3 colour, vec3 world)
        {
            if (fogRange.y <= fogRange.x) return colour;
            float f = clamp((distance(world, cameraPosition) - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0);
            return mix(colour, fogColor, f);
        }
        """;

    public const string LitVertex = InstanceHeader +
        """

        out vec3 fragWorld;
        out vec3 fragNormal;
        out vec4 fragColor;

        void main()
        {
            vec4 tint;
            mat4 m = pose(tint);
            vec4 world = m * vec4(vertexPosition, 1.0);
            fragWorld = world.xyz;
            fragNormal = mat3(m) * vertexNormal;
            fragColor = vertexColor * tint;
            gl_Position = viewProjection * world;
        }
        """;

    public const string LitFragment =
        """
        #version 330
        in vec3 fragWorld;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec3 emission;
        out vec4 finalColor;

        """ + FogFunction +
        """

        void main()
        {
            vec3 n = normalize(fragNormal);
            float diffuse = max(dot(n, -sunDirection), 0.0);
            vec3 lit = fragColor.rgb * (ambient + sunColor * diffuse) + emission;
            finalColor = vec4(fogged(lit, fragWorld), fragColor.a);
        }
        """;

    /// <summary>Soft discs on a quad: blob shadows on the ground and particles facing the camera.</summary>
    public const string DiscVertex = InstanceHeader +
        """

        out vec3 fragWorld;
        out vec2 fragUv;
        out vec4 fragColor;

        void main()
        {
            vec4 tint;
            mat4 m = pose(tint);
            vec4 world = m * vec4(vertexPosition, 1.0);
            fragWorld = world.xyz;
            fragUv = vertexTexCoord * 2.0 - 1.0;
            fragColor = tint;
            gl_Position = viewProjection * world;
        }
        """;

    public const string DiscFragment =
        """
        #version 330
        in vec3 fragWorld;
        in vec2 fragUv;
        in vec4 fragColor;
        uniform float softness;
        out vec4 finalColor;

        """ + FogFunction +
        """

        void main()
        {
            float r = length(fragUv);
            float a = fragColor.a * (1.0 - smoothstep(1.0 - softness, 1.0, r));
            if (a <= 0.004) discard;
            finalColor = vec4(fogged(fragColor.rgb, fragWorld), a);
        }
        """;

    /// <summary>
    /// The sky behind the scene, one quad over the camera's rect: each pixel's view ray, found through the inverse
    /// view-projection, fades from the horizon colour up to the top colour by how far it points up, with a soft glow
    /// round the sun where the camera looks toward it.
    /// </summary>
    public const string SkyVertex =
        """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;

        void main()
        {
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string SkyFragment =
        """
        #version 330
        uniform mat4 inverseViewProjection;
        uniform vec4 viewport;
        uniform vec3 horizonColor;
        uniform vec3 topColor;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        out vec4 finalColor;

        void main()
        {
            vec2 ndc = (gl_FragCoord.xy - viewport.xy) / viewport.zw * 2.0 - 1.0;
            vec4 near = inverseViewProjection * vec4(ndc, -1.0, 1.0);
            vec4 far = inverseViewProjection * vec4(ndc, 1.0, 1.0);
            vec3 ray = normalize(far.xyz / far.w - near.xyz / near.w);
            float up = smoothstep(0.0, 0.55, ray.y);
            vec3 sky = mix(horizonColor, topColor, up);
            float toSun = max(dot(ray, -sunDirection), 0.0);
            sky += sunColor * (pow(toSun, 24.0) * 0.35 + pow(toSun, 600.0) * 0.8);
            finalColor = vec4(sky, 1.0);
        }
        """;
}

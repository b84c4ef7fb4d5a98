/*
 * Holds the source of two vertex and fragment pairs, one lit by a sun and one for soft-edged
 * discs, joined from constant strings. Both vertex programs begin with InstanceHeader and call its
 * pose to part tint from transform; both fragment programs take in FogFunction ahead of main and
 * fog their colour last. A pair is tied by name only, so an out variable renamed in the vertex
 * half must be renamed in the fragment half too.
 */
namespace GearRun.App;

/// <summary>
/// The GLSL 330 programs. Every draw is instanced; an instance's colour rides in the bottom row of its transform,
/// which is always (0, 0, 0, 1) for a pose, so a batch needs no second buffer.
/// </summary>
internal static class Shaders
{
    /// <summary>
    /// GLSL indexes a matrix column first, so m[0][3] to m[3][3] is the bottom row. It must be
    /// reset after the tint is read, or the colour would leak into w and distort the position. This
    /// string has to come first, as #version must precede other code.
    /// </summary>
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

    /// <summary>
    /// Fog grows linearly with distance: a range of (20, 60) gives 0.25 at distance 30. An end not
    /// beyond the start turns fog off, which also avoids dividing by zero.
    /// </summary>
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

    /// <summary>
    /// The instance tint multiplies the vertex colour, so white vertices show the tint itself.
    /// Taking mat3 drops the translation, which must not move a normal.
    /// </summary>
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

    /// <summary>
    /// The normal is renormalised because scaling and interpolation change its length. sunDirection
    /// points away from the sun, hence the minus, and needs unit length. Emission is added after
    /// the surface colour, so it shows even on black.
    /// </summary>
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

    /// <summary>
    /// Soft discs on a quad: blob shadows on the ground and particles facing the camera. With roundness 0 the quad is
    /// a square instead (confetti); a stretched quad makes a round-ended streak.
    /// </summary>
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

    /// <summary>
    /// Roundness blends square distance (0) into circular distance (1). With softness 0.5, alpha is
    /// full up to r = 0.5, half at 0.75 and gone at 1. Softness must be above 0, since smoothstep
    /// is undefined for equal edges.
    /// </summary>
    public const string DiscFragment =
        """
        #version 330
        in vec3 fragWorld;
        in vec2 fragUv;
        in vec4 fragColor;
        uniform float softness;
        uniform float roundness;
        out vec4 finalColor;

        """ + FogFunction +
        """

        void main()
        {
            float r = mix(max(abs(fragUv.x), abs(fragUv.y)), length(fragUv), roundness);
            float a = fragColor.a * (1.0 - smoothstep(1.0 - softness, 1.0, r));
            if (a <= 0.004) discard;
            finalColor = vec4(fogged(fragColor.rgb, fragWorld), a);
        }
        """;
}

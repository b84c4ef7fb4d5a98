using System.Numerics;

namespace GearRun.Engine;

/// <summary>The light of a scene as the host needs it: one sun, an ambient term, a sky from horizon to top and linear fog.</summary>
public struct LightingSettings
{
    /// <summary>The way the sun's light travels (from the sun into the scene), normalised.</summary>
    public Vector3 SunDirection;
    public Colour SunColour;
    public float SunIntensity;
    public Colour Ambient;
    /// <summary>The sky at the horizon, where the far track fades into it.</summary>
    public Colour Sky;

    /// <summary>The sky straight up: it fades from <see cref="Sky"/> at the horizon to this. Clear keeps the sky one colour.</summary>
    public Colour SkyTop;
    public bool FogEnabled;
    public Colour FogColour;
    public float FogStart;
    public float FogEnd;

    public static LightingSettings Default => new()
    {
        SunDirection = Vector3.Normalize(new Vector3(-0.3f, -1f, 0.5f)),
        SunColour = Colour.White,
        SunIntensity = 1f,
        Ambient = new Colour(0.4f, 0.4f, 0.45f),
        Sky = new Colour(0.53f, 0.75f, 0.92f),
        SkyTop = new Colour(0.25f, 0.5f, 0.88f),
        FogEnabled = false,
        FogColour = new Colour(0.53f, 0.75f, 0.92f),
        FogStart = 40f,
        FogEnd = 120f,
    };
}

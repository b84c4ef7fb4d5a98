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

    /// <summary>
    /// The sky straight up: it fades from <see cref="Sky"/> at the horizon to this. Clear (the default) takes a
    /// deeper shade of the horizon's colour, so a level that sets only its sky still gets a sky that matches.
    /// </summary>
    public Colour SkyTop;

    /// <summary>The top of the sky as drawn: <see cref="SkyTop"/>, or the horizon's colour deepened toward blue.</summary>
    public readonly Colour SkyTopOrDeepened => SkyTop.A > 0f ? SkyTop : new Colour(Sky.R * 0.6f, Sky.G * 0.72f, Sky.B * 0.95f);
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
        SkyTop = Colour.Clear,
        FogEnabled = false,
        FogColour = new Colour(0.53f, 0.75f, 0.92f),
        FogStart = 40f,
        FogEnd = 120f,
    };
}

namespace GearRun.Engine;

/// <summary>
/// The sun, ambient light, sky and fog of a scene; the sun shines along its object's forward axis. One per scene:
/// while several are enabled the first one enabled wins, and without any the host uses
/// <see cref="LightingSettings.Default"/>.
/// </summary>
public sealed class SceneLighting : Behaviour
{
    public Colour SunColour = Colour.White;
    public float SunIntensity = 1f;
    public Colour Ambient = LightingSettings.Default.Ambient;
    public Colour Sky = LightingSettings.Default.Sky;
    public Colour SkyTop = LightingSettings.Default.SkyTop;
    public bool FogEnabled;
    public Colour FogColour = LightingSettings.Default.FogColour;
    public float FogStart = LightingSettings.Default.FogStart;
    public float FogEnd = LightingSettings.Default.FogEnd;

    public LightingSettings Settings => new()
    {
        SunDirection = Transform.Forward,
        SunColour = SunColour,
        SunIntensity = SunIntensity,
        Ambient = Ambient,
        Sky = Sky,
        SkyTop = SkyTop,
        FogEnabled = FogEnabled,
        FogColour = FogColour,
        FogStart = FogStart,
        FogEnd = FogEnd,
    };

    protected internal override void OnEnable() => World.GetSystem<PresentationSystem>().Add(this);

    protected internal override void OnDisable() => World.GetSystem<PresentationSystem>().Remove(this);
}

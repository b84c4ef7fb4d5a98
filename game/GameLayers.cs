using GearRun.Engine;

namespace GearRun.Game;

/// <summary>
/// The layers the game's rules name, found by name in the world's project settings (content/settings.json) once,
/// and again only when other settings are put in: reorder the layers there and the game follows. A name the
/// settings lack is -1 (nothing is ever on it, nothing is moved to it), said once in an error line.
/// </summary>
public sealed class GameLayers : EngineSystem
{
    /// <summary>The runner's body: what hazards, coins and bricks answer to.</summary>
    public const string PlayerBodyName = "PlayerBody";
    /// <summary>Gear on the body: it rides the runner without touching it.</summary>
    public const string WornGearName = "WornGear";
    /// <summary>Whatever was knocked off or burst: it lands on the track, never on the runner.</summary>
    public const string LooseGearName = "LooseGear";

    /// <summary>The track's ground: runners run on its top.</summary>
    public const string GroundName = "Ground";

    private int _version = -1;
    private int _playerBody = -1, _wornGear = -1, _looseGear = -1, _ground = -1;

    public static GameLayers Of(World world) => world.GetSystem<GameLayers>();

    public int PlayerBody
    {
        get
        {
            Resolve();
            return _playerBody;
        }
    }

    public int WornGear
    {
        get
        {
            Resolve();
            return _wornGear;
        }
    }

    public int LooseGear
    {
        get
        {
            Resolve();
            return _looseGear;
        }
    }

    public int Ground
    {
        get
        {
            Resolve();
            return _ground;
        }
    }

    private void Resolve()
    {
        LayerNames names = World.GetSystem<LayerNames>();
        if (names.Version == _version) return;
        _version = names.Version;
        _playerBody = Find(names, PlayerBodyName);
        _wornGear = Find(names, WornGearName);
        _looseGear = Find(names, LooseGearName);
        _ground = Find(names, GroundName);
    }

    private int Find(LayerNames names, string name)
    {
        int layer = names.IndexOf(name);
        if (layer < 0) World.Log.Error($"The project settings name no layer \"{name}\": what the game keeps on it is left where it is.");
        return layer;
    }
}

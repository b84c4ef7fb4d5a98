using System.Numerics;

namespace GearRun.Engine.Tests.Content;

/// <summary>A behaviour with a field of every kind content can hold, and a log of what it saw when it was created.</summary>
public sealed class Gadget : Behaviour
{
    public int Count;
    public long Big;
    public byte Small;
    public float Speed = 5f;
    public double Precise;
    public bool Flag;
    public string? Text = "default";
    public Lane Lane = Lane.Middle;
    public Sides Sides;
    public Vector2 Size;
    public Vector3 Offset;
    public Vector4 Weights;
    public Quaternion Turn = Quaternion.Identity;
    public Colour Tint = Colour.White;
    public List<int> Numbers = new();
    public float[] Curve = [];
    public SpeedRange Range;
    public SpeedRange[] Ranges = [];
    public List<SpeedRange> RangeList = new();
    public List<IStep?> Steps = new();
    public IStep? Single;
    public object? Anything;
    public SceneObject? Target;
    public Transform? Anchor;
    public Gadget? Other;
    public Marker? Mark;
    public Stats? Stats;
    public SceneObject? Spawn;
    public EditorEvent? OnDone;
    public Dictionary<string, int>? NotASetting;

    [Setting] private int _secret = 3;

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<World, List<string>> Logs = new();

    /// <summary>Creation, enabling and first-frame calls of the gadgets of one world, in the order they ran.</summary>
    public static List<string> LogOf(World world) => Logs.GetValue(world, _ => new List<string>());

    public int Secret => _secret;

    /// <summary>The count and the other gadget as the creation call saw them: proof that settings come first.</summary>
    public string? SeenAtCreate { get; private set; }

    protected internal override void OnCreate()
    {
        SeenAtCreate = $"{Count}/{Other?.Name ?? "-"}";
        LogOf(World).Add($"{Name}.create");
    }

    protected internal override void OnEnable()
    {
        LogOf(World).Add($"{Name}.enable");
    }

    protected internal override void OnStart()
    {
        LogOf(World).Add($"{Name}.start");
    }
}

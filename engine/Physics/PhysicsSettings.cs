using System.Numerics;

namespace GearRun.Engine;

/// <summary>
/// Project-wide physics settings. Plain values so the content loader can fill them; the fixed step itself is the
/// world's <see cref="GameTime.FixedStep"/>.
/// </summary>
public sealed class PhysicsSettings
{
    // Bit b of entry a: layers a and b collide. Kept symmetric by SetLayersCollide.
    private readonly int[] _matrix = new int[32];

    public PhysicsSettings()
    {
        Array.Fill(_matrix, LayerSet.AllBits);
    }

    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Velocity passes per step; more settles stacks faster at a higher cost.</summary>
    public int SolverIterations { get; set; } = 8;

    /// <summary>Position passes per step that push overlapping bodies apart without adding speed.</summary>
    public int PositionIterations { get; set; } = 3;

    /// <summary>Approach speed below which nothing bounces, so resting bodies do not hop.</summary>
    public float BounceThreshold { get; set; } = 1f;

    /// <summary>Overlap tolerated without correction; keeps resting contacts from flickering.</summary>
    public float PenetrationSlop { get; set; } = 0.005f;

    /// <summary>Share of the remaining overlap corrected per step.</summary>
    public float PositionCorrection { get; set; } = 0.2f;

    /// <summary>Fastest speed at which overlap is pushed out, so deep overlaps do not explode.</summary>
    public float MaxDepenetrationSpeed { get; set; } = 5f;

    /// <summary>Gap within which solid colliders already count as in contact.</summary>
    public float ContactOffset { get; set; } = 0.01f;

    /// <summary>Speeds under which a body counts as still; a body still this long stops being simulated until disturbed.</summary>
    public float SleepLinearSpeed { get; set; } = 0.08f;

    public float SleepAngularSpeed { get; set; } = 0.1f;

    public float SleepTime { get; set; } = 0.5f;

    /// <summary>Resistance to rolling of spheres and capsules, as a share of the contact push times the radius.</summary>
    public float RollingResistance { get; set; } = 0.05f;

    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Edge of a broadphase cell in metres; about the size of the common collider works best.</summary>
    public float CellSize { get; set; } = 4f;

    public bool LayersCollide(int a, int b) => (_matrix[a & 31] & (1 << (b & 31))) != 0;

    public void SetLayersCollide(int a, int b, bool collide)
    {
        if ((uint)a > 31 || (uint)b > 31) throw new ArgumentOutOfRangeException(nameof(a), "A layer is 0 to 31.");
        if (collide)
        {
            _matrix[a] |= 1 << b;
            _matrix[b] |= 1 << a;
        }
        else
        {
            _matrix[a] &= ~(1 << b);
            _matrix[b] &= ~(1 << a);
        }
        MatrixVersion++;
    }

    /// <summary>Changes whenever the collision matrix does, so the world knows to look at its pairs again.</summary>
    internal int MatrixVersion { get; private set; }

    /// <summary>The layers that layer <paramref name="layer"/> collides with.</summary>
    public LayerSet CollidesWith(int layer) => new(_matrix[layer & 31]);
}

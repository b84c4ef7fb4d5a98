using System.Numerics;

namespace GearRun.Engine;

/// <summary>Two colliders found near each other in a step, with their contact or overlap and the message state.</summary>
internal struct ColliderPair
{
    public Collider A;
    public Collider B;
    // Entries in the step's body table (index + 1 of the body, 0 for a static); valid for the step they were found
    // or carried in.
    public int BodyA;
    public int BodyB;
    public ulong Key;

    /// <summary>The same pair in the step before (its index there), or −1; found once, when the pair is built.</summary>
    public int Previous;

    /// <summary>On a pair of the step before: the same pair in this step (its index), or −1.</summary>
    public int Next;
    public int SlotA;
    public int SlotB;
    public bool Trigger;

    /// <summary>Counts for messages: an overlap of a trigger pair, or touching solids with a dynamic body.</summary>
    public bool Reported;

    /// <summary>Its enter/begin went out (or it was carried over from the step before), so a removal owes an end.</summary>
    public bool Announced;

    /// <summary>One collider went away after this pair was found; nothing more is said about it.</summary>
    public bool Dead;

    /// <summary>Kept as it was from the step before: both sides rest (or are static) and nothing they rest on moved.</summary>
    public bool Carried;

    /// <summary>
    /// The messages either side has something to take (bits by <see cref="MessageKind"/>; none: a quiet pair), as of
    /// the world's receiver stamp <see cref="HandlesStamp"/>.
    /// </summary>
    public int Handles;

    public int HandlesStamp;

    public Manifold Manifold;
    public Vector3 VelocityA;
    public Vector3 VelocityB;
    public float Friction;
    public float Bounce;
    // The larger radius of a rounded side (0 for two boxes): the lever of rolling resistance.
    public float RollingRadius;

    public static ulong MakeKey(int a, int b) => ((ulong)(uint)a << 32) | (uint)b;
}

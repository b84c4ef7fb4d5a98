namespace GearRun.Engine;

/// <summary>
/// What the desktop host's physics overlay draws: the rays cast this frame (when <see cref="RecordRays"/> is on) and,
/// through <see cref="PhysicsWorld.ColliderCount"/> and <see cref="PhysicsWorld.GetCollider"/>, every collider's shape.
/// </summary>
public sealed class PhysicsDebugData
{
    private readonly List<DebugRay> _rays = new();

    public bool RecordRays { get; set; }

    /// <summary>Rays past this many in a frame are not kept, so a runaway loop cannot grow the list without end.</summary>
    public int MaxRays { get; set; } = 1024;

    public int RayCount => _rays.Count;

    public DebugRay GetRay(int index) => _rays[index];

    internal void AddRay(in DebugRay ray)
    {
        if (RecordRays && _rays.Count < MaxRays) _rays.Add(ray);
    }

    internal void EndFrame() => _rays.Clear();
}

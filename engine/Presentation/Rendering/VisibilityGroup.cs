namespace GearRun.Engine;

/// <summary>
/// Renderers asked about together: whether some camera saw any of them in the last frame's pass. While watched, the
/// pass culls the members in order and stops at the first one seen, so an owner that only wants to know whether it
/// shows at all (an item that turns only while in view) culls one of its meshes in view, not every one. A member
/// counts while it is drawn (enabled on an active object). The members keep no visibility of their own for it.
/// </summary>
public sealed class VisibilityGroup
{
    // Where it stands in the presentation system's watched groups, -1 while not there.
    internal int WatchIndex = -1;
    private PresentationSystem? _presentation;

    /// <summary>The renderers asked about; fill it as the owner is put together (changes count from the next pass).</summary>
    public List<Renderer> Members { get; } = new();

    /// <summary>Whether a camera saw a member in the last pass since the group was watched; false while not watched.</summary>
    public bool IsVisible { get; internal set; }

    /// <summary>Has the group culled in every pass of the world from now on, until <see cref="Unwatch"/>.</summary>
    public void Watch(World world)
    {
        if (_presentation != null) return;
        _presentation = world.GetSystem<PresentationSystem>();
        _presentation.Watch(this);
    }

    public void Unwatch()
    {
        _presentation?.Unwatch(this);
        _presentation = null;
        IsVisible = false;
    }
}

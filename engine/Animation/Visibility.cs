namespace GearRun.Engine;

/// <summary>
/// How a host tells an object that cameras started or stopped seeing it. Only a drawing host knows that; the headless
/// host never reports, so listeners keep their initial belief (the animation player and the animator start out
/// visible and therefore keep ticking in tests).
/// </summary>
public static class Visibility
{
    /// <summary>Tells every listening component of the object, in component order.</summary>
    public static void Report(SceneObject target, bool visible)
    {
        if (target.IsDestroyed) return;
        World world = target.World;
        for (int i = 0; i < target.ComponentCount; i++)
        {
            Component c = target.GetComponentAt(i);
            if (c.IsDestroyed || c is not IVisibilityListener listener) continue;
            try
            {
                listener.OnVisibilityChanged(visible);
            }
            catch (Exception e) when (!world.RethrowExceptions)
            {
                world.ReportException(c, e);
            }
        }
    }
}

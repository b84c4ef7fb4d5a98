namespace GearRun.Engine;

/// <summary>A component that wants to know when cameras start or stop seeing its object (see <see cref="Visibility"/>).</summary>
public interface IVisibilityListener
{
    void OnVisibilityChanged(bool visible);
}

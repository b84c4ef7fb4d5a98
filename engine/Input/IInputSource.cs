namespace GearRun.Engine;

/// <summary>A device layer (the window, a script in a test) that fills in the snapshot once per frame.</summary>
public interface IInputSource
{
    void Sample(InputSnapshot snapshot);
}

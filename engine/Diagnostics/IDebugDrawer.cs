namespace GearRun.Engine;

/// <summary>A component with editor drawings (routes, arcs, guide points), asked for them only while someone looks.</summary>
public interface IDebugDrawer
{
    void DrawDebug(DebugDrawing drawing);
}

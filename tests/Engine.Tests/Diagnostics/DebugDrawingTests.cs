/*
 * Checks that the debug drawing system asks its registered drawers for lines only when Collect is
 * called. Route registers itself on enable and leaves on disable, counts how often it is asked,
 * and can be told to throw. Rethrowing is off in the host, so a throwing drawer ends up in the log
 * while the others still draw.
 */
using System.Numerics;

namespace GearRun.Engine.Tests.Diagnostics;

public class DebugDrawingTests
{
    private sealed class Route : Behaviour, IDebugDrawer
    {
        public int Asked;
        public bool Throw;

        protected internal override void OnEnable() => World.GetSystem<DebugDrawing>().Add(this);

        protected internal override void OnDisable() => World.FindSystem<DebugDrawing>()?.Remove(this);

        public void DrawDebug(DebugDrawing drawing)
        {
            // Counted before the throw, so a drawer that fails still shows that it was asked.
            Asked++;
            if (Throw) throw new InvalidOperationException("broken drawing");
            drawing.Polyline(new List<Vector3> { Vector3.Zero, Vector3.UnitX, Vector3.UnitY }, Colour.Green);
            drawing.Line(Vector3.Zero, new Vector3(float.NaN, 0f, 0f), Colour.Red);
        }
    }

    [Fact]
    public void Drawers_are_asked_only_when_collected_only_while_enabled_and_a_broken_one_is_skipped()
    {
        using var host = new HeadlessHost(rethrowExceptions: false);
        Route route = null!, broken = null!;
        host.Load("Drawings", scene =>
        {
            route = new SceneObject("Route", scene).AddComponent<Route>();
            broken = new SceneObject("Broken", scene).AddComponent<Route>();
            broken.Throw = true;
        });
        host.Step(10);
        Assert.Equal(0, route.Asked);

        DebugDrawing drawing = host.World.GetSystem<DebugDrawing>();
        drawing.Collect();
        Assert.Equal(1, route.Asked);
        // Three points joined in a row give two segments, and the broken drawer throws before it
        // adds any.
        Assert.Equal(2, drawing.LineCount); // the line with a NaN end is left out
        Assert.Equal(new DebugLine(Vector3.UnitX, Vector3.UnitY, Colour.Green), drawing.GetLine(1));
        Assert.Contains(host.LogLines, l => l.Level == LogLevel.Error && l.Text.Contains("broken drawing"));

        route.Enabled = false;
        drawing.Collect();
        Assert.Equal(1, route.Asked);
        // Each collection starts from nothing, so the two lines collected earlier are gone.
        Assert.Equal(0, drawing.LineCount);
    }
}

/*
 * Drives CallLater, which runs a method by its name after a delay in game time, on a host whose
 * frames last 0.1 seconds. Caller notes the time of each call, so the length of Times tells how
 * often Ping ran.
 */
namespace GearRun.Engine.Tests.Core;

public class DelayedCallTests
{
    private sealed class Caller : Behaviour
    {
        public readonly List<float> Times = new();

        /// <summary>
        /// CallLater finds this private method by the string "Ping", so renaming it breaks the
        /// tests.
        /// </summary>
        private void Ping() => Times.Add(World.Time.TimeSinceStart);
    }

    [Fact]
    public void A_method_called_by_name_runs_once_its_game_time_is_due_and_can_be_cancelled()
    {
        using var host = new HeadlessHost(0.1f);
        Caller? c = null;
        host.Load("S", scene => c = new SceneObject("C", scene).AddComponent<Caller>());
        host.Step();

        c!.CallLater("Ping", 0.25f);
        Assert.True(c.IsCallLaterPending("Ping"));
        // Two frames make 0.2 seconds, short of 0.25; the third reaches 0.3 and the call runs.
        host.Step(2);
        Assert.Empty(c.Times);
        host.Step();
        Assert.Single(c.Times);
        Assert.False(c.IsCallLaterPending("Ping"));

        c.CallLater("Ping", 0.1f);
        c.CancelCallLater("Ping");
        host.Step(5);
        Assert.Single(c.Times);

        // Game time: a stopped clock holds the call back.
        host.World.Time.TimeScale = 0f;
        c.CallLater("Ping", 0.1f);
        host.Step(5);
        Assert.Single(c.Times);
        host.World.Time.TimeScale = 1f;
        host.Step(2);
        Assert.Equal(2, c.Times.Count);
    }

    [Fact]
    public void An_unknown_name_is_logged_not_thrown_and_destroyed_hosts_get_no_calls()
    {
        using var host = new HeadlessHost(0.1f);
        Caller? c = null;
        host.Load("S", scene => c = new SceneObject("C", scene).AddComponent<Caller>());
        c!.CallLater("NoSuchMethod", 0f);
        // No frame has run since the request, so the error must be logged inside CallLater itself.
        Assert.Contains(host.LogLines, l => l.Level == LogLevel.Error && l.Text.Contains("NoSuchMethod"));

        c.CallLater("Ping", 0.1f);
        SceneObject.DestroyNow(c.SceneObject);
        host.Step(5);
        Assert.Empty(c.Times);
    }
}

using GearRun.Engine;

namespace GearRun.Game.Tests.Items;

/// <summary>Runs a test's code once, in the update phase of the frame after it came on: as game code would spawn things.</summary>
public sealed class UpdateCall : Behaviour
{
    public Action? Do;

    protected override void OnUpdate()
    {
        Action? call = Do;
        Do = null;
        call?.Invoke();
    }
}

namespace GearRun.Engine.Tests.Presentation;

/// <summary>Game code that checks the pointer itself, as the runner's start tap does.</summary>
public class PointerProbe : Behaviour
{
    public int Presses;

    protected internal override void OnUpdate()
    {
        if (World.Input.GetPointerDown(0)) Presses++;
    }
}

namespace GearRun.Libs.Animation;

/// <summary>Completion mark of one step of a sequence.</summary>
internal sealed class StepFlag
{
    public bool Done;

    public void Set() => Done = true;
}

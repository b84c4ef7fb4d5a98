using GearRun.Engine;

namespace GearRun.Libs.Input;

/// <summary>A placeholder for gesture recognition: it only reports that it runs.</summary>
public sealed class GestureControl : BaseInputModule
{
    public const string ProcessLine = "gesture control";

    public bool allowLoopGesture;

    public override void OnInitInput()
    {
    }

    public override void OnProcessInput() => World.Current?.Log.Info(ProcessLine);

    public override void OnSetRenderingCamera(SceneCamera? camera)
    {
    }
}

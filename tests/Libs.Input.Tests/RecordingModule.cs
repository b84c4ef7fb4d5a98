using GearRun.Engine;
using GearRun.Libs.Input;

namespace GearRun.Libs.Input.Tests;

/// <summary>Writes every call the hub makes into a shared journal, so tests can check order and count.</summary>
public class RecordingModule : BaseInputModule
{
    public RecordingModule(List<string> journal, string name)
    {
        Journal = journal;
        Name = name;
    }

    public List<string> Journal { get; }

    public SceneCamera? Camera { get; private set; }

    public override void OnInitInput() => Journal.Add($"{Name}:init");

    public override void OnProcessInput() => Journal.Add($"{Name}:process");

    public override void OnSetRenderingCamera(SceneCamera? camera)
    {
        Camera = camera;
        Journal.Add($"{Name}:camera {camera?.Name ?? "none"}");
    }
}

namespace GearRun.Engine.Tests.Core;

/// <summary>A behaviour that writes every call it gets into a shared list, tagged with its own label.</summary>
public class CallRecorder : Behaviour
{
    /// <summary>Where recorders made during a frame write from their very first call, before a test can wire them.</summary>
    [ThreadStatic] public static List<string>? Shared;

    public List<string> Calls = Shared ?? new();
    public string Label = "";
    public Action<CallRecorder>? OnUpdateDo;
    public Action<CallRecorder>? OnCreateDo;

    private void Record(string call) => Calls.Add(Label.Length == 0 ? call : $"{Label}.{call}");

    protected internal override void OnCreate() { Record("create"); OnCreateDo?.Invoke(this); }
    protected internal override void OnEnable() => Record("enable");
    protected internal override void OnDisable() => Record("disable");
    protected internal override void OnStart() => Record("start");
    protected internal override void OnUpdate() { Record("update"); OnUpdateDo?.Invoke(this); }
    protected internal override void OnLateUpdate() => Record("late");
    protected internal override void OnFixedStep() => Record("fixed");
    protected internal override void OnDestroyed() => Record("destroyed");
}

using GearRun.Engine;

namespace GearRun.Libs.Input;

/// <summary>Turns presses of the primary pointer into taps; the very first one also starts the game.</summary>
public sealed class TapControl : BaseInputModule
{
    private bool isGameStarted;
    private readonly EditorEvent onGameStarted = new();
    private readonly EditorEvent onTouchDown = new();

    /// <summary>Once, on the first tap since the module was initialised.</summary>
    public EditorEvent OnGameStarted => onGameStarted;

    /// <summary>On every tap, after <see cref="OnGameStarted"/> for the first one.</summary>
    public EditorEvent OnTouchDown => onTouchDown;

    public bool IsGameStarted => isGameStarted;

    public override void OnInitInput() => isGameStarted = false;

    public override void OnProcessInput()
    {
        if (World.Current is not { } world || !world.Input.GetPointerDown(0)) return;
        if (!isGameStarted)
        {
            isGameStarted = true;
            onGameStarted.Invoke();
        }
        onTouchDown.Invoke();
    }

    public override void OnSetRenderingCamera(SceneCamera? camera)
    {
    }
}

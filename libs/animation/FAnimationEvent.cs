/*
 * Runs the editor-set handlers and then the code callback, and stays silent after that until
 * RefreshEvent re-arms it.
 */
using GearRun.Engine;

namespace GearRun.Libs.Animation;

/// <summary>An event of a clip that fires at most once per play cycle.</summary>
[Storable]
[Serializable]
public class FAnimationEvent
{
    [Setting] internal EditorEvent? onUTEvent = new();
    internal OnDoAnything? onEvent;
    internal bool doneOnCycle;

    public FAnimationEvent()
    {
    }

    public FAnimationEvent(OnDoAnything? eventFunc) => onEvent = eventFunc;

    public EditorEvent? OnUTEvent => onUTEvent;

    public OnDoAnything? OnEvent
    {
        get => onEvent;
        set => onEvent = value;
    }

    public void TryFireEvent()
    {
        if (doneOnCycle) return;
        // Set before the handlers run, so a handler that fires this event again without re-arming
        // it returns at once.
        doneOnCycle = true;
        onUTEvent?.Invoke();
        onEvent?.Invoke();
    }

    public void RefreshEvent() => doneOnCycle = false;
}

using GearRun.Engine;

namespace GearRun.Game.Obstacles;

/// <summary>
/// The timing shared by the hammer and the glove: a first wait, then endlessly a pause and a move out, a pause and a
/// move back. Bad timings are caught at start so a level with one says which object it is.
/// </summary>
internal static class MotionCycle
{
    /// <summary>True when the times make a cycle that takes time; otherwise logs an error naming the object.</summary>
    public static bool Check(Behaviour owner, Transform? moving, float initialDelay, float toFinal, float toInitial, float middleGap, float initialGap)
    {
        string? problem = null;
        if (moving == null) problem = "has no moving part set";
        else if (!Sound(initialDelay) || !Sound(toFinal) || !Sound(toInitial) || !Sound(middleGap) || !Sound(initialGap))
            problem = "has a negative or unreadable time";
        else if (toFinal + toInitial + middleGap + initialGap <= 0f)
            problem = "has a cycle of no length";
        if (problem == null) return true;
        owner.World.Log.Error($"{owner.GetType().Name} '{owner.Name}' {problem}; it stays still.");
        return false;
    }

    private static bool Sound(float seconds) => float.IsFinite(seconds) && seconds >= 0f;
}

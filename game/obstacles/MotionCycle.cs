using GearRun.Engine;

namespace GearRun.Game.Obstacles;

/// <summary>
/// The timing shared by the hammer and the glove: a first wait, then endlessly a pause and a move out, a pause and a
/// move back. Bad timings are caught by the content check and again at start, naming the object.
/// </summary>
internal static class MotionCycle
{
    /// <summary>What is wrong with the part and the times, or null when they make a cycle that takes time.</summary>
    public static string? Problem(Transform? moving, float initialDelay, float toFinal, float toInitial, float middleGap, float initialGap)
    {
        if (moving == null) return "has no moving part set";
        if (!Sound(initialDelay) || !Sound(toFinal) || !Sound(toInitial) || !Sound(middleGap) || !Sound(initialGap))
            return "has a negative or unreadable time";
        if (toFinal + toInitial + middleGap + initialGap <= 0f) return "has a cycle of no length";
        return null;
    }

    /// <summary>Logs a motion's set-up problem as an error naming the object; true when there was none.</summary>
    public static bool Report(Behaviour motion, string? problem)
    {
        if (problem == null) return true;
        motion.World.Log.Error($"{motion.GetType().Name} '{motion.Name}' {problem}; it stays still.");
        return false;
    }

    private static bool Sound(float seconds) => float.IsFinite(seconds) && seconds >= 0f;
}

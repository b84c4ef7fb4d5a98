namespace GearRun.Engine;

/// <summary>
/// What a frame routine waits for when it yields. Yield null for the next frame, one of these, another
/// <see cref="Routine"/> to wait for it to finish, or an IEnumerator to run it inline as a sub-routine.
/// </summary>
public sealed class Wait
{
    /// <summary>Resumes after the end of the current frame has been reached (after drawing).</summary>
    public static readonly Wait EndOfFrame = new(WaitKind.EndOfFrame);

    /// <summary>Resumes after the next physics step.</summary>
    public static readonly Wait PhysicsStep = new(WaitKind.PhysicsStep);

    /// <summary>Resumes on the next frame, like yielding null.</summary>
    public static readonly Wait NextFrame = new(WaitKind.NextFrame);

    private Wait(WaitKind kind) => Kind = kind;

    internal WaitKind Kind { get; }
    internal double Amount { get; private init; }
    internal Func<bool>? Predicate { get; private init; }

    /// <summary>Seconds of game time: stands still while the time scale is 0.</summary>
    public static Wait Seconds(float seconds) => new(WaitKind.Seconds) { Amount = seconds };

    /// <summary>Seconds of the real-time clock, whatever the time scale.</summary>
    public static Wait RealSeconds(float seconds) => new(WaitKind.RealSeconds) { Amount = seconds };

    /// <summary>Resumes on the first frame (after this one) where the predicate holds.</summary>
    public static Wait Until(Func<bool> predicate) => new(WaitKind.Until) { Predicate = predicate ?? throw new ArgumentNullException(nameof(predicate)) };

    /// <summary>Resumes on the first frame (after this one) where the predicate no longer holds.</summary>
    public static Wait While(Func<bool> predicate) => new(WaitKind.While) { Predicate = predicate ?? throw new ArgumentNullException(nameof(predicate)) };

    /// <summary>Resumes after this many frames (at least one).</summary>
    public static Wait Frames(int count) => new(WaitKind.Frames) { Amount = Math.Max(1, count) };
}

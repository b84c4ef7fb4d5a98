/*
 * Selects the frame step and the condition on which RoutineScheduler resumes a waiting routine.
 */
namespace GearRun.Engine;

internal enum WaitKind
{
    NextFrame = 0,
    Seconds = 1,
    RealSeconds = 2,
    Until = 3,
    While = 4,
    Frames = 5,
    EndOfFrame = 6,
    PhysicsStep = 7,
    Routine = 8,
}

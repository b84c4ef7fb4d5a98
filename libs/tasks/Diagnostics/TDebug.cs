namespace GearRun.Libs.Tasks.Diagnostics;

/// <summary>
/// The task library's checks, one per kind of misuse. They check nothing, in any build, and nothing calls them:
/// the tasks already handle absent callbacks, conditions and routines, and clamp intervals outside the expected
/// ranges, and a check that threw only in development builds would make those behave differently from the game.
/// </summary>
public static class TDebug
{
    public static void CheckIfTrue(bool condition, string message)
    {
    }

    public static void CheckIfNull(object? value, string message)
    {
    }

    public static void CheckTask(object? task)
    {
    }

    public static void CheckFactory(object? factory)
    {
    }

    public static void CheckClone(object? clone)
    {
    }

    public static void CheckStartCondition(object? startCondition)
    {
    }

    public static void CheckStopCondition(object? stopCondition)
    {
    }

    public static void CheckDelegate(Delegate? kDelegate)
    {
    }

    public static void CheckFrameInterval(int frameInterval)
    {
    }

    public static void CheckSecondInterval(float secondInterval)
    {
    }

    public static void CheckExecutioner(object? executioner)
    {
    }

    public static void CheckPrepared(object? mono)
    {
    }
}

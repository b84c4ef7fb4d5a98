/*
 * Holds the message constants for misuse of the tasks. TaskTiming.ReportUnprepared logs
 * NotPreparedErr, while the checks in TDebug have empty bodies and report nothing. The ranges
 * stated here are therefore not enforced by throwing; TaskTiming clamps instead.
 */
namespace GearRun.Libs.Tasks.Diagnostics;

/// <summary>The task library's diagnostic texts, blanks included; they also state the expected ranges.</summary>
public static class Msg
{
    public const string InvalidTaskErr = " The task is not valid. Did you call the condition setters? ";
    public const string TaskDescInterfaceNull = " Task Description Interface object is null! ";
    public const string TaskNullErr = " Task related object/interface object is/are null! ";
    public const string FactoryNullErr = " Factory is null! ";
    public const string CloneErr = " Task asset clone failure! ";
    public const string StartConditionNullErr = " Start Condition can not be null! ";
    public const string StopConditionNullErr = " Stop Condition can not be null! ";
    public const string ConditionNullErr = " Condition can not be null! ";
    public const string KDelegateNull = " KDelegate can not be null! ";
    /// <summary>
    /// TaskTiming.Frames raises only values below 1, so an interval of 1 stays 1 and 0 becomes 1,
    /// without this text being logged.
    /// </summary>
    public const string FrameErr = " Frame Interval can not be less than 2! ";
    /// <summary>
    /// TaskTiming.Seconds turns zero, negative and NaN values into 0, so -0.5 waits as 0.
    /// </summary>
    public const string SecondErr = " Second wait or interval must be greater than zero! ";
    public const string InvalidWaitSec = " Invalid WaitSecond Data ";
    public const string InvalidWaitSecRT = " Invalid realtime waitsecond data ";
    public const string InvalidWaitUntil = " Invalid WaitUntil Data ";
    public const string WaitUntilTaskCase = " Error at waitUntil type task. ";
    public const string RoutineNullErr = " Frame routine is null! ";
    public const string RoutinesOrCallbacksNullErr = " Supplied routines or callbacks are null! ";
    public const string ExecutionerNullErr = " An async task needs a component to execute on! ";
    /// <summary>
    /// Appended straight after a colon in ReportUnprepared, so the leading blank separates it from
    /// the asset's name.
    /// </summary>
    public const string NotPreparedErr = " Task asset is not prepared! Run the copy from GetPrepared. ";
}

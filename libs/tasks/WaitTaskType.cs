/*
 * Selects which wait WaitTaskAsset prepares and which routine it runs.
 */
namespace GearRun.Libs.Tasks;

public enum WaitTaskType
{
    WaitSecond = 0,
    WaitUntil = 1,
    WaitFrames = 2,
    WaitSingleFrame = 3,
}

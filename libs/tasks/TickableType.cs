/*
 * Distinguishes three tickable pacings: by update, by seconds, by frames.
 */
namespace GearRun.Libs.Tasks;

public enum TickableType
{
    Update = 0,
    XSeconds = 1,
    XFrames = 2,
}

/*
 * Selects whether a debug shape's Size holds a radius or box dimensions.
 */
namespace GearRun.Libs.AI;

public enum AIDebugShapeKind
{
    WireSphere = 0,
    WireBox = 1,
}

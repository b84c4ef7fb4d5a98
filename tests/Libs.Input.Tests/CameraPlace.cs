/*
 * Tells InputRig.Load whether to add the camera before the hub, after it or not at all.
 */
namespace GearRun.Libs.Input.Tests;

public enum CameraPlace
{
    None = 0,
    BeforeHub = 1,
    AfterHub = 2,
}

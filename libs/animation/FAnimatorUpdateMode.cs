namespace GearRun.Libs.Animation;

/// <summary>How the visibility of the object affects a player's ticking.</summary>
public enum FAnimatorUpdateMode
{
    Always = 0,
    OnlyGameobjectActive = 1,
    GameobjectActiveAndCameraVisible = 2,
}

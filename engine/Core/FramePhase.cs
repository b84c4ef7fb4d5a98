namespace GearRun.Engine;

/// <summary>The steps of one frame, in the order they run.</summary>
public enum FramePhase
{
    Idle = 0,
    SceneLoad = 1,
    Time = 2,
    Input = 3,
    Physics = 4,
    Start = 5,
    Update = 6,
    Routines = 7,
    Tweens = 8,
    Animation = 9,
    LateUpdate = 10,
    Draw = 11,
    EndOfFrame = 12,
    Destroy = 13,
}

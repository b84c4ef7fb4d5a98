using GearRun.Engine;

namespace GearRun.Game.Tests.Bot;

/// <summary>
/// One thing on the track as the bot's eye has it this frame: its kind and the box it fills, across the track
/// (<see cref="Left"/>..<see cref="Right"/>) and along it (<see cref="Near"/>..<see cref="Far"/>), in metres from
/// the runner in the runner's own frame; and how fast it moves across the track.
/// </summary>
internal struct SeenThing
{
    public SceneObject Object;
    public SightKind Kind;
    public float Left;
    public float Right;
    public float Near;
    public float Far;
    public float SideSpeed;

    public readonly float Middle => (Left + Right) * 0.5f;
}

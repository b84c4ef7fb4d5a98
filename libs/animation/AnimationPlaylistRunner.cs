using GearRun.Engine;

namespace GearRun.Libs.Animation;

/// <summary>
/// Hosts the frame routines of a player's animation sequences, so they can be stopped as a group without touching
/// any other routine of the object.
/// </summary>
public sealed class AnimationPlaylistRunner : Behaviour
{
}

using System.Numerics;
using GearRun.Engine;
using GearRun.Game.Movement;

namespace GearRun.Editor;

/// <summary>
/// "Play from here": a level just loaded, its player's runner carried along the track to a place before the first
/// tap, and the camera that follows it by the same distance, so the run starts there as it would have at the start.
/// </summary>
public static class PlayFromHere
{
    /// <summary>Carries the runner to <paramref name="z"/> on the track (never backwards); false when the level has no player.</summary>
    public static bool Carry(World world, float z)
    {
        var runners = new List<RunnerCharacterControl>();
        world.FindAll(runners);
        RunnerCharacterControl? player = runners.Find(r => r.CompareTag("Player"));
        if (player == null) return false;
        float by = z - player.Transform.Position.Z;
        if (by <= 0f) return true;
        player.Transform.Position += new Vector3(0f, 0f, by);
        var cameras = new List<GameCamFollow>();
        world.FindAll(cameras);
        foreach (GameCamFollow camera in cameras) camera.Transform.Position += new Vector3(0f, 0f, by);
        return true;
    }
}

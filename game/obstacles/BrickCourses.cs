using System.Numerics;
using GearRun.Engine;
using GearRun.Game.Track;

namespace GearRun.Game.Obstacles;

/// <summary>
/// Lays a brick wall when it comes into the world: courses of a brick template across the track's width, every other
/// course shifted by half a brick as a mason lays them, the ends cut to fit. Each brick is its own object under this
/// one, so the wall above finds them and each can fly on its own.
/// </summary>
public sealed class BrickCourses : Component, ISettingsCheck
{
    // A typo in a size must not fill the level with bricks.
    private const int MaxBricks = 400;

    [Setting] private SceneObject? brick;
    [Setting] private int courses = 5;
    [Setting] private float brickLength = 0.9f;
    [Setting] private float brickHeight = 0.45f;

    /// <summary>Mortar between neighbouring bricks, in metres.</summary>
    [Setting] private float joint = 0.04f;

    public string? SettingsProblem()
    {
        if (brick == null) return "no brick template";
        if (courses < 1) return "a wall needs at least one course";
        if (!(brickLength > 0f) || !(brickHeight > 0f)) return "brickLength and brickHeight must be above 0";
        if (!(joint >= 0f) || joint >= 0.5f * brickLength || joint >= brickHeight) return "joint must be 0 or more and smaller than half a brick";
        return null;
    }

    protected override void OnCreate()
    {
        if (SettingsProblem() is { } problem)
        {
            World.Log.Error($"BrickCourses on '{SceneObject.Name}': {problem}");
            return;
        }
        float width = 2f * (TrackWidth.Above(SceneObject) ?? 5f);
        float left = -0.5f * width;
        int laid = 0;
        for (int course = 0; course < courses && laid < MaxBricks; course++)
        {
            // Odd courses start with a half brick, so no joint runs straight up the wall.
            float x = left;
            bool half = course % 2 == 1;
            while (x < -left - 1e-3f && laid < MaxBricks)
            {
                float length = MathF.Min(half ? 0.5f * brickLength : brickLength, -left - x);
                half = false;
                SceneObject b = Templates.Instance(brick!, Transform);
                b.Name = $"Brick{course}_{laid}";
                b.Transform.LocalPosition = new Vector3(x + 0.5f * length, (course + 0.5f) * brickHeight, 0f);
                Vector3 s = b.Transform.LocalScale;
                b.Transform.LocalScale = new Vector3((length - joint) / brickLength * s.X, (brickHeight - joint) / brickHeight * s.Y, s.Z);
                x += length;
                laid++;
            }
        }
        if (laid == MaxBricks) World.Log.Error($"BrickCourses on '{SceneObject.Name}': stopped at {MaxBricks} bricks; are the sizes right?");
    }
}

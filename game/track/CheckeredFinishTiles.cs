using System.Numerics;
using GearRun.Engine;

namespace GearRun.Game.Track;

/// <summary>
/// A checkered strip across the track (the finish line), made of square tiles when it comes into the world: as many
/// whole tiles as fit the track's width, centred, in rows going forward from this object.
/// </summary>
public sealed class CheckeredFinishTiles : Component, ISettingsCheck
{
    [Setting] private int rows = 2;
    [Setting] private float tileSize = 1f;
    [Setting] private float thickness = 0.02f;
    [Setting] private MaterialAsset? light;
    [Setting] private MaterialAsset? dark;

    public string? SettingsProblem() => !(tileSize > 0f) ? "tileSize must be above 0" : rows < 0 ? "rows cannot be negative" : null;

    protected override void OnCreate()
    {
        if (SettingsProblem() is { } problem)
        {
            World.Log.Error($"CheckeredFinishTiles on '{SceneObject.Name}': {problem}");
            return;
        }
        float halfWidth = TrackWidth.Above(SceneObject) ?? 5f;
        int columns = Math.Max(1, (int)(2f * halfWidth / tileSize + 1e-4f));
        for (int row = 0; row < rows; row++)
        {
            for (int column = 0; column < columns; column++)
            {
                var tile = new SceneObject($"Check{row}_{column}", SceneObject.Scene);
                tile.Transform.SetParent(Transform, keepWorldPose: false);
                tile.Transform.LocalPosition = new Vector3((column - (columns - 1) * 0.5f) * tileSize, 0f, row * tileSize);
                tile.Transform.LocalScale = new Vector3(tileSize, thickness, tileSize);
                var renderer = tile.AddComponent<ModelRenderer>();
                renderer.SharedMaterial = (row + column) % 2 == 0 ? light : dark;
                renderer.CastsShadows = false;
            }
        }
    }
}

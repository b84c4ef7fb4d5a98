using GearRun.Libs.Entities;

namespace GearRun.Game.Obstacles;

/// <summary>What an obstacle does to a worn item that touches it; designer lists run in order.</summary>
public interface IObstacleTask
{
    void OnCollision(Obstacle obstacle, IPickable pickable);
}

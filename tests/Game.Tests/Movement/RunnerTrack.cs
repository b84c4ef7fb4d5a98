/*
 * Builds a small physics world for runner tests: a ground slab, two tagged walls and a player with
 * a body, a capsule and a visual child. The constructor loads the scene, lets the caller add
 * objects through its callback, then steps the host until the player stands, so a test starts from
 * rest. The public fields are filled while the scene loads, and disposing the track disposes the
 * host.
 */
using System.Numerics;
using GearRun.Engine;
using GearRun.Game.Movement;

namespace GearRun.Game.Tests.Movement;

/// <summary>A flat track with "side" walls and one player runner on it, built in code.</summary>
internal sealed class RunnerTrack : IDisposable
{
    public readonly HeadlessHost Host = new HeadlessHost(delta: 1f / 60f).WithGameLayers();
    public RunnerCharacterControl Runner = null!;
    public RigidBody Body = null!;
    public Transform Visual = null!;

    public RunnerTrack(float trackHalfWidth = 5f, bool orientFirst = false, Action<Scene>? extra = null)
    {
        Host.Load("Track", scene =>
        {
            // The ground sits on a layer of its own, so the wall rays (cast from the feet) never graze it.
            var ground = new SceneObject("Ground", scene) { Layer = GameLayerNames.Layer("Ground") };
            ground.Transform.Position = new Vector3(0, -0.5f, 100);
            ground.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 400);
            // Each wall is 1 wide with its centre half a unit outside the half width, so the inner
            // faces stand exactly at that distance: for 5 the centres are at -5.5 and 5.5, the
            // faces at -5 and 5.
            foreach (float x in new[] { -trackHalfWidth - 0.5f, trackHalfWidth + 0.5f })
            {
                var wall = new SceneObject(x < 0 ? "LeftWall" : "RightWall", scene) { Tag = RunnerCharacterControl.sideTag };
                wall.Transform.Position = new Vector3(x, 1, 100);
                wall.AddComponent<BoxCollider>().Size = new Vector3(1, 2, 400);
            }

            var player = new SceneObject("Player", scene) { Layer = GameLayerNames.Layer("PlayerBody") };
            player.Transform.Position = new Vector3(0, 1, 0);
            Body = player.AddComponent<RigidBody>();
            Body.Constraints = BodyConstraints.FreezeRotation;
            var capsule = player.AddComponent<CapsuleCollider>();
            capsule.Radius = 0.4f;
            capsule.Height = 2f;
            var visual = new SceneObject("Visual", scene);
            visual.Transform.SetParent(player.Transform, keepWorldPose: false);
            Visual = visual.Transform;
            Runner = player.AddComponent<RunnerCharacterControl>()
                .With("rotationGroup", Visual)
                .With("sideObstacleMask", LayerSet.Only(GameLayerNames.Layer("Default")))
                .With("shouldOrientFirst", orientFirst);
            extra?.Invoke(scene);
        });
        Host.Step(30); // settle on the ground
    }

    /// <summary>
    /// Turns the world velocity into the runner's own axes, so forward speed reads as Z whichever
    /// way it faces: facing +X at (10, 0, 0) gives about (0, 0, 10).
    /// </summary>
    public Vector3 LocalVelocity => Runner.Transform.InverseTransformDirection(Body.Velocity);

    public void Dispose() => Host.Dispose();
}

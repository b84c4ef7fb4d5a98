/*
 * Builds hosts, colliders, bodies and logs for physics tests. A test calls a shape builder inside
 * the host's load callback and chains Body or Log onto the collider it returns. The shape builders
 * add no RigidBody, so a collider is static until Body is called or it is parented under an object
 * that has one.
 */
using System.Numerics;

namespace GearRun.Engine.Tests.Physics;

/// <summary>Small builders for physics test scenes.</summary>
public static class PhysicsScene
{
    /// <summary>A host that runs exactly one physics step per frame.</summary>
    public static HeadlessHost Host() => new(delta: 0.02f);

    public static BoxCollider Box(Scene scene, string name, Vector3 position, Vector3 size, int layer = 0)
    {
        var o = new SceneObject(name, scene) { Layer = layer };
        o.Transform.Position = position;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    public static SphereCollider Sphere(Scene scene, string name, Vector3 position, float radius, int layer = 0)
    {
        var o = new SceneObject(name, scene) { Layer = layer };
        o.Transform.Position = position;
        var sphere = o.AddComponent<SphereCollider>();
        sphere.Radius = radius;
        return sphere;
    }

    public static CapsuleCollider Capsule(Scene scene, string name, Vector3 position, float radius, float height, int layer = 0)
    {
        var o = new SceneObject(name, scene) { Layer = layer };
        o.Transform.Position = position;
        var capsule = o.AddComponent<CapsuleCollider>();
        capsule.Radius = radius;
        capsule.Height = height;
        return capsule;
    }

    /// <summary>A 40 × 1 × 40 m static floor whose top is at y = 0.</summary>
    public static BoxCollider Floor(Scene scene) => Box(scene, "Floor", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f));

    /// <summary>A 1 m box with a message log on the floor, stepped until it sleeps.</summary>
    public static (Collider Floor, RigidBody Box, MessageLog Log) SleepingBoxOnFloor(HeadlessHost host)
    {
        // Assigned in the load callback, which has run by the time Load returns.
        Collider floor = null!;
        RigidBody box = null!;
        MessageLog log = null!;
        host.Load("Resting", scene =>
        {
            floor = Floor(scene);
            // Centre 0.5 less half the height puts the underside at y = 0, so the box starts on
            // the floor instead of falling onto it.
            var collider = Box(scene, "Box", new Vector3(0f, 0.5f, 0f), Vector3.One);
            box = collider.Body();
            log = collider.Log();
        });
        host.Step(100);
        // Checked here so that callers can start from a body known to be asleep.
        Assert.True(box.IsSleeping);
        return (floor, box, log);
    }

    public static RigidBody Body(this Collider collider, bool kinematic = false)
    {
        var body = collider.SceneObject.AddComponent<RigidBody>();
        body.IsKinematic = kinematic;
        return body;
    }

    /// <summary>
    /// Adds another log on every call, to the component's own object rather than to a parent that
    /// holds the body.
    /// </summary>
    public static MessageLog Log(this Component component) => component.SceneObject.AddComponent<MessageLog>();
}

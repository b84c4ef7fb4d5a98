using System.Numerics;

namespace GearRun.Engine;

/// <summary>What a ray or sphere cast hit: the collider, the point on its surface, its outward normal, and the distance travelled.</summary>
public readonly record struct RayHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    public RigidBody? Body => Collider.AttachedBody;

    public Transform Transform => Collider.Transform;

    public SceneObject SceneObject => Collider.SceneObject;
}

using System.Numerics;
using GearRun.Engine;

namespace GearRun.Libs.Entities;

/// <summary>Leaves a copy of an effect where the pickable was picked; the copy looks after itself.</summary>
[Storable]
[Serializable]
public sealed class SpawnParticleOnPickable : IPickableTask
{
    [Setting] internal SceneObject? particle;
    [Setting] internal Vector3 spawnPositionOffset;

    public void OnEquip(IAbsorbable absorber, IPickable pickable)
    {
        if (particle == null || pickable?.PickableTransform is not { } at) return;
        Templates.Instance(particle, at.Position + spawnPositionOffset, particle.Transform.Rotation);
    }
}

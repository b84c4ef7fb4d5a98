using GearRun.Engine;

namespace GearRun.Libs.Entities;

/// <summary>Swaps materials and shows or hides body parts, matched by object name, on the absorber and/or the pickable.</summary>
[Storable]
[Serializable]
public sealed class ChangeVisualByName : IPickableTask
{
    [Setting] internal List<BodyPartVisual?> visualsDescs = new();
    [Setting] internal bool tryChangeOnAbsorbable;
    [Setting] internal bool tryChangeOnPickable;

    public void OnEquip(IAbsorbable absorber, IPickable pickable)
    {
        if (absorber?.AbsorberTransform is { } absorberTransform && tryChangeOnAbsorbable) ChangeVisuals(absorberTransform);
        if (pickable?.PickableTransform is { } pickableTransform && tryChangeOnPickable) ChangeVisuals(pickableTransform);
    }

    private void ChangeVisuals(Transform actor)
    {
        if (visualsDescs == null) return;
        var renderers = new List<BodyRenderer>();
        actor.SceneObject.GetComponentsInChildren(renderers);
        for (int r = 0; r < renderers.Count; r++)
        {
            BodyRenderer renderer = renderers[r];
            string partName = renderer.SceneObject.Name;
            BodyPartVisual? desc = FirstMatch(partName);
            if (desc == null) continue;
            if (desc.changeMaterial) renderer.SharedMaterial = desc.mat;
            renderer.Enabled = desc.visible;
        }
    }

    private BodyPartVisual? FirstMatch(string objectName)
    {
        for (int i = 0; i < visualsDescs.Count; i++)
        {
            BodyPartVisual? desc = visualsDescs[i];
            if (desc?.pName == null) continue;
            if (objectName.Contains(desc.pName, StringComparison.Ordinal)
                || objectName.Contains(desc.pName.ToLowerInvariant(), StringComparison.Ordinal)) return desc;
        }
        return null;
    }
}

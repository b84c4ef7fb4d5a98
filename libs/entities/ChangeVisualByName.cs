using GearRun.Engine;

namespace GearRun.Libs.Entities;

/// <summary>
/// Swaps materials and shows or hides body parts, matched by object name, on the absorber and/or the pickable.
/// A body part is any renderer of the actor's own hierarchy, whatever its kind; what hangs below another entity
/// (gear the character wears, an item carried along) belongs to that entity and is left alone.
/// </summary>
[Storable]
[Serializable]
public sealed class ChangeVisualByName : IPickableTask
{
    [Setting] internal List<BodyPartVisual?> visualsDescs = new();
    [Setting] internal bool tryChangeOnAbsorbable;
    [Setting] internal bool tryChangeOnPickable;

    // Pickups run on the main thread one at a time; one buffer serves them all.
    [ThreadStatic] private static List<Renderer>? _renderers;

    public void OnEquip(IAbsorbable absorber, IPickable pickable)
    {
        if (absorber?.AbsorberTransform is { } absorberTransform && tryChangeOnAbsorbable) ChangeVisuals(absorberTransform);
        if (pickable?.PickableTransform is { } pickableTransform && tryChangeOnPickable) ChangeVisuals(pickableTransform);
    }

    private void ChangeVisuals(Transform actor)
    {
        if (visualsDescs == null || !actor.SceneObject.ActiveInHierarchy) return;
        ChangeVisualsBelow(actor, actor);
    }

    private void ChangeVisualsBelow(Transform actor, Transform at)
    {
        SceneObject part = at.SceneObject;
        if (!part.ActiveInHierarchy) return;
        if (at != actor && part.GetComponent<OrbEntity>() != null) return;

        List<Renderer> renderers = _renderers ??= new List<Renderer>();
        renderers.Clear();
        part.GetComponents(renderers);
        BodyPartVisual? desc = renderers.Count > 0 ? FirstMatch(part.Name) : null;
        if (desc != null)
        {
            for (int r = 0; r < renderers.Count; r++)
            {
                if (desc.changeMaterial) renderers[r].SharedMaterial = desc.mat;
                renderers[r].Enabled = desc.visible;
            }
        }
        for (int i = 0; i < at.ChildCount; i++) ChangeVisualsBelow(actor, at.GetChild(i));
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

using GearRun.Engine;

namespace GearRun.Libs.Entities;

/// <summary>
/// An entity lying in the world for a character to take. An accepted entity that enters its trigger volume gets its
/// stats, its pickup tasks run in order, the pickup event goes out and, when asked, the object hides shortly after.
/// </summary>
public class Pickable : OrbEntity, IPickable
{
    [Setting] internal List<OrbEntityTag?> allowableTagsToInteract = new();
    [Setting] internal bool canPickMultipleTimes;
    [Setting] internal List<PickableStat?> statsToAdd = new();
    [Setting] internal List<IPickableTask?> tasksOnEquip = new();
    [Setting] internal bool OnEquipHideFeatureEnabled;
    [Setting] internal bool canReappear = true;
    [Setting] internal float hideInTime = 0.15f;
    [Setting] internal float reAppearTime = 2f;

    internal bool picked;
    internal int pickNum;

    /// <summary>(absorber, this pickable, number of picks so far) after every pickup.</summary>
    public event OnPickAnything<IAbsorbable, IPickable, int>? OnEquip;

    public OrbEntity Entity => this;

    public Transform? PickableTransform => Transform;

    public bool CanPickMultipleTime => canPickMultipleTimes;

    public bool Collected => picked;

    public int CollectionTime => pickNum;

    public List<IPickableTask?> TasksOnEquip => tasksOnEquip;

    public override void StartEntity()
    {
        // In a level a pickable is taken once, and once hidden it stays hidden.
        canPickMultipleTimes = false;
        picked = false;
        canReappear = false;
    }

    protected override void OnTriggerEnter(Collider other) => OnSomethingEntered(other.SceneObject);

    /// <summary>Something entered the trigger volume: its entity is on the collider's object or below it, else above it.</summary>
    internal void OnSomethingEntered(SceneObject other)
    {
        OrbEntity? entity = other.GetComponentInChildren<OrbEntity>() ?? other.GetComponentInParent<OrbEntity>();
        if (entity == null || entity.tags == null) return;
        List<OrbEntityTag?> tags = entity.tags;
        for (int i = 0; i < tags.Count; i++)
        {
            OrbEntityTag? tag = tags[i];
            if (tag == null || !IsCollidedTagValid(tag)) continue;
            Pickable_OnEnter(entity);
            return;
        }
    }

    /// <summary>An allowed tag or one of its direct children passes; with no allowed tags every tag does.</summary>
    internal bool IsCollidedTagValid(OrbEntityTag acTag)
    {
        if (allowableTagsToInteract == null || allowableTagsToInteract.Count == 0) return true;
        int missing = 0;
        for (int i = 0; i < allowableTagsToInteract.Count; i++)
        {
            OrbEntityTag? allowed = allowableTagsToInteract[i];
            if (allowed == null)
            {
                missing++;
                continue;
            }
            if (allowed == acTag || allowed.ChildTags.Contains(acTag)) return true;
        }
        return missing == allowableTagsToInteract.Count;
    }

    internal void Pickable_OnEnter(OrbEntity entity)
    {
        if (!canPickMultipleTimes && picked) return;
        // Spent even when the entity cannot absorb: the pick is used up.
        picked = true;
        pickNum++;
        if (entity is not IAbsorbable absorber) return;

        try
        {
            if (statsToAdd != null && statsToAdd.Count > 0) absorber.OnAddStats(statsToAdd, this);
            if (tasksOnEquip != null)
            {
                for (int i = 0; i < tasksOnEquip.Count; i++) tasksOnEquip[i]?.OnEquip(absorber, this);
            }
        }
        catch (PickupSetupException e)
        {
            // The item is not taken: it stays where it lay, no later task runs and no pickup goes out.
            World.Log.Error(e.Message);
            return;
        }
        catch (Exception e) when (!World.RethrowExceptions)
        {
            // A task's set-up error ends this pickup only; the pick stays used and nothing is rolled back.
            World.Log.Error($"{this}: pickup ended by {e.GetType().Name}: {e.Message}");
            return;
        }
        OnEquip?.Invoke(absorber, this, pickNum);

        if (OnEquipHideFeatureEnabled) DelayManager.DelayedCall(Hide, hideInTime);
    }

    private void Hide()
    {
        if (IsDestroyed) return;
        SceneObject.SetActive(false);
        if (canReappear) DelayManager.DelayedCall(Show, reAppearTime);
    }

    private void Show()
    {
        if (!IsDestroyed) SceneObject.SetActive(true);
    }
}

using GearRun.Engine;

namespace GearRun.Libs.Entities;

/// <summary>
/// A component that other components recognise by its tags instead of its class. Whether it belongs to the player
/// is decided once, before its first frame.
/// </summary>
public class OrbEntity : Behaviour
{
    [Setting] internal List<OrbEntityTag?> tags = new();

    internal bool isPlayer;

    public bool IsPlayer => isPlayer;

    public List<OrbEntityTag?> Tags => tags;

    protected override void OnStart()
    {
        // The kind's own start runs first, so it cannot rely on IsPlayer.
        StartEntity();
        isPlayer = false;
        if (tags == null) return;
        for (int i = 0; i < tags.Count; i++)
        {
            OrbEntityTag? tag = tags[i];
            if (tag == null) continue;
            if (tag.IsPlayer || AnyAncestorIsPlayer(tag))
            {
                isPlayer = true;
                return;
            }
        }
    }

    /// <summary>The start of each kind of entity.</summary>
    public virtual void StartEntity()
    {
    }

    /// <summary>True when one of the tags is <paramref name="tag"/> or descends from it.</summary>
    public bool IsOfType(OrbEntityTag? tag)
    {
        if (tag == null || tags == null || tags.Count == 0) return false;
        for (int i = 0; i < tags.Count; i++)
        {
            OrbEntityTag? own = tags[i];
            if (own == null) continue;
            if (own == tag || own.ParentTree.Contains(tag)) return true;
        }
        return false;
    }

    /// <summary>True when this entity is of the type of any of the other entity's tags.</summary>
    public bool IsOfType(OrbEntity? entity)
    {
        if (entity == null || entity.tags == null || entity.tags.Count == 0) return false;
        for (int i = 0; i < entity.tags.Count; i++)
        {
            OrbEntityTag? tag = entity.tags[i];
            if (tag != null && IsOfType(tag)) return true;
        }
        return false;
    }

    private static bool AnyAncestorIsPlayer(OrbEntityTag tag)
    {
        List<OrbEntityTag?> tree = tag.ParentTree;
        for (int i = 0; i < tree.Count; i++)
            if (tree[i] is { IsPlayer: true }) return true;
        return false;
    }
}

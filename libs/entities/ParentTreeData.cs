namespace GearRun.Libs.Entities;

/// <summary>A tag's ancestors, direct parent first, each at most once.</summary>
[Serializable]
public sealed class ParentTreeData
{
    internal List<OrbEntityTag?> tree = new();

    internal List<OrbEntityTag?> Tree
    {
        get => tree;
        set => tree = value;
    }
}

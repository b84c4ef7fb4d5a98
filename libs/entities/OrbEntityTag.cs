using GearRun.Engine;

namespace GearRun.Libs.Entities;

/// <summary>
/// A kind of entity. Tags form a tree through their child lists; each tag knows its ancestors so that a type test
/// is a walk up a short list. Tags are compared by identity, never by name.
/// </summary>
public sealed class OrbEntityTag : DataAsset
{
    /// <summary>Ancestors allowed above a tag; deeper chains and cycles are cut off when the tree is built.</summary>
    public const int MaxAncestors = 40;

    internal const string TreeErrorText = "Can not support parent-child level greater than 40 or there is cyclic relation! Error generated from: ";

    [Setting] internal string tagName = "";
    [Setting] internal bool isPlayer;
    [Setting] internal List<OrbEntityTag?> childTags = new();

    internal OrbEntityTag? parentTag;
    internal ParentTreeData parentsInfo = new();

    public bool IsPlayer => isPlayer;

    public string TagName => tagName;

    public List<OrbEntityTag?> ChildTags => childTags;

    public OrbEntityTag? ParentTag => parentTag;

    public List<OrbEntityTag?> ParentTree => parentsInfo.Tree;

    /// <summary>
    /// Hands this tag's parent to its children, depth first, then rebuilds its own ancestors. Runs when the asset is
    /// loaded and whenever a designer edits it.
    /// </summary>
    protected override void OnLoaded() => LoadReferencesIfReq();

    public void LoadReferencesIfReq()
    {
        var path = new List<OrbEntityTag>();
        LoadReferences(path);
    }

    private void LoadReferences(List<OrbEntityTag> path)
    {
        path.Add(this);
        childTags ??= new List<OrbEntityTag?>();
        for (int i = 0; i < childTags.Count; i++)
        {
            OrbEntityTag? child = childTags[i];
            if (child == null) continue;
            if (path.Contains(child))
            {
                // A child list that leads back to a tag being loaded would recurse for ever: drop that one link,
                // so the rest of the lists still form a tree.
                ReportTreeError();
                childTags[i] = null;
                continue;
            }
            child.parentTag = this;
            child.LoadReferences(path);
        }
        path.RemoveAt(path.Count - 1);
        LoadParentTree();
    }

    internal void LoadParentTree()
    {
        if (parentTag == null) return;
        var fresh = new ParentTreeData();
        fresh.Tree.Add(parentTag);
        parentsInfo = fresh;

        OrbEntityTag? walker = parentTag;
        for (int round = 0; round <= MaxAncestors; round++)
        {
            if (walker == null) return;
            walker = walker.parentTag;
            if (walker != null && !fresh.Tree.Contains(walker)) fresh.Tree.Add(walker);
        }

        ReportTreeError();
        parentsInfo = new ParentTreeData();
        childTags.Clear();
        parentTag = null;
    }

    private void ReportTreeError() => World.Current?.Log.Error(TreeErrorText + Name);

    public override string ToString() => Name;
}

namespace GearRun.Libs.AI;

/// <summary>What a breadcrumb actor sensed on its last full tick.</summary>
public class BreadCrumbAIInput : AIInput
{
    /// <summary>The crumb straight ahead, if the look-ahead ray met one.</summary>
    public Crumb? AheadCrumb { get; internal set; }

    /// <summary>Emptied on every tick and not filled yet.</summary>
    public List<Crumb>? NearCrumbs { get; internal set; }

    /// <summary>Crumbs of the last corridor sweep that hit anything, nearest first; a new list for every such sweep.</summary>
    public List<Crumb>? AllCrumbs { get; internal set; }
}

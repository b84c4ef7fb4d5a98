using GearRun.Libs.Entities;

namespace GearRun.Libs.Entities.Tests;

/// <summary>Builds tag assets the way a designer would set them up.</summary>
internal static class Tags
{
    public static OrbEntityTag Make(string name, bool isPlayer = false, params OrbEntityTag?[] children)
    {
        var tag = new OrbEntityTag { Name = name, tagName = name, isPlayer = isPlayer };
        tag.childTags.AddRange(children);
        return tag;
    }

    /// <summary>A chain root → … → leaf with <paramref name="ancestors"/> tags above the leaf, loaded from the root.</summary>
    public static List<OrbEntityTag> Chain(int ancestors)
    {
        var chain = new List<OrbEntityTag>();
        for (int i = 0; i <= ancestors; i++) chain.Add(Make($"T{i}"));
        for (int i = 0; i < ancestors; i++) chain[i].childTags.Add(chain[i + 1]);
        chain[0].LoadReferencesIfReq();
        return chain;
    }

    public static StatTag Stat(string assetName, string? statName = null)
        => new() { Name = assetName, statName = statName ?? assetName };
}

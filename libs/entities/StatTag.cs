using GearRun.Engine;

namespace GearRun.Libs.Entities;

/// <summary>Identifies a stat. Stats are matched by the identity of this asset, never by name.</summary>
public sealed class StatTag : DataAsset
{
    [Setting] internal string statName = "";

    public string StatName => statName;
}

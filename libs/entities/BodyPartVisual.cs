using GearRun.Engine;

namespace GearRun.Libs.Entities;

/// <summary>How body parts whose object name contains <see cref="PartName"/> should look.</summary>
[Storable]
[Serializable]
public sealed class BodyPartVisual
{
    [Setting] internal string pName = "";
    [Setting] internal MaterialAsset? mat;
    [Setting] internal bool visible = true;
    [Setting] internal bool changeMaterial = true;

    public string PartName => pName;

    public MaterialAsset? Material => mat;

    public bool Visible => visible;

    public bool ChangeMaterial => changeMaterial;
}

using System.Numerics;
using GearRun.Engine;

namespace GearRun.Game.Items;

/// <summary>
/// The registry of a character's wearable bones. Every look-up takes the first entry for the given description (by
/// identity); a description that is not registered reads as no transform, not equipped, no items, and cannot be set.
/// </summary>
[Storable]
public sealed class AllBoneData
{
    [Setting] private List<BoneData?> allBones = new();

    public List<BoneData?> AllBones => allBones;

    public Transform? GetBoneTransform(GameBoneInfo? info) => Find(info)?.BoneTransform;

    public bool GetIsEquipedBone(GameBoneInfo? _info) => Find(_info)?.IsEquiped ?? false;

    public void SetIsEquipedBone(bool _isEquiped, GameBoneInfo? _info)
    {
        if (Find(_info) is { } entry) entry.IsEquiped = _isEquiped;
    }

    public Vector3 GetBoneItemLayerInfo(GameBoneInfo? _info) => Find(_info)?.Data?.BoneItemLayerInfo ?? Vector3.Zero;

    public void SetBoneItemLayerInfo(Vector3 _layerInfoToAdd, GameBoneInfo? _info)
    {
        if (Find(_info)?.Data is { } data) data.BoneItemLayerInfo += _layerInfoToAdd;
    }

    /// <summary>Whether the description is registered at all; bad item data is told apart from a full bone by this.</summary>
    public bool Contains(GameBoneInfo? info) => Find(info) != null;

    private BoneData? Find(GameBoneInfo? info)
    {
        if (info == null || allBones == null) return null;
        for (int i = 0; i < allBones.Count; i++)
        {
            BoneData? entry = allBones[i];
            if (entry != null && ReferenceEquals(entry.Data, info)) return entry;
        }
        return null;
    }
}

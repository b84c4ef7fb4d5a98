using GearRun.Engine;
using GearRun.Game.Character;
using GearRun.Libs.Entities;

namespace GearRun.Game.Items;

/// <summary>
/// A pickup task that checks the absorbing character is set up to wear items: a bone control with bones somewhere
/// on it and an animation control on it. What is missing ends the pickup (<see cref="PickupSetupException"/>), one
/// error line naming the item.
/// </summary>
[Storable]
public sealed class PlayEquipAnimOnAbsorableAndThenPlayCurrent : IPickableTask
{
    public void OnEquip(IAbsorbable absorber, IPickable pickable)
    {
        OrbEntity owner = absorber.Entity;
        string item = pickable.Entity.Name;
        PlayerBoneControl? control = owner.GetComponentInChildren<PlayerBoneControl>();
        if (control == null || control.Bones == null)
        {
            throw new PickupSetupException($"Item '{item}': BUG! Incorrect gameobject setup! The absorber '{owner.Name}' has no {nameof(PlayerBoneControl)} with bones.");
        }
        if (owner.GetComponent<CharacterAnimationControl>() == null)
            throw new PickupSetupException($"Item '{item}': BUG: There is no Character Animation Control attached with the absorber! ('{owner.Name}')");
    }
}

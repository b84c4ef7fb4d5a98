namespace GearRun.Engine;

/// <summary>
/// The bones of a humanoid skeleton that animation and the game address by meaning rather than by object name.
/// Values are stable: designer data stores them as numbers.
/// </summary>
public enum HumanBone
{
    Hips = 0,
    Spine = 1,
    Chest = 2,
    UpperChest = 3,
    Neck = 4,
    Head = 5,
    LeftShoulder = 6,
    RightShoulder = 7,
    LeftUpperArm = 8,
    RightUpperArm = 9,
    LeftLowerArm = 10,
    RightLowerArm = 11,
    LeftHand = 12,
    RightHand = 13,
    LeftUpperLeg = 14,
    RightUpperLeg = 15,
    LeftLowerLeg = 16,
    RightLowerLeg = 17,
    LeftFoot = 18,
    RightFoot = 19,
    LeftToes = 20,
    RightToes = 21,
    LeftEye = 22,
    RightEye = 23,
    Jaw = 24,
}

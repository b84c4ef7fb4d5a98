using System.Numerics;

namespace GearRun.Engine;

/// <summary>Local rotation and position of every humanoid bone, indexed by <see cref="HumanBone"/>.</summary>
internal sealed class PoseBuffer
{
    public readonly Quaternion[] Rotations = new Quaternion[HumanBones.Count];
    public readonly Vector3[] Positions = new Vector3[HumanBones.Count];

    public void LoadBindPose(BoneAnimator animator)
    {
        for (int i = 0; i < animator.MappedCount; i++)
        {
            int index = (int)animator.MappedBone(i);
            Rotations[index] = animator.BindRotation(index);
            Positions[index] = animator.BindPosition(index);
        }
    }
}

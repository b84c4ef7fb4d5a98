namespace GearRun.Engine;

/// <summary>Designer setting of an animator: which object of the character's hierarchy is a humanoid bone.</summary>
[Storable]
public sealed class BoneMapping
{
    public HumanBone Bone;
    public string ObjectName = "";

    public BoneMapping()
    {
    }

    public BoneMapping(HumanBone bone, string objectName)
    {
        Bone = bone;
        ObjectName = objectName;
    }
}

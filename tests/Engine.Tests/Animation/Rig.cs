using System.Numerics;

namespace GearRun.Engine.Tests.Animation;

/// <summary>A small character (Body > Hips > Spine > Head) with an animator mapping those bones, and clip makers.</summary>
internal sealed class Rig
{
    public static readonly Vector3 HipsBindPosition = new(0f, 1f, 0f);

    public BoneAnimator Animator = null!;
    public Transform Hips = null!;
    public Transform Spine = null!;
    public Transform Head = null!;

    public static Rig Build(Scene scene, string name = "Body", ClipController? controller = null)
    {
        var rig = new Rig();
        var body = new SceneObject(name, scene);
        rig.Hips = Child(body.Transform, "hips_jnt", scene);
        rig.Hips.LocalPosition = HipsBindPosition;
        rig.Spine = Child(rig.Hips, "spine_jnt", scene);
        rig.Head = Child(rig.Spine, "head_jnt", scene);
        rig.Animator = body.AddComponent<BoneAnimator>();
        rig.Animator.MapBone(HumanBone.Hips, "hips_jnt");
        rig.Animator.MapBone(HumanBone.Spine, "spine_jnt");
        rig.Animator.MapBone(HumanBone.Head, "head_jnt");
        rig.Animator.Controller = controller;
        return rig;
    }

    private static Transform Child(Transform parent, string name, Scene scene)
    {
        var o = new SceneObject(name, scene);
        o.Transform.SetParent(parent, false);
        return o.Transform;
    }

    public static Quaternion Yaw(float degrees) => Rotation.AngleAxis(degrees, Vector3.UnitY);

    /// <summary>Signed turn about Y of a rotation that is a pure yaw.</summary>
    public static float YawOf(Quaternion q) => 2f * MathF.Atan2(q.Y, q.W) * MathX.Rad2Deg;

    /// <summary>A clip turning the spine about Y from one angle to another over its length.</summary>
    public static MotionClip SpineTurn(string name, float fromDegrees, float toDegrees, float length = 1f, bool loop = false)
        => new()
        {
            Name = name,
            Length = length,
            Loop = loop,
            Tracks = { new BoneTrack(HumanBone.Spine, [0f, length], [Yaw(fromDegrees), Yaw(toDegrees)]) },
        };

    /// <summary>A clip holding the spine at one angle.</summary>
    public static MotionClip SpinePose(string name, float degrees, float length = 1f) => SpineTurn(name, degrees, degrees, length, loop: true);

    public float SpineYaw => YawOf(Spine.LocalRotation);
}

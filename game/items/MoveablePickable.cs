/*
 * Sends a creature back and forth between two end points and interrupts the walk when its pickable
 * is taken. OnStart finds the Pickable, subscribes to its OnEquip event and sets the move flag,
 * which OnUpdate checks each frame before it steps. Being taken clears the flag and plays the hit
 * clip; that clip's end leads through AfterHit and a delay to WalkOn, which sets the flag again.
 */
using System.Collections;
using System.Numerics;
using GearRun.Engine;
using GearRun.Libs.Animation;
using GearRun.Libs.Entities;

namespace GearRun.Game.Items;

/// <summary>
/// A pickable that walks to and fro on the track like a little creature; when it is taken it flinches with its hit
/// clip and a burst of particles, stands a moment and walks on.
/// </summary>
public sealed class MoveablePickable : Behaviour
{
    [Setting] private Transform? startPt;
    [Setting] private Transform? endPt;
    [Setting] private Transform? moverTr;
    [Setting] private bool isMoveable = true;
    [Setting] private float moveSpeed = 20f;
    [Setting] private float rotSpeed = 10f;
    [Setting] private MotionClip? idleClip;
    [Setting] private MotionClip? walkClip;
    [Setting] private MotionClip? hitClip;
    [Setting] private Transform? hitParticle;
    [Setting] private float particleLifetime = 1.5f;

    private bool move;
    private FAnimator? anim;
    private Transform? targetTr;
    private Pickable? pickable;
    /// <summary>
    /// Filled once in OnStart with the effects under hitParticle, inactive ones included; stays
    /// empty when none is assigned.
    /// </summary>
    private readonly List<ParticleEffect> _particles = new();

    public bool IsWalking => move;

    public Transform? TargetTransform => targetTr;

    protected override void OnStart()
    {
        pickable = GetComponentInChildren<Pickable>(includeInactive: true) ?? GetComponentInParent<Pickable>();
        if (pickable == null)
        {
            World.Log.Error("Moveable pickable component can not function without Pickable entity!");
            return;
        }
        // Paired with the unsubscribe in OnDestroyed, so the pickable does not keep calling a
        // destroyed component.
        pickable.OnEquip += OnEquip;

        anim = GetComponentInChildren<FAnimator>(includeInactive: true);
        anim?.Play(isMoveable ? walkClip : idleClip, 0.2f, null, true, 1f);

        targetTr = endPt;
        hitParticle?.SceneObject.GetComponentsInChildren(_particles, includeInactive: true);
        for (int i = 0; i < _particles.Count; i++) _particles[i].Stop(withChildren: false);
        move = isMoveable;
        if (move && (moverTr == null || startPt == null || endPt == null))
        {
            World.Log.Error($"Moveable pickable '{Name}' needs its walking part and both end points; it stands still.");
            move = false;
        }
    }

    protected override void OnDestroyed()
    {
        if (pickable != null) pickable.OnEquip -= OnEquip;
    }

    protected override void OnUpdate()
    {
        if (!move || moverTr == null || targetTr == null || startPt == null || endPt == null) return;
        float dt = World.Time.DeltaTime;
        Vector3 target = targetTr.Position;
        Vector3 towards = target - moverTr.Position;
        // A zero vector gives no direction to look in. At rotSpeed 10 and a 0.02 s frame, the turn
        // covers 0.2 of the remaining angle.
        if (towards != Vector3.Zero)
            moverTr.Rotation = Rotation.Slerp(moverTr.Rotation, Rotation.LookRotation(towards, Vector3.UnitY), rotSpeed * dt);
        // The arrival test needs this step to end exactly on the target, not past it; at speed 20
        // a 0.02 s frame moves at most 0.4 units.
        Vector3 at = MathX.MoveTowards(moverTr.Position, target, moveSpeed * dt);
        moverTr.Position = at;
        if (at != target) return;
        // Picks the end farther from the point just reached: at endPt, with startPt 10 units away,
        // 10 > 0 selects startPt; at startPt, 0 > 10 fails and selects endPt.
        targetTr = Vector3.Distance(target, startPt.Position) > Vector3.Distance(target, endPt.Position) ? startPt : endPt;
    }

    private void OnEquip(IAbsorbable absorber, IPickable taken, int times)
    {
        if (IsDestroyed || !IsActiveAndEnabled) return;
        StartRoutine(PlayParticles());
        move = false;
        if (anim == null) return;
        anim.AbortSequenceIfAny();
        anim.SetAllRunningAnimationToBindPose();
        anim.DisableTransition();
        anim.Play(hitClip, 0.2f, AfterHit, false, 1f);
    }

    /// <summary>
    /// Runs as the hit clip's callback, possibly after destruction, hence the check.
    /// </summary>
    private void AfterHit()
    {
        if (IsDestroyed || anim == null) return;
        anim.Play(idleClip, 0.2f, null, true, 1f);
        if (isMoveable) DelayManager.DelayedCall(WalkOn, 0.4f);
    }

    private void WalkOn()
    {
        if (IsDestroyed || anim == null) return;
        anim.Play(walkClip, 0.2f, null, true, 1f);
        // targetTr was left alone during the hit, so the walk resumes towards the same end.
        if (isMoveable && moverTr != null && startPt != null && endPt != null) move = true;
    }

    private IEnumerator PlayParticles()
    {
        // The list already holds nested effects, so each is played and stopped without its
        // children.
        for (int i = 0; i < _particles.Count; i++) _particles[i].Play(withChildren: false);
        yield return Wait.Seconds(particleLifetime);
        for (int i = 0; i < _particles.Count; i++) _particles[i].Stop(withChildren: false);
    }
}

using System.Numerics;
using GearRun.Engine;

namespace GearRun.Game.Movement;

/// <summary>
/// Carries its runner along a scripted route: takes it out of physics (kinematic), moves it point to point at the
/// move's speed, turns it towards the end direction near the end, and hands it back to physics with the velocity it
/// had when the move began. Only one move runs at a time; a move always ends.
/// </summary>
public sealed class PathControl : Behaviour, IDebugDrawer
{
    /// <summary>
    /// Longest wait on the last point for the end turn. The turn slows as it closes in, and on short routes it would
    /// not run during the wait at all; after this the runner is set to the end direction and the move ends.
    /// </summary>
    public const float EndTurnTimeLimit = 1f;

    /// <summary>Within this angle (degrees) of the end direction the runner counts as facing it.</summary>
    public const float EndTurnTolerance = 0.5f;

    [Setting] private Colour pathColor = Colour.White;
    [Setting] private bool drawGizmos;
    [Setting] private float camOrientStartPathPercentage = 95f;

    private Quaternion playerQotTargetForPath = Quaternion.Identity;
    private float movingToPtsSpeed;
    private int curvePtID;
    private List<Vector3>? curvePts;
    private Transform? _transform;
    private RigidBody? rgd;
    private JumpControl? jumpCon;
    private RunnerCharacterControl? charCon;
    private NavigationAgent? ai_agent;
    private bool isPlayer;
    private Action? OnDonePath;
    private Vector3 cachedvelocity;
    private bool _moving;
    private float _endTurnWait;

    public EditorEvent? OnStartPath;
    public EditorEvent? OnCompletePath;

    /// <summary>A move of this control is carrying the runner.</summary>
    public bool IsMoving => _moving;

    public int CurvePointIndex => curvePtID;

    /// <summary>The current route (empty outside a move).</summary>
    public IReadOnlyList<Vector3> CurvePoints => (IReadOnlyList<Vector3>?)curvePts ?? Array.Empty<Vector3>();

    public Quaternion EndRotation => playerQotTargetForPath;

    protected override void OnStart()
    {
        curvePts = new List<Vector3>(CurveUtil.AutoCurveSteps + 1);
        curvePtID = 0;
        charCon = GetComponentInChildren<RunnerCharacterControl>() ?? GetComponentInParent<RunnerCharacterControl>();
        if (charCon == null)
        {
            World.Log.Error("Path control needs CharacterControl to work!");
            return;
        }
        isPlayer = charCon.IsPlayer;
        rgd = charCon.GetComponentInChildren<RigidBody>();
        if (rgd == null) World.Log.Error("Path control needs Rigidbody to work!");
        jumpCon = charCon.GetComponentInChildren<JumpControl>();
        _transform = charCon.Transform;
        ai_agent = charCon.GetComponentInChildren<NavigationAgent>(includeInactive: true);
        if (!isPlayer && ai_agent == null) World.Log.Error("AI control needs navmesh agent to move!");
    }

    protected override void OnEnable() => World.GetSystem<DebugDrawing>().Add(this);

    protected override void OnDisable() => World.FindSystem<DebugDrawing>()?.Remove(this);

    /// <summary>Through <paramref name="ptsList"/> in order (the list is copied).</summary>
    public void MoveTo(List<Vector3> ptsList, float speed, Transform? orienter, Transform? nextAITarget, float camOrientStartPathPercentage, Action? OnDonePath)
    {
        if (!CanStart(speed)) return;
        curvePts!.Clear();
        for (int i = 0; i < ptsList.Count; i++)
            if (IsFinite(ptsList[i])) curvePts.Add(ptsList[i]);
        Begin(speed, orienter, nextAITarget, camOrientStartPathPercentage, OnDonePath);
    }

    /// <summary>Straight to one point.</summary>
    public void MoveTo(Vector3 endPosition, float speed, Transform? orienter, Transform? nextAITarget, float camOrientStartPathPercentage, Action? OnDonePath)
    {
        if (!CanStart(speed)) return;
        curvePts!.Clear();
        if (IsFinite(endPosition)) curvePts.Add(endPosition);
        Begin(speed, orienter, nextAITarget, camOrientStartPathPercentage, OnDonePath);
    }

    /// <summary>An upward arc from the runner to <paramref name="endPosition"/>.</summary>
    public void MoveToFromAbove(Vector3 endPosition, float speed, float curveHeight, Transform? orienter, Transform? nextAITarget, float camOrientStartPathPercentage, Action? OnDonePath)
        => MoveAlongArc(endPosition, speed, curveHeight, upward: true, orienter, nextAITarget, camOrientStartPathPercentage, OnDonePath);

    /// <summary>A downward arc from the runner to <paramref name="endPosition"/>.</summary>
    public void MoveToFromBelow(Vector3 endPosition, float speed, float curveHeight, Transform? endPointOrienter, Transform? nextAITarget, float camOrientStartPathPercentage, Action? OnDonePath)
        => MoveAlongArc(endPosition, speed, curveHeight, upward: false, endPointOrienter, nextAITarget, camOrientStartPathPercentage, OnDonePath);

    private void MoveAlongArc(Vector3 endPosition, float speed, float curveHeight, bool upward, Transform? orienter, Transform? nextAITarget, float percentage, Action? done)
    {
        if (!CanStart(speed)) return;
        curvePts!.Clear();
        if (IsFinite(endPosition) && float.IsFinite(curveHeight)) CurveUtil.GetAutoCurvePoints(_transform!, endPosition, curveHeight, upward, ref curvePts);
        Begin(speed, orienter, nextAITarget, percentage, done);
    }

    /// <summary>A move starts only on a working runner that is not on a path already and not rising in a jump, at a usable speed.</summary>
    private bool CanStart(float speed)
    {
        if (charCon == null || rgd == null || curvePts == null) return false;
        if (charCon.isMovingKinematically || jumpCon is { IsJumping: true }) return false;
        if (!(speed > 0f) || !float.IsFinite(speed))
        {
            World.Log.Error($"Path move of '{charCon.SceneObject.Name}' needs a speed above 0 (got {speed}); the runner runs on.");
            return false;
        }
        return true;
    }

    private void Begin(float speed, Transform? orienter, Transform? nextAITarget, float percentage, Action? done)
    {
        if (curvePts!.Count == 0)
        {
            World.Log.Error($"Path move of '{charCon!.SceneObject.Name}' has no points to go to; the runner runs on.");
            return;
        }
        charCon!.isMovingKinematically = true;
        _moving = true;
        _endTurnWait = 0f;
        if (jumpCon != null) jumpCon.timer = 0f;
        curvePtID = 0;
        movingToPtsSpeed = speed;
        cachedvelocity = rgd!.Velocity;
        if (!isPlayer)
        {
            if (ai_agent != null) ai_agent.Enabled = false;
            charCon.AI_NavmeshTarget = nextAITarget;
        }
        OnDonePath = done;
        playerQotTargetForPath = Rotation.LookRotation(EndDirection(orienter), Vector3.UnitY);
        camOrientStartPathPercentage = float.IsFinite(percentage) ? MathX.Clamp(percentage, 0f, 100f) : 100f;
        rgd.IsKinematic = true;
        rgd.DetectionMode = DetectionMode.ContinuousSpeculative;
        OnStartPath?.Invoke();
    }

    /// <summary>The orienter's forward; without one the runner keeps the heading it came in with.</summary>
    private Vector3 EndDirection(Transform? orienter)
        => orienter != null && !orienter.SceneObject.IsDestroyed ? orienter.Forward : _transform!.Forward;

    protected override void OnUpdate()
    {
        if (_moving) FollowPath(World.Time.DeltaTime);
    }

    private void FollowPath(float dt)
    {
        List<Vector3> route = curvePts!;
        int n = route.Count;
        // While it waits on the last point the runner always turns, so that the wait can end on its own.
        bool waiting = _endTurnWait > 0f;
        if (waiting || (float)curvePtID / n > camOrientStartPathPercentage / 100f)
            _transform!.Rotation = Rotation.Slerp(_transform.Rotation, playerQotTargetForPath, dt * 3f);

        // The frame's whole distance is used up, point after point, so the speed holds however close the points lie.
        float budget = movingToPtsSpeed * dt;
        Vector3 at = _transform!.Position;
        while (curvePtID < n)
        {
            Vector3 target = route[curvePtID];
            float distance = Vector3.Distance(at, target);
            if (distance > budget)
            {
                at = MathX.MoveTowards(at, target, budget);
                break;
            }
            at = target;
            budget -= distance;
            curvePtID++;
        }
        _transform.Position = at;
        if (curvePtID < n) return;

        if (Rotation.Angle(_transform.Rotation, playerQotTargetForPath) > EndTurnTolerance)
        {
            _endTurnWait += dt;
            if (_endTurnWait < EndTurnTimeLimit)
            {
                curvePtID = n - 1;
                return;
            }
        }
        _transform.Rotation = playerQotTargetForPath;
        Finish();
    }

    private void Finish()
    {
        _moving = false;
        charCon!.isMovingKinematically = false;
        curvePtID = 0;
        curvePts!.Clear();
        if (rgd != null)
        {
            rgd.IsKinematic = false;
            rgd.Velocity = cachedvelocity;
            rgd.DetectionMode = DetectionMode.ContinuousDynamic;
        }
        if (!isPlayer) charCon.SendAgentTo(charCon.AI_NavmeshTarget, keepPace: true);
        Action? done = OnDonePath;
        OnDonePath = null;
        done?.Invoke();
        OnCompletePath?.Invoke();
    }

    public void DrawDebug(DebugDrawing drawing)
    {
        if (!drawGizmos || !_moving || curvePts == null) return;
        drawing.Polyline(curvePts, pathColor, curvePts.Count > 200 ? 10 : 1);
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}

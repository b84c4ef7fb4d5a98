using System.Numerics;
using GearRun.Engine;
using GearRun.Libs.Entities;

namespace GearRun.Game.Movement;

/// <summary>A jump pad: a trigger volume that launches the runners allowed to use it with its jump description.</summary>
public sealed class Jumper : Behaviour, IDebugDrawer
{
    [Setting] private JumpMode whoCanJump = JumpMode.CanJumpBoth;
    [Setting] private JumpDesc? jumpDesc;
    [Setting] private bool willDebug;
    [Setting] private Colour playerJumpAmountColor = Colour.White;
    /// <summary>Forward speed the drawn arc assumes: the drawing only, a real runner flies at its own speed.</summary>
    [Setting] private float previewRunSpeed = 20f;

    private bool _reported;

    public JumpMode WhoCanJump => whoCanJump;
    public JumpDesc? JumpDesc => jumpDesc;

    protected override void OnEnable() => World.GetSystem<DebugDrawing>().Add(this);

    protected override void OnDisable() => World.FindSystem<DebugDrawing>()?.Remove(this);

    protected override void OnTriggerEnter(Collider other)
    {
        OrbEntity? entity = other.SceneObject.GetComponent<OrbEntity>();
        if (entity == null) return;
        if (whoCanJump == JumpMode.CanJumpNPC && entity.IsPlayer) return;
        if (whoCanJump == JumpMode.CanJumpPlayer && !entity.IsPlayer) return;
        JumpControl? jumpCon = entity.GetComponentInChildren<JumpControl>();
        if (jumpCon == null) return;
        if (jumpDesc == null)
        {
            // Said once: a pad without a jump is a level mistake, not something to repeat for every runner.
            if (!_reported) World.Log.Error($"Jump pad '{SceneObject.Name}' has no jump description; it launches nobody.");
            _reported = true;
            return;
        }
        jumpCon.MakeJump(jumpDesc, null);
    }

    /// <summary>The take-off speed as a ray up, and the flight of a runner at the preview speed back to the pad's height.</summary>
    public void DrawDebug(DebugDrawing drawing)
    {
        if (!willDebug || jumpDesc == null) return;
        Vector3 at = Transform.Position;
        drawing.Ray(at, Vector3.UnitY * jumpDesc.InitialJumpVelocity, playerJumpAmountColor);
        float g = -World.GetSystem<PhysicsWorld>().Settings.Gravity.Y;
        float flight = jumpDesc.FlightTime(g, 0f);
        if (flight <= 0f) return;
        Vector3 ahead = MathX.NormalizedOrZero(new Vector3(Transform.Forward.X, 0f, Transform.Forward.Z)) * previewRunSpeed;
        const int steps = 32;
        Vector3 last = at;
        for (int i = 1; i <= steps; i++)
        {
            float t = flight * i / steps;
            Vector3 p = at + ahead * t + Vector3.UnitY * jumpDesc.HeightAt(t, g);
            drawing.Line(last, p, playerJumpAmountColor);
            last = p;
        }
        drawing.Cross(last, 0.5f, playerJumpAmountColor);
    }
}

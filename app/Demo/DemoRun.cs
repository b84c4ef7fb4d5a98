using System.Numerics;
using GearRun.Engine;

namespace GearRun.App;

/// <summary>Carries the demo's runner and camera down the track and loops back, filling the gauge as it goes.</summary>
internal sealed class DemoRun : Behaviour
{
    public float Speed = 6f;
    public float TrackLength = 80f;
    public Transform? Runner;
    public UiImage? Gauge;
    public UiLabel? Distance;
    private float _z;
    private int _shown = -1;

    protected override void OnUpdate()
    {
        _z += Speed * World.Time.DeltaTime;
        if (_z > TrackLength) _z = 0f;
        float sway = MathF.Sin(_z * 0.35f) * 1.6f;
        if (Runner != null)
        {
            Runner.Position = new Vector3(sway, 1.5f, _z);
            // A probe ahead, as a runner looks for what it is about to hit; the F1 overlay shows it.
            PhysicsWorld.Current.Raycast(Runner.Position + new Vector3(0f, 0.2f, 0.6f), Vector3.UnitZ, out _, 6f);
        }
        Transform.Position = new Vector3(sway * 0.5f, 6f, _z - 8f);
        if (Gauge != null) Gauge.FillAmount = _z / TrackLength;
        int metres = (int)_z;
        if (Distance != null && metres != _shown)
        {
            _shown = metres;
            Distance.Text = $"<color=#FFD54A>{metres}</color> m";
        }
    }
}

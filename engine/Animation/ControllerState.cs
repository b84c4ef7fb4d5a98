namespace GearRun.Engine;

/// <summary>A named state of a controller layer: the clip it plays, how fast, and whether it loops.</summary>
public sealed class ControllerState
{
    public string Name = "";
    public MotionClip? Clip;
    public float Speed = 1f;
    public bool Loop = true;

    /// <summary>Seconds one pass of the state takes at its speed; 0 without a clip or at speed 0.</summary>
    public float Duration => Clip == null || Speed == 0f ? 0f : Clip.Length / MathF.Abs(Speed);
}

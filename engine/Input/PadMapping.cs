namespace GearRun.Engine;

/// <summary>
/// A gamepad in the game's own input: the stick or the d-pad steers as the arrow keys do, holding the secondary
/// pointer button while it steers (arrow keys steer only while a button is held); up and down are the arrow keys
/// (moving between buttons on a panel); A is Enter (the start tap, the fight's punches, the focused button); Y is
/// <see cref="YKey"/> (the wardrobe on the start screen); Start is Escape (pause, and back out of a panel). It only ever adds to what the keyboard and mouse hold, so the recorded
/// input, and with it every replay, stays what it was.
/// </summary>
public static class PadMapping
{
    /// <summary>How far the stick must lean before it counts; a resting stick drifts a little.</summary>
    public const float DeadZone = 0.4f;

    /// <summary>The key the top face button stands for: one the game reads nowhere else, so it never taps or steers.</summary>
    public const Key YKey = Key.C;

    public static void Apply(in PadReading pad, InputSnapshot snapshot)
    {
        if (!pad.Connected) return;
        bool left = pad.DPadLeft || pad.LeftStick.X < -DeadZone;
        bool right = pad.DPadRight || pad.LeftStick.X > DeadZone;
        if (left != right)
        {
            snapshot.SetKey(left ? Key.LeftArrow : Key.RightArrow, true);
            snapshot.SetPointer(1, true);
        }
        if (pad.DPadUp || pad.LeftStick.Y < -DeadZone) snapshot.SetKey(Key.UpArrow, true);
        if (pad.DPadDown || pad.LeftStick.Y > DeadZone) snapshot.SetKey(Key.DownArrow, true);
        if (pad.A) snapshot.SetKey(Key.Enter, true);
        if (pad.Y) snapshot.SetKey(YKey, true);
        if (pad.Start) snapshot.SetKey(Key.Escape, true);
    }
}

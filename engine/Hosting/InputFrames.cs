using System.Numerics;

namespace GearRun.Engine;

/// <summary>
/// How one frame's input snapshot is written into a recording and read back: the held pointer buttons and the
/// window's focus, the pointer position, the screen size, the keys that are down and the fingers, every frame in
/// full, so a replay never depends on what an earlier frame left behind. Reading checks every value, so a replay
/// that loaded can only hand the game input a device could have given.
/// </summary>
internal static class InputFrames
{
    /// <summary>The fewest bytes a frame's input takes: flags, pointer, screen, no keys, no fingers.</summary>
    public const int MinBytes = 1 + 8 + 4 + 2 + 1;

    public const int MaxScreen = 16384;
    public const float MaxPosition = 1e6f;
    public const int MaxFingers = 32;

    private const byte UnfocusedBit = 0x80;
    private const byte ButtonBits = (1 << InputSnapshot.PointerButtonCount) - 1;

    public static void Write(BinaryWriter w, InputSnapshot s)
    {
        byte flags = s.HasFocus ? (byte)0 : UnfocusedBit;
        for (int i = 0; i < InputSnapshot.PointerButtonCount; i++)
            if (s.Pointer[i]) flags |= (byte)(1 << i);
        w.Write(flags);
        w.Write(s.PointerPosition.X);
        w.Write(s.PointerPosition.Y);
        w.Write((ushort)Math.Clamp(s.ScreenWidth, 1, MaxScreen));
        w.Write((ushort)Math.Clamp(s.ScreenHeight, 1, MaxScreen));
        int down = 0;
        for (int k = 1; k < s.Keys.Length; k++)
            if (s.Keys[k]) down++;
        w.Write((ushort)down);
        for (int k = 1; k < s.Keys.Length; k++)
            if (s.Keys[k]) w.Write((ushort)k);
        int fingers = Math.Min(s.Fingers.Count, MaxFingers);
        w.Write((byte)fingers);
        for (int i = 0; i < fingers; i++)
        {
            w.Write(s.Fingers[i].Id);
            w.Write(s.Fingers[i].Position.X);
            w.Write(s.Fingers[i].Position.Y);
        }
    }

    /// <summary>Decodes and checks the next frame's input into the recording; throws <see cref="InvalidDataException"/> on nonsense.</summary>
    public static InputFrame Read(ref ReplayReader r, List<Key> keys, List<(int Id, Vector2 Position)> fingers)
    {
        byte flags = r.Byte("a frame's buttons");
        if ((flags & ~(ButtonBits | UnfocusedBit)) != 0) throw new InvalidDataException($"a frame's buttons are {flags:x2}, which no device has");
        Vector2 pointer = Position(ref r, "the pointer");
        int width = r.UInt16("the screen width"), height = r.UInt16("the screen height");
        if (width < 1 || width > MaxScreen || height < 1 || height > MaxScreen)
            throw new InvalidDataException($"the screen is {width}x{height}, outside 1 to {MaxScreen} a side");
        int firstKey = keys.Count;
        int down = r.UInt16("a frame's key count");
        if (down >= (int)Key.Count) throw new InvalidDataException($"a frame holds {down} keys down, more than there are");
        int previous = 0;
        for (int i = 0; i < down; i++)
        {
            int key = r.UInt16("a key");
            if (key <= previous || key >= (int)Key.Count) throw new InvalidDataException($"key {key} does not exist or comes twice");
            keys.Add((Key)key);
            previous = key;
        }
        int firstFinger = fingers.Count;
        int touching = r.Byte("a frame's finger count");
        if (touching > MaxFingers) throw new InvalidDataException($"a frame has {touching} fingers, more than {MaxFingers}");
        for (int i = 0; i < touching; i++)
        {
            int id = r.Int32("a finger");
            fingers.Add((id, Position(ref r, "a finger")));
        }
        return new InputFrame((byte)(flags & ButtonBits), (flags & UnfocusedBit) != 0, pointer, width, height, firstKey, down, firstFinger, touching);
    }

    private static Vector2 Position(ref ReplayReader r, string what)
    {
        float x = ReplayReader.Within(r.Single(what), -MaxPosition, MaxPosition, what + "'s x");
        float y = ReplayReader.Within(r.Single(what), -MaxPosition, MaxPosition, what + "'s y");
        return new Vector2(x, y);
    }

    /// <summary>Fills the snapshot with a decoded frame.</summary>
    public static void Apply(RunRecording recording, int frame, InputSnapshot s)
    {
        InputFrame f = recording.Inputs[frame];
        for (int i = 0; i < InputSnapshot.PointerButtonCount; i++) s.Pointer[i] = (f.Buttons & (1 << i)) != 0;
        s.HasFocus = !f.Unfocused;
        s.PointerPosition = f.Pointer;
        s.ScreenWidth = f.ScreenWidth;
        s.ScreenHeight = f.ScreenHeight;
        Array.Clear(s.Keys);
        for (int i = 0; i < f.KeyCount; i++) s.Keys[(int)recording.Keys[f.FirstKey + i]] = true;
        s.ClearFingers();
        for (int i = 0; i < f.FingerCount; i++)
        {
            (int id, Vector2 position) = recording.Fingers[f.FirstFinger + i];
            s.AddFinger(id, position);
        }
    }
}

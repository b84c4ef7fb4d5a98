using System.Numerics;

namespace GearRun.Engine;

/// <summary>
/// How one frame's input snapshot is written into a recording and read back: the held pointer buttons, the pointer
/// position, the screen size, the keys that are down and the fingers, every frame in full, so a replay never
/// depends on what an earlier frame left behind.
/// </summary>
internal static class InputFrames
{
    public static void Write(BinaryWriter w, InputSnapshot s)
    {
        byte pointer = 0;
        for (int i = 0; i < InputSnapshot.PointerButtonCount; i++)
            if (s.Pointer[i]) pointer |= (byte)(1 << i);
        w.Write(pointer);
        w.Write(s.PointerPosition.X);
        w.Write(s.PointerPosition.Y);
        w.Write(s.ScreenWidth);
        w.Write(s.ScreenHeight);
        int down = 0;
        for (int k = 1; k < s.Keys.Length; k++)
            if (s.Keys[k]) down++;
        w.Write((ushort)down);
        for (int k = 1; k < s.Keys.Length; k++)
            if (s.Keys[k]) w.Write((ushort)k);
        w.Write((ushort)s.Fingers.Count);
        for (int i = 0; i < s.Fingers.Count; i++)
        {
            w.Write(s.Fingers[i].Id);
            w.Write(s.Fingers[i].Position.X);
            w.Write(s.Fingers[i].Position.Y);
        }
    }

    /// <summary>Fills the snapshot with the next frame; throws <see cref="InvalidDataException"/> on nonsense.</summary>
    public static void Read(BinaryReader r, InputSnapshot s)
    {
        byte pointer = r.ReadByte();
        for (int i = 0; i < InputSnapshot.PointerButtonCount; i++) s.Pointer[i] = (pointer & (1 << i)) != 0;
        s.PointerPosition = new Vector2(r.ReadSingle(), r.ReadSingle());
        s.ScreenWidth = r.ReadInt32();
        s.ScreenHeight = r.ReadInt32();
        Array.Clear(s.Keys);
        int down = r.ReadUInt16();
        for (int i = 0; i < down; i++)
        {
            int key = r.ReadUInt16();
            if (key <= 0 || key >= s.Keys.Length) throw new InvalidDataException($"key {key} does not exist");
            s.Keys[key] = true;
        }
        s.ClearFingers();
        int fingers = r.ReadUInt16();
        for (int i = 0; i < fingers; i++) s.AddFinger(r.ReadInt32(), new Vector2(r.ReadSingle(), r.ReadSingle()));
    }
}

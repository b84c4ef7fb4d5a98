/*
 * Pairs the engine's keys with Raylib's in one table, built once when the type is first used and
 * then shared through Pairs. Keys with names of their own are listed singly; letters, digits and
 * function keys are filled in by counting.
 */
using GearRun.Engine;
using Raylib_cs;

namespace GearRun.App;

/// <summary>Our keys and the window's names for them.</summary>
public static class KeyMap
{
    public static readonly (Key Key, KeyboardKey Device)[] Pairs = Build();

    private static (Key, KeyboardKey)[] Build()
    {
        var pairs = new List<(Key, KeyboardKey)>
        {
            (Key.LeftArrow, KeyboardKey.Left), (Key.RightArrow, KeyboardKey.Right), (Key.UpArrow, KeyboardKey.Up),
            (Key.DownArrow, KeyboardKey.Down), (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter),
            (Key.Escape, KeyboardKey.Escape), (Key.Backspace, KeyboardKey.Backspace), (Key.Tab, KeyboardKey.Tab),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
        };
        // The three loops need both enums to number each run without gaps and in the same order:
        // here i = 2 pairs C with C, and below i = 11 pairs F12 with F12. A gap in either enum
        // would silently shift the later pairs.
        for (int i = 0; i < 26; i++) pairs.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) pairs.Add((Key.Digit0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) pairs.Add((Key.F1 + i, KeyboardKey.F1 + i));
        pairs.Add((Key.Delete, KeyboardKey.Delete));
        pairs.Add((Key.PageUp, KeyboardKey.PageUp));
        pairs.Add((Key.PageDown, KeyboardKey.PageDown));
        pairs.Add((Key.Home, KeyboardKey.Home));
        pairs.Add((Key.End, KeyboardKey.End));
        return pairs.ToArray();
    }
}

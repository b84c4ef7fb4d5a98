/*
 * Checks that KeyMap.Pairs is one to one and complete, so no game key is left without a device
 * key.
 */
using GearRun.Engine;

namespace GearRun.App.Tests;

public class KeyMapTests
{
    [Fact]
    public void Every_key_the_game_knows_comes_from_one_device_key()
    {
        var mapped = new HashSet<Key>();
        var devices = new HashSet<Raylib_cs.KeyboardKey>();
        foreach (var (key, device) in KeyMap.Pairs)
        {
            Assert.True(mapped.Add(key), $"{key} is mapped twice");
            Assert.True(devices.Add(device), $"{device} feeds two keys");
        }
        // Walks the enum from just after None to just before Count, so a newly added key fails
        // here until it is mapped.
        for (Key k = Key.None + 1; k < Key.Count; k++) Assert.Contains(k, mapped);
        // Spot checks, since a map with its keys swapped would pass the tests above.
        Assert.Contains((Key.F1, Raylib_cs.KeyboardKey.F1), KeyMap.Pairs);
        Assert.Contains((Key.Z, Raylib_cs.KeyboardKey.Z), KeyMap.Pairs);
        Assert.Contains((Key.Digit9, Raylib_cs.KeyboardKey.Nine), KeyMap.Pairs);
    }
}

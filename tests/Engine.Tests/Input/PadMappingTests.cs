/*
 * Checks how a game pad's state is turned into the keys and pointer buttons the game reads. Apply
 * writes into an input snapshot, so a test makes one, applies a reading and looks at what is held
 * down. The table gives the keys and the secondary button expected for each reading.
 */
using System.Numerics;

namespace GearRun.Engine.Tests.Input;

public class PadMappingTests
{
    public static TheoryData<string, PadReading, Key[], bool> Readings => new()
    {
        { "no pad", new PadReading { LeftStick = new Vector2(-1f, 0f), A = true }, [], false },
        { "resting stick", new PadReading { Connected = true, LeftStick = new Vector2(0.3f, -0.3f) }, [], false },
        { "stick left", new PadReading { Connected = true, LeftStick = new Vector2(-0.8f, 0.1f) }, [Key.LeftArrow], true },
        { "d-pad right", new PadReading { Connected = true, DPadRight = true }, [Key.RightArrow], true },
        { "both ways at once", new PadReading { Connected = true, DPadLeft = true, LeftStick = new Vector2(1f, 0f) }, [], false },
        { "d-pad up, stick down", new PadReading { Connected = true, DPadUp = true, LeftStick = new Vector2(0f, 0.9f) }, [Key.UpArrow, Key.DownArrow], false },
        { "A", new PadReading { Connected = true, A = true }, [Key.Enter], false },
        { "Start", new PadReading { Connected = true, Start = true }, [Key.Escape], false },
        { "Y", new PadReading { Connected = true, Y = true }, [Key.C], false },
    };

    [Theory]
    [MemberData(nameof(Readings))]
    public void A_pad_reads_as_the_keys_and_buttons_the_game_knows(string what, PadReading pad, Key[] keys, bool holdsSecondary)
    {
        var snapshot = new InputSnapshot();
        PadMapping.Apply(pad, snapshot);
        // Runs over each key, not just the expected ones, so an extra key pressed by mistake fails
        // too.
        for (Key k = Key.None + 1; k < Key.Count; k++) Assert.True(keys.Contains(k) == snapshot.IsKeyDown(k), $"{what}: {k}");
        // Pointer 1 goes down with left or right alone; in the row that has both at once they
        // cancel, leaving it up.
        Assert.Equal(holdsSecondary, snapshot.IsPointerDown(1));
        Assert.False(snapshot.IsPointerDown(0), what);
    }

    [Fact]
    public void The_pad_adds_to_the_keyboard_and_never_lets_go_of_what_it_holds()
    {
        var snapshot = new InputSnapshot();
        snapshot.SetKey(Key.Escape, true);
        snapshot.SetPointer(1, true);
        // A connected pad with nothing pressed must leave held input alone.
        PadMapping.Apply(new PadReading { Connected = true }, snapshot);
        Assert.True(snapshot.IsKeyDown(Key.Escape));
        Assert.True(snapshot.IsPointerDown(1));
    }
}

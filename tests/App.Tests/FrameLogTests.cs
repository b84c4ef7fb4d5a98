/*
 * Plays Level1 headless with the scripted player, writes one frame log row after each step, then
 * reads the file back. The host never writes the log itself here: the test passes in the frame
 * number and two fixed times, so the cells can be compared exactly. The level and state cells come
 * from the world as it stands after the step.
 */
using GearRun.Bots;
using GearRun.Engine;

namespace GearRun.App.Tests;

/// <summary>The frame log's rows for a level played from its start to its result.</summary>
[Collection(PlayThroughCollection.Name)]
public sealed class FrameLogTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("gearrun-frame-log-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void A_level_played_to_its_result_logs_a_row_per_frame_with_its_level_and_states_in_order()
    {
        string path = Path.Combine(_folder, "frames.csv");
        HostOptions options = HostOptions.Parse(["--level", "1", "--frame-log", path]);
        Assert.Null(options.Error);
        // The seed is fixed so that the run can be repeated; the last assertion needs this run to
        // end in a win.
        using var host = new HeadlessHost(preferences: new Preferences(new MemoryPreferenceStore()), seed: 25);
        Assert.Null(GameStart.Start(host.World, options, BuildList.Load(ContentFolder.Find(), demo: false, host.World)));
        var player = new ScriptedPlayer(host);
        int frames = 0;
        // The log must be disposed before the file is read, hence the block around the loop.
        using (FrameLog log = FrameLog.Open(options)!)
        {
            // Never stops before the level has ended. After that it stops at the next multiple of
            // 60 or once 2000 frames are reached: a level ending at frame 1234 stops at 1260, one
            // ending at 2500 stops at once. The rows after the result check that the state stays
            // as it was.
            while (player.LevelsEnded == 0 || frames < 2000)
            {
                player.Step();
                frames++;
                // Times go in as seconds and come out as milliseconds with three decimals: 0.0166
                // becomes 16.600.
                log.Write(frames, 0.0166, 0.004, host.World);
                Assert.True(frames < 60 * 120, "the level never ended");
                if (player.LevelsEnded > 0 && frames % 60 == 0) break;
            }
        }

        string[] lines = File.ReadAllLines(path);
        Assert.Equal(FrameLog.Header, lines[0]);
        Assert.Equal(frames + 1, lines.Length);
        var states = new List<string>();
        for (int i = 1; i < lines.Length; i++)
        {
            string[] cells = lines[i].Split(',');
            Assert.Equal(6, cells.Length);
            Assert.Equal(i.ToString(), cells[0]);
            Assert.Equal("16.600", cells[1]);
            Assert.Equal("4.000", cells[2]);
            Assert.Equal("1", cells[3]);
            Assert.Equal("Level1", cells[4]);
            // Keeps only changes of state, so run, run, fight becomes run, fight. Falling back to
            // an earlier state would add an entry and fail the comparison.
            if (states.Count == 0 || states[^1] != cells[5]) states.Add(cells[5]);
        }
        // The scripted player taps at once, so the run starts on the first frame; the fight comes before the result.
        Assert.Equal(["run", "fight", "won"], states);
    }

    [Theory]
    [InlineData("--headless", "--frame-log", "f.csv")]
    public void The_frame_log_is_for_the_window(params string[] args) => Assert.NotNull(HostOptions.Parse(args).Error);
}

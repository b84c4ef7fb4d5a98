using System.Numerics;
using GearRun.Bots;
using GearRun.Engine;
using GearRun.Game.Track;
using GearRun.Game.Tests.Levels;
using GearRun.Libs.Animation;
using GearRun.Libs.Entities;
using GearRun.Tests.Shared.Content;

namespace GearRun.Game.Tests.Bot;

/// <summary>The skill model's rules: a perfect hand is the good bot itself, a hand is as late and as far astray as its skill says, and more error never helps.</summary>
public sealed class BotSkillTests
{
    /// <summary>
    /// 150 m of straight track 8 m wide: gear in rows along the lanes, each row with a barrier a few metres past its
    /// end in the same lane, so a runner that keeps to the gear's line turns out of the barrier's way in time and one
    /// that strays meets it, or misses the gear.
    /// </summary>
    private const string Slalom = """
        // A slalom: gear rows along the lanes, a barrier past the end of each.
        { "objects": [
          { "name": "LevelManager", "components": [{ "type": "LevelManagerV2" }] },
          { "template": "templates/level/Sun.template.json" },
          { "template": "templates/level/Camera.template.json" },
          { "template": "templates/level/FallBelow.template.json" },
          { "name": "Track", "components": [{ "type": "TrackWidth", "settings": { "halfWidth": 4 } }],
            "children": [
              { "template": "templates/track/Road.template.json", "transform": { "position": [0, 0, -15], "scale": [1, 1, 215] } },
              { "template": "templates/track/Start.template.json" },
              { "template": "templates/gear/rows/ArmourRow.template.json", "transform": { "position": [-2, 0, 15] } },
              { "template": "templates/obstacles/Barrier.template.json", "transform": { "position": [-2, 0, 32] } },
              { "template": "templates/gear/rows/LimbRow.template.json", "transform": { "position": [2, 0, 35] } },
              { "template": "templates/obstacles/Barrier.template.json", "transform": { "position": [2, 0, 52] } },
              { "template": "templates/gear/rows/TrimRow.template.json", "transform": { "position": [-2, 0, 55] } },
              { "template": "templates/obstacles/Barrier.template.json", "transform": { "position": [-2, 0, 72] } },
              { "template": "templates/gear/rows/OuterRow.template.json", "transform": { "position": [2, 0, 75] } },
              { "template": "templates/obstacles/Barrier.template.json", "transform": { "position": [2, 0, 92] } },
              { "template": "templates/gear/rows/ShowRow.template.json", "transform": { "position": [-2, 0, 95] } },
              { "template": "templates/obstacles/Barrier.template.json", "transform": { "position": [-2, 0, 112] } },
              { "template": "templates/gear/rows/LimbRow.template.json", "transform": { "position": [2, 0, 115] } },
              { "template": "templates/obstacles/Barrier.template.json", "transform": { "position": [2, 0, 132] } },
              { "template": "templates/track/Finish.template.json", "transform": { "position": [0, 0, 150] } },
              { "template": "templates/fight/Arena.template.json", "transform": { "position": [0, 0, 175] } },
              { "template": "templates/track/End.template.json", "transform": { "position": [0, 0, 195] } }
            ] },
          { "template": "templates/Player.template.json" },
          { "template": "templates/Hud.template.json" }
        ] }
        """;

    private static readonly ContentRegistry Registry =
        ContentRegistry.FromAssemblies(typeof(TrackWidth).Assembly, typeof(Pickable).Assembly, typeof(FAnimator).Assembly);

    private static BotRun Play(string level, int seed, BotSkill? skill)
    {
        using HeadlessHost host = ShippedLevels.Load(level, seed);
        return new LevelBot(host, BotStyle.Good, seed, skill).Play(level);
    }

    [Fact]
    public void A_perfect_hand_plays_the_good_bots_own_run()
    {
        BotRun good = Play("Level2", 3, skill: null);
        Assert.Equal(good, Play("Level2", 3, BotSkill.Grades[0]));
        Assert.Equal(good, Play("Level2", 3, new BotSkill("unhurried", 0f, 0f)));
        // and the seam is there: a hand that is anything but perfect plays another run
        Assert.NotEqual(good, Play("Level2", 3, new BotSkill("a frame late", 1f / 60f, 0f)));
    }

    [Fact]
    public void The_grades_go_from_perfect_to_careless_each_later_and_further_astray_than_the_last()
    {
        Assert.True(BotSkill.Grades[0].IsPerfect);
        for (int i = 1; i < BotSkill.Grades.Count; i++)
        {
            Assert.True(BotSkill.Grades[i].ReactionDelay > BotSkill.Grades[i - 1].ReactionDelay, BotSkill.Grades[i].Name);
            Assert.True(BotSkill.Grades[i].SteeringError > BotSkill.Grades[i - 1].SteeringError, BotSkill.Grades[i].Name);
        }
    }

    [Fact]
    public void More_error_never_helps_on_a_fixture_level()
    {
        using var content = new ContentCopy(LevelFolder.GameContent());
        content.Write("scenes/Slalom.scene.json", Slalom);
        var library = new ContentLibrary(content.Root, Registry);
        int[] seeds = [1, 2, 3, 4];
        var worn = new List<(BotSkill Skill, int Worn, int Won)>();
        foreach (BotSkill skill in BotSkill.Grades)
        {
            int wornAtLine = 0, won = 0;
            foreach (int seed in seeds)
            {
                using var host = new HeadlessHost(seed: seed);
                library.Settings.ApplyTo(host.World);
                host.Load(library.Scene("scenes/Slalom.scene.json"));
                host.Step(5);
                BotRun run = new LevelBot(host, BotStyle.Good, seed, skill).Play("Slalom");
                wornAtLine += Math.Max(0, run.WornAtLine);
                if (run.Outcome == BotOutcome.Won) won++;
            }
            worn.Add((skill, wornAtLine, won));
        }
        string table = string.Join(", ", worn.Select(w => $"{w.Skill.Name} {w.Worn} worn, {w.Won} won"));
        for (int i = 1; i < worn.Count; i++)
        {
            // The good bot's line is not the best line for gear to the piece, so a finger a little astray may touch
            // one more piece by chance; it never comes out of the slalom better dressed than that.
            Assert.True(worn[i].Worn <= worn[i - 1].Worn + 2, table);
            Assert.True(worn[i].Won <= worn[i - 1].Won, table);
        }
        Assert.True(worn[^1].Worn < worn[0].Worn / 2, table);
    }

    /// <summary>A runner standing at the origin, facing along the track, for the hand to steer.</summary>
    private static (HeadlessHost Host, Transform Runner) Standing()
    {
        Transform runner = null!;
        var host = new HeadlessHost();
        host.Load("Hand", scene => runner = new SceneObject("Runner", scene).Transform);
        return (host, runner);
    }

    private static SeenThing Box(SightKind kind, float left, float right, float near, float far) =>
        new() { Kind = kind, Left = left, Right = right, Near = near, Far = far };

    [Fact]
    public void The_hand_steers_for_the_path_chosen_a_reaction_ago()
    {
        var (host, runner) = Standing();
        using (host)
        {
            var planner = new BotPlanner(BotStyle.Good, new Random(1));
            var hand = new BotHand(new BotSkill("late", 0.1f, 0f), 1f / 60f, seed: 1);
            var road = new List<SeenThing> { Box(SightKind.Ground, -4f, 4f, -1f, 50f) };
            var blocked = new List<SeenThing>(road) { Box(SightKind.Hazard, -1.5f, 1.5f, 4f, 4.6f) };
            var aims = new List<float>();
            for (int frame = 0; frame < 12; frame++)
            {
                // The road is clear for three frames; then a barrier dead ahead, and the eye turns out at once.
                float line = planner.Line(frame < 3 ? road : blocked, -9f, 9f, sidePerMetre: 1f, ahead: 2);
                if (frame == 3) Assert.True(MathF.Abs(line) > 1f, $"the eye keeps on at {line}");
                aims.Add(hand.Aim(runner, line, 2f, planner));
            }
            // Six frames (0.1 s) late, and not a frame more.
            for (int frame = 0; frame < 9; frame++) Assert.True(MathF.Abs(aims[frame]) < 0.1f, $"frame {frame}: {string.Join(" ", aims)}");
            Assert.True(MathF.Abs(aims[9]) > 1f, string.Join(" ", aims));
        }
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(1.5f)]
    public void The_finger_strays_as_far_as_the_skill_says_around_the_chosen_line(float error)
    {
        var (host, runner) = Standing();
        using (host)
        {
            var hand = new BotHand(new BotSkill("astray", 0f, error), 1f / 60f, seed: 5);
            var planner = new BotPlanner(BotStyle.Good, new Random(1));
            double sum = 0, squares = 0;
            const int frames = 60 * 600;
            for (int i = 0; i < frames; i++)
            {
                float stray = hand.Aim(runner, 1f, 2f, planner) - 1f;
                sum += stray;
                squares += stray * stray;
            }
            double mean = sum / frames, spread = Math.Sqrt(squares / frames - mean * mean);
            Assert.InRange(mean, -0.15 * error - 1e-6, 0.15 * error + 1e-6);
            Assert.InRange(spread, 0.85 * error - 1e-6, 1.15 * error + 1e-6);
        }
    }
}

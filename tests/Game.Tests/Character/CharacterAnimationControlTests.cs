using System.Numerics;
using GearRun.Engine;
using GearRun.Game.Character;
using GearRun.Game.Levels;
using GearRun.Game.Movement;
using GearRun.Libs.Animation;

namespace GearRun.Game.Tests.Character;

public class CharacterAnimationControlTests
{
    private static MotionClip Clip(string name) => new() { Name = name, Length = 1f, Loop = true };

    private sealed class Rig : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public readonly MotionClip Idle = Clip("Idle"), Run = Clip("Run"), Low = Clip("Low"), Mid = Clip("Mid"), High = Clip("High");
        public CharacterAnimationControl Control = null!;
        public FAnimator Animator = null!;
        public StrengthUI Gauge = null!;
        public UiLabel Word = null!;

        public Rig()
        {
            Host.Load("Rig", s =>
            {
                var player = new SceneObject("Player", s);
                player.AddComponent<RigidBody>().UseGravity = false;
                player.AddComponent<RunnerCharacterControl>();
                var canvas = new SceneObject("Gauge", s);
                canvas.Transform.SetParent(player.Transform, false);
                canvas.AddComponent<UiCanvas>().Mode = CanvasMode.World;
                Word = canvas.AddComponent<UiLabel>();
                Gauge = player.AddComponent<StrengthUI>().With("_StrenghtStateTMP", Word);
                var body = new SceneObject("Body", s);
                body.Transform.SetParent(player.Transform, false);
                body.AddComponent<BoneAnimator>();
                Animator = body.AddComponent<FAnimator>();
                Control = player.AddComponent<CharacterAnimationControl>()
                    .With("idleClip", Idle).With("runClip", Run)
                    .With("_LowPowerClip", Low).With("_MidPowerClip", Mid).With("_HighPowerClip", High);
            });
            Host.Step(3);
        }

        public MotionClip? Current => Animator.CurrentState?.Clip?.Clip;

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void The_character_idles_from_the_start_and_runs_after_the_first_tap()
    {
        using var rig = new Rig();
        Assert.Same(rig.Idle, rig.Current);
        rig.Host.Tap(new Vector2(500, 900));
        rig.Host.Step();
        Assert.Same(rig.Run, rig.Current);
    }

    [Theory]
    [InlineData(new[] { 0.7f }, PlayerPowerState.Mid, "NORMAL")]
    [InlineData(new[] { 0.71f }, PlayerPowerState.High, "STRONG")]
    [InlineData(new[] { 0.5f, 0.2f }, PlayerPowerState.Low, "WEAK")]
    [InlineData(new[] { 0.9f, 0.3f }, PlayerPowerState.Mid, "NORMAL")]
    public void The_power_state_follows_the_health_fraction_and_cuts_to_its_run_loop(float[] fractions, PlayerPowerState state, string word)
    {
        using var rig = new Rig();
        foreach (float f in fractions) rig.Control.ManagePowerState(f);
        rig.Host.Step();
        Assert.Equal(state, rig.Control.PowerState);
        Assert.Equal(word, rig.Word.Text);
        MotionClip expected = state switch { PlayerPowerState.High => rig.High, PlayerPowerState.Mid => rig.Mid, _ => rig.Low };
        Assert.Same(expected, rig.Control.CurrentRunClip);
        Assert.Same(expected, rig.Current);
    }

    [Fact]
    public void A_repeated_value_in_the_same_band_changes_nothing()
    {
        using var rig = new Rig();
        rig.Control.ManagePowerState(0.5f);
        rig.Host.Step();
        rig.Animator.Play(rig.Idle, 0f, null, true, 1f);
        rig.Host.Step();
        rig.Control.ManagePowerState(0.6f);
        rig.Host.Step();
        Assert.Same(rig.Idle, rig.Current); // no new play was made
    }
}

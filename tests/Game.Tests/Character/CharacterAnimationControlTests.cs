/*
 * Checks which motion clip CharacterAnimationControl shows as the runner starts, changes power
 * band, makes a gesture or falls. Each test builds a Rig, a small headless scene whose clips are
 * distinct objects, so comparing the animator's current clip by reference tells exactly which one
 * was chosen. A test calls the control, steps the host so that the animator can take up the
 * change, and then reads Rig.Current.
 */
using System.Numerics;
using GearRun.Engine;
using GearRun.Game.Character;
using GearRun.Game.Levels;
using GearRun.Game.Movement;
using GearRun.Libs.Animation;

namespace GearRun.Game.Tests.Character;

public class CharacterAnimationControlTests
{
    /// <summary>
    /// A second long, which is more than any gesture time tested below, so a return to the run loop
    /// cannot come from the clip reaching its end.
    /// </summary>
    private static MotionClip Clip(string name) => new() { Name = name, Length = 1f, Loop = true };

    private sealed class Rig : IDisposable
    {
        /// <summary>
        /// Shared by reference with the control through its settings; a copy would defeat the
        /// Assert.Same checks.
        /// </summary>
        public readonly HeadlessHost Host = new HeadlessHost().WithGameLayers();
        public readonly MotionClip Idle = Clip("Idle"), Run = Clip("Run"), Low = Clip("Low"), Mid = Clip("Mid"), High = Clip("High");
        public readonly MotionClip Punch = Clip("Punch"), PowerUp = Clip("PowerUp"), Strong = Clip("Strong"), Fall = Clip("Fall");
        public CharacterAnimationControl Control = null!;
        public FAnimator Animator = null!;
        public StrengthUI Gauge = null!;
        public UiLabel Word = null!;

        public Rig()
        {
            Host.Load("Rig", s =>
            {
                var player = new SceneObject("Player", s);
                // There is no ground in this scene, so gravity is off to keep the player from
                // dropping.
                player.AddComponent<RigidBody>().UseGravity = false;
                player.AddComponent<RunnerCharacterControl>();
                var canvas = new SceneObject("Gauge", s);
                canvas.Transform.SetParent(player.Transform, false);
                canvas.AddComponent<UiCanvas>().Mode = CanvasMode.World;
                Word = canvas.AddComponent<UiLabel>();
                // The label is handed to StrengthUI so that the tests can read the power word
                // shown to the player.
                Gauge = player.AddComponent<StrengthUI>().With("_StrenghtStateTMP", Word);
                var body = new SceneObject("Body", s);
                body.Transform.SetParent(player.Transform, false);
                body.AddComponent<BoneAnimator>();
                Animator = body.AddComponent<FAnimator>();
                // Settings go in while the scene is being built, before the first frame is
                // stepped, so the idle clip is already there when the character starts.
                Control = player.AddComponent<CharacterAnimationControl>()
                    .With("idleClip", Idle).With("runClip", Run)
                    .With("_LowPowerClip", Low).With("_MidPowerClip", Mid).With("_HighPowerClip", High)
                    .With("wallPunchClip", Punch).With("powerUpClip", PowerUp).With("_PowerUpClip", Strong).With("_FallClip", Fall);
            });
            Host.Step(3);
        }

        /// <summary>
        /// Null while the animator has no state or the state carries no clip.
        /// </summary>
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

    /// <summary>
    /// The rows pin the band edges: 0.7 and 0.3 both still count as Mid, 0.71 is High and 0.2 is
    /// Low. The two-value rows reach their band from another one, for example 0.5 (Mid) and then
    /// 0.2 (Low), so a real change of state is tested.
    /// </summary>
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
        // The idle clip is forced on as a marker. Both 0.5 and 0.6 lie in Mid, so if the second
        // value started the run loop again, Mid would replace the marker.
        rig.Animator.Play(rig.Idle, 0f, null, true, 1f);
        rig.Host.Step();
        rig.Control.ManagePowerState(0.6f);
        rig.Host.Step();
        Assert.Same(rig.Idle, rig.Current); // no new play was made
    }

    public enum Gesture { Punch, PowerUp, Strong }

    [Theory]
    [InlineData(Gesture.Punch, 0.15f)]
    [InlineData(Gesture.PowerUp, 0.15f)]
    [InlineData(Gesture.Strong, 0.3f)]
    public void A_gesture_cuts_in_at_once_and_returns_to_the_run_loop_after_its_time(Gesture gesture, float seconds)
    {
        using var rig = new Rig();
        // Puts the control in the Mid band first, so the loop to return to is known to be the Mid
        // clip.
        rig.Control.ManagePowerState(0.5f);
        rig.Host.Step();
        Action play = gesture switch
        {
            Gesture.Punch => rig.Control.PlayPunchAnimation,
            Gesture.PowerUp => rig.Control.PlayPowerUpAnimation,
            _ => rig.Control.PlayStrongGestureAnimation,
        };
        MotionClip clip = gesture switch { Gesture.Punch => rig.Punch, Gesture.PowerUp => rig.PowerUp, _ => rig.Strong };

        play();
        // Read before the next step, so the measured time includes the frame in which the gesture
        // first shows.
        float start = rig.Host.World.Time.TimeSinceStart;
        rig.Host.Step();
        Assert.Same(clip, rig.Current);
        rig.Host.RunUntil(() => rig.Current != clip, 60, "the way back to the run loop");
        // The return is noticed only on whole frames, hence a tolerance of two frames above the
        // nominal time and none below it.
        Assert.InRange(rig.Host.World.Time.TimeSinceStart - start, seconds, seconds + 2 * rig.Host.Delta);
        Assert.Same(rig.Mid, rig.Current);
    }

    [Fact]
    public void A_gesture_is_refused_while_a_punch_shows_and_the_fall_plays_whatever_shows()
    {
        using var rig = new Rig();
        rig.Control.PlayPunchAnimation();
        rig.Control.PlayStrongGestureAnimation();
        rig.Host.Step();
        Assert.Same(rig.Punch, rig.Current);
        // The refused call must not raise the flag either, or the control would claim a gesture
        // that is not showing.
        Assert.False(rig.Control.IsPlayingStrongGestureAnim);
        // The punch is still showing here, so this proves that the fall overrides a gesture that
        // blocks the others.
        rig.Control.PlayFallAnimation();
        rig.Host.Step();
        Assert.Same(rig.Fall, rig.Current);
    }
}

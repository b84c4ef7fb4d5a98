using GearRun.Engine;

namespace GearRun.Game.Audio;

/// <summary>
/// The game's sound effects by name. From any component: <c>Sfx.Play(this, Sfx.Coin)</c>. Silent where there is no
/// audio device, and capped, so calling it from every brick of a wall is fine.
/// </summary>
public static class Sfx
{
    public const string Pickup = "pickup";
    public const string KnockOff = "knock-off";
    public const string Jump = "jump";
    public const string Landing = "landing";
    public const string Punch = "punch";
    public const string BrickBurst = "brick-burst";
    public const string FightHit = "fight-hit";
    public const string Coin = "coin";
    public const string Win = "win";
    public const string Lose = "lose";
    public const string Button = "button";

    public static void Play(Component from, string name, float volume = 1f) => from.World.GetSystem<AudioSystem>().Play(name, volume);
}

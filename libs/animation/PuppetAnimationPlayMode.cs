namespace GearRun.Libs.Animation;

/// <summary>How a state is played on the animator component directly.</summary>
public enum PuppetAnimationPlayMode
{
    Play = 0,
    PlayInFixedTime = 1,
    CrossFade = 2,
    CrossFadeInFixedTime = 3,
}

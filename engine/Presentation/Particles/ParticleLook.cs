namespace GearRun.Engine;

/// <summary>What one particle looks like on screen; every look faces the camera.</summary>
public enum ParticleLook
{
    /// <summary>A soft round puff: dust, smoke, glow.</summary>
    Disc = 0,

    /// <summary>A hard-edged square that turns about its centre and flutters as it spins: confetti, chips.</summary>
    Square = 1,

    /// <summary>A round-ended streak drawn along the way it moves, longer the faster it goes: sparks, droplets.</summary>
    Streak = 2,
}

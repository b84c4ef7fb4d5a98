namespace GearRun.Game.Track;

/// <summary>Where a <see cref="TrackFit"/> part goes across the track.</summary>
public enum TrackFitPlace
{
    /// <summary>Spans the track: its width (x scale) becomes the track's width plus the margin on each side.</summary>
    Across,

    /// <summary>Its centre sits the margin beyond the left edge.</summary>
    Left,

    /// <summary>Its centre sits the margin beyond the right edge.</summary>
    Right,
}

namespace GearRun.Editor;

/// <summary>What the level maker asked of the host this frame, beyond editing: the host plays or proves the level.</summary>
public enum EditorRequest
{
    None,
    /// <summary>Play the level as edited from its start.</summary>
    PlayFromStart,
    /// <summary>Play the level as edited with the runner placed where the camera looks on the track.</summary>
    PlayFromHere,
    /// <summary>Run the good and the bad bot on the level as edited, headless, and show who won.</summary>
    Prove,
    /// <summary>The balance report of the level as edited: the good bot's wins at each graded skill.</summary>
    Balance,
}

namespace GearRun.Editor;

/// <summary>What the pointer or the keyboard is in the middle of.</summary>
public enum EditorMode
{
    Idle,
    /// <summary>A template dragged from the palette; let go over the view, it is placed.</summary>
    PlacingTemplate,
    /// <summary>A piece dragged in the view; let go, it is moved.</summary>
    MovingPiece,
    Orbiting,
    Panning,
    /// <summary>Typing a value into an settings row.</summary>
    Typing,
    /// <summary>The file changed on disk and a save waits for the level maker's answer.</summary>
    AskingToOverwrite,
}

namespace GearRun.Engine;

/// <summary>
/// What to draw this frame, rebuilt by the <see cref="PresentationSystem"/> after the after-all-updates calls and
/// read by the host while drawing: the cameras, the scene's light, the meshes that some camera can see, the live
/// particles, and the widgets in draw order with their text runs. Plain data; nothing here knows the host.
/// The spans are valid until the next frame's rebuild.
/// </summary>
public sealed class DrawList
{
    internal readonly DrawBuffer<CameraView> CameraBuffer = new();
    internal readonly DrawBuffer<MeshDraw> MeshBuffer = new();
    internal readonly DrawBuffer<ParticleDraw> ParticleBuffer = new();
    internal readonly DrawBuffer<UiDraw> UiBuffer = new();
    internal readonly DrawBuffer<TextRun> TextRunBuffer = new();

    /// <summary>The frame the list was built in.</summary>
    public int Frame { get; internal set; } = -1;

    public int ScreenWidth { get; internal set; }
    public int ScreenHeight { get; internal set; }

    public LightingSettings Lighting { get; internal set; } = LightingSettings.Default;

    /// <summary>Enabled cameras, the main one first.</summary>
    public ReadOnlySpan<CameraView> Cameras => CameraBuffer.Span;

    public ReadOnlySpan<MeshDraw> Meshes => MeshBuffer.Span;

    public ReadOnlySpan<ParticleDraw> Particles => ParticleBuffer.Span;

    /// <summary>Widgets of world canvases, then of screen canvases; later items on top.</summary>
    public ReadOnlySpan<UiDraw> Ui => UiBuffer.Span;

    public ReadOnlySpan<TextRun> TextRuns => TextRunBuffer.Span;

    internal void Clear()
    {
        CameraBuffer.Clear();
        MeshBuffer.Clear();
        ParticleBuffer.Clear();
        UiBuffer.Clear();
        TextRunBuffer.Clear();
    }
}

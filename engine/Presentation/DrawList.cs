namespace GearRun.Engine;

/// <summary>
/// What to draw this frame, rebuilt by the <see cref="PresentationSystem"/> after the after-all-updates calls and
/// read by the host while drawing: the cameras, the scene's light, the meshes that some camera can see, the live
/// particles, and the widgets in draw order with their text runs. Plain data; nothing here knows the host.
/// Filled from the frame's pass on the first read, so a host that never reads it never pays for it. The spans are
/// valid until the next frame's rebuild.
/// </summary>
public sealed class DrawList
{
    private readonly PresentationSystem? _owner;
    private int _frame = -1;
    private int _screenWidth, _screenHeight;
    private LightingSettings _lighting = LightingSettings.Default;

    internal DrawList(PresentationSystem? owner = null) => _owner = owner;

    internal readonly DrawBuffer<CameraView> CameraBuffer = new();
    internal readonly DrawBuffer<MeshDraw> MeshBuffer = new();
    internal readonly DrawBuffer<ParticleDraw> ParticleBuffer = new();
    internal readonly DrawBuffer<UiDraw> UiBuffer = new();
    internal readonly DrawBuffer<TextRun> TextRunBuffer = new();

    /// <summary>The frame the list was built in.</summary>
    public int Frame
    {
        get { _owner?.Fill(this); return _frame; }
        internal set => _frame = value;
    }

    public int ScreenWidth
    {
        get { _owner?.Fill(this); return _screenWidth; }
        internal set => _screenWidth = value;
    }

    public int ScreenHeight
    {
        get { _owner?.Fill(this); return _screenHeight; }
        internal set => _screenHeight = value;
    }

    public LightingSettings Lighting
    {
        get { _owner?.Fill(this); return _lighting; }
        internal set => _lighting = value;
    }

    /// <summary>Enabled cameras, the main one first.</summary>
    public ReadOnlySpan<CameraView> Cameras => Filled.CameraBuffer.Span;

    public ReadOnlySpan<MeshDraw> Meshes => Filled.MeshBuffer.Span;

    public ReadOnlySpan<ParticleDraw> Particles => Filled.ParticleBuffer.Span;

    /// <summary>Widgets of world canvases, then of screen canvases; later items on top.</summary>
    public ReadOnlySpan<UiDraw> Ui => Filled.UiBuffer.Span;

    public ReadOnlySpan<TextRun> TextRuns => Filled.TextRunBuffer.Span;

    private DrawList Filled
    {
        get
        {
            _owner?.Fill(this);
            return this;
        }
    }

    internal void Clear()
    {
        CameraBuffer.Clear();
        MeshBuffer.Clear();
        ParticleBuffer.Clear();
        UiBuffer.Clear();
        TextRunBuffer.Clear();
    }
}

using GearRun.Editor;
using GearRun.Engine;
using Raylib_cs;

namespace GearRun.App;

/// <summary>
/// The palette's pictures: each template drawn on its stage by the game's renderer (as <c>--template-pictures</c>
/// draws them), made when its kind is first shown, a few a frame so the window never stalls.
/// </summary>
internal sealed class PaletteTiles : IDisposable
{
    private const int Pixels = 128;
    private const int PerFrame = 3;

    private readonly ContentLibrary _library;
    private readonly SceneRenderer _renderer;
    private readonly Dictionary<string, RenderTexture2D> _made = new(StringComparer.Ordinal);
    private readonly HashSet<string> _failed = new(StringComparer.Ordinal);
    private readonly Queue<PaletteEntry> _wanted = new();
    private readonly HashSet<string> _queued = new(StringComparer.Ordinal);

    public PaletteTiles(ContentLibrary library, SceneRenderer renderer)
    {
        _library = library;
        _renderer = renderer;
    }

    /// <summary>The picture of a template, or null while it is not made yet (it is then asked for).</summary>
    public Texture2D? Get(PaletteEntry entry)
    {
        if (_made.TryGetValue(entry.Path, out RenderTexture2D target)) return target.Texture;
        if (!_failed.Contains(entry.Path) && _queued.Add(entry.Path)) _wanted.Enqueue(entry);
        return null;
    }

    /// <summary>Makes a few of the pictures asked for; the world that was current stays current.</summary>
    public void MakeSome()
    {
        World? current = World.Current;
        for (int i = 0; i < PerFrame && _wanted.Count > 0; i++)
        {
            PaletteEntry entry = _wanted.Dequeue();
            try
            {
                using var stage = new TemplateStage(_library, entry.Path, Pixels);
                RenderTexture2D target = Raylib.LoadRenderTexture(Pixels, Pixels);
                PresentationSystem presentation = stage.World.GetSystem<PresentationSystem>();
                _renderer.Grow(presentation.RendererCount);
                Raylib.BeginTextureMode(target);
                _renderer.Draw(presentation.DrawList, Pixels, Pixels);
                Raylib.EndTextureMode();
                Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
                _made[entry.Path] = target;
            }
            catch (ContentException)
            {
                _failed.Add(entry.Path);
            }
        }
        current?.MakeCurrent();
    }

    public void Dispose()
    {
        foreach (RenderTexture2D target in _made.Values) Raylib.UnloadRenderTexture(target);
        _made.Clear();
    }
}

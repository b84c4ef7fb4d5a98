using GearRun.Engine;
using GearRun.Editor;

namespace GearRun.App;

/// <summary>
/// The level as edited, played in the editor's window as the game plays it (letterboxed, the game's own HUD): from
/// its start, or with the runner (and the camera behind it) carried to a place along the track. Its content is the
/// editor's, unsaved edits included, and it keeps no progress: its preferences live only in memory.
/// </summary>
internal sealed class EditorPlay : IDisposable
{
    private readonly ContentLibrary _library;
    private readonly string _path;

    private EditorPlay(ContentLibrary library, string path, World world, WindowFrame frame)
    {
        _library = library;
        _path = path;
        World = world;
        Frame = frame;
    }

    public World World { get; }

    public WindowFrame Frame { get; }

    /// <summary>Loads the level; null with the loader's words in <paramref name="problem"/> when it does not load.</summary>
    public static EditorPlay? Start(string contentRoot, ContentRegistry registry, string path, byte[] bytes, float? fromZ, out string? problem)
    {
        var library = new ContentLibrary(contentRoot, registry);
        library.SetUnsaved(path, bytes);
        var frame = new WindowFrame(contentRoot);
        var world = new World(new SystemClock(), frame.Input, new Log(new ConsoleLogSink()), new Preferences(new MemoryPreferenceStore()), Environment.TickCount);
        try
        {
            library.Settings.ApplyTo(world);
            var scenes = new List<ISceneSource>();
            int index = -1;
            foreach (ContentScene scene in library.LoadBuildList())
            {
                if (scene.Path == path) index = scenes.Count;
                scenes.Add(scene);
            }
            world.Scenes.SetBuildList(scenes);
            world.MakeCurrent();
            if (index >= 0) world.Scenes.LoadNow(index);
            else world.Scenes.LoadNow(library.Scene(path));
            frame.Attach(world);
            var play = new EditorPlay(library, path, world, frame);
            if (fromZ is float z) play.CarryTo(z);
            problem = null;
            return play;
        }
        catch (ContentException e)
        {
            problem = e.OneLine;
            world.Dispose();
            frame.Dispose();
            return null;
        }
    }

    private void CarryTo(float z)
    {
        World.Step(1f / 60f);
        PlayFromHere.Carry(World, z);
    }

    public void Step() => Frame.Frame(World);

    public void Dispose()
    {
        _library.SetUnsaved(_path, null);
        World.Dispose();
        Frame.Dispose();
    }
}

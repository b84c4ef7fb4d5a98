/*
 * Turns palette entries into PNG files through a real window's graphics context. Run opens the
 * window, then shares one renderer and one square target across the entries, while each entry gets
 * its own stage, disposed before the next is made. Draw renders a stage's draw list into that
 * target and reads the pixels back to a file. An entry that does not load or cannot be written is
 * counted and reported, and the loop goes on.
 */
using GearRun.Editor;
using GearRun.Engine;
using Raylib_cs;

namespace GearRun.App;

/// <summary>
/// <c>--template-pictures DIR</c>: draws every template a level places (the editor's palette) on its own, as the game
/// draws it, to <c>DIR/&lt;TemplateName&gt;.png</c>. The editor's palette shows the same pictures, and the content
/// guide's catalogue is made from them.
/// </summary>
internal static class TemplatePictures
{
    public const int Pixels = 256;

    /// <summary>
    /// Returns 2 without a content folder, 1 when the window does not open or a picture failed,
    /// else 0: with 10 entries and 1 failure, 9 are written and the result is 1.
    /// </summary>
    public static int Run(string folder, string? contentRoot, TextWriter output)
    {
        if (contentRoot == null)
        {
            output.WriteLine("GearRun: --template-pictures needs the content folder, and none was found");
            return 2;
        }
        // Comes before the library is made, because Open also sets SpriteAsset.PaintWhenLoaded and
        // the render texture needs its graphics context.
        if (!DisplayCheck.HasDisplay() || !WindowHost.Open())
        {
            output.WriteLine("GearRun: --template-pictures draws through the window, and it could not be opened (is there a display?)");
            return 1;
        }
        try
        {
            var library = new ContentLibrary(contentRoot, ContentRegistry.FromAssemblies(BuildList.ProjectAssemblies()));
            using var renderer = new SceneRenderer();
            RenderTexture2D target = Raylib.LoadRenderTexture(Pixels, Pixels);
            int written = 0, failed = 0;
            foreach (PaletteEntry entry in Palette.Read(contentRoot))
            {
                string file = Path.Combine(Path.GetFullPath(folder), entry.Name + ".png");
                try
                {
                    using var stage = new TemplateStage(library, entry.Path, Pixels);
                    if (Draw(renderer, target, stage.World, file)) written++;
                    else
                    {
                        failed++;
                        output.WriteLine($"GearRun: the picture of {entry.Path} could not be written to {file}");
                    }
                }
                catch (ContentException e)
                {
                    // Only content errors are survived here; another exception ends the loop, and
                    // the window is still closed.
                    failed++;
                    output.WriteLine($"GearRun: {entry.Path} does not load, so it has no picture: {e.OneLine}");
                }
            }
            Raylib.UnloadRenderTexture(target);
            output.WriteLine($"GearRun: {written} template pictures written to {Path.GetFullPath(folder)}" + (failed > 0 ? $", {failed} failed" : ""));
            return failed > 0 ? 1 : 0;
        }
        finally
        {
            // The renderer's using ends with the try block, so it is disposed while the graphics
            // context still exists.
            Raylib.CloseWindow();
        }
    }

    /// <summary>The stage's last frame into the target, written as a PNG.</summary>
    public static bool Draw(SceneRenderer renderer, RenderTexture2D target, World world, string file)
    {
        PresentationSystem presentation = world.GetSystem<PresentationSystem>();
        renderer.Grow(presentation.RendererCount);
        Raylib.BeginTextureMode(target);
        renderer.Draw(presentation.DrawList, target.Texture.Width, target.Texture.Height);
        Raylib.EndTextureMode();
        Image image = Raylib.LoadImageFromTexture(target.Texture);
        // A render texture reads back bottom row first; without the flip the PNG would be upside
        // down.
        Raylib.ImageFlipVertical(ref image);
        bool saved = Raylib.ExportImage(image, file);
        Raylib.UnloadImage(image);
        return saved;
    }
}

/*
 * Runs the level editor as a window of its own, from finding the level to closing the window, and
 * returns a result code. The level's path is settled and the display asked before the window
 * opens; the editor and its painter are built only after that. A pass of the loop either steps a
 * play session or runs one editor frame: typed characters, the editor's own frame, results of
 * finished bot runs, the editor's request, then drawing. Play, proof and balance all work from the
 * document's bytes in memory, so they see edits that are not on disk.
 */
using GearRun.Bots;
using GearRun.Editor;
using GearRun.Engine;
using Raylib_cs;

namespace GearRun.App;

/// <summary>
/// <c>--edit N</c> and <c>--edit new NAME</c>: the level editor in a window of its own shape (wide, resizable). The
/// window's mouse and keys go to the <see cref="LevelEditor"/> unchanged (no letterbox); F5 and F6 play the level
/// as edited in the same window and F4 comes back to the editor at the same view; F7 proves it with both bots
/// and F8 gives its balance report, headless on spare cores while editing goes on. Nothing is saved unless asked; edits still unsaved when the window closes
/// are kept beside the level as <c>&lt;file&gt;.unsaved.bak</c>, so closing never loses them.
/// </summary>
internal static class EditorHost
{
    public const int Width = 1440, Height = 900;
    private const string Title = "GearRun level editor";

    /// <summary>
    /// Returns 2 when the content folder or the level is wrong, 1 when the window cannot open or
    /// the screenshot cannot be written, and 0 otherwise.
    /// </summary>
    public static int Run(HostOptions options, TextWriter output, TextWriter errors)
    {
        string? contentRoot = ContentFolder.Find();
        if (contentRoot == null)
        {
            errors.WriteLine("GearRun: --edit needs the content folder, and none was found");
            return 2;
        }
        string? path;
        // A new level's name wins over a level number. Without a name the number must be set,
        // because its value is read below without a check.
        if (options.EditNewName is string name)
        {
            // Create answers with the problem as text, so null means the level was made.
            if (NewLevel.Create(contentRoot, name) is string problem)
            {
                errors.WriteLine(HostOptions.MistakeLine("--edit new: " + problem));
                return 2;
            }
            path = NewLevel.PathOf(name);
            output.WriteLine($"GearRun: made {path} and added it to the end of build.json");
        }
        else
        {
            path = NewLevel.PathOfLevel(contentRoot, options.EditLevel!.Value);
            if (path == null)
            {
                errors.WriteLine(HostOptions.MistakeLine($"there is no level {options.EditLevel} to edit in {Path.Combine(contentRoot, ContentLibrary.BuildFile)}"));
                return 2;
            }
        }
        if (!DisplayCheck.HasDisplay())
        {
            errors.WriteLine("GearRun: the level editor needs a window, and it could not be opened (is there a display?)");
            return 1;
        }
        SpriteAsset.PaintWhenLoaded = true;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Raylib reads these flags while it creates the window, so they must be set before
        // InitWindow.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(Width, Height, Title);
        if (!Raylib.IsWindowReady())
        {
            errors.WriteLine("GearRun: the level editor needs a window, and it could not be opened (is there a display?)");
            return 1;
        }
        Raylib.SetWindowMinSize(900, 560);
        // Raylib closes the window on Escape unless told otherwise; with no exit key, Escape
        // cannot end an editing session.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(60);
        var registry = ContentRegistry.FromAssemblies(BuildList.ProjectAssemblies());
        var library = new ContentLibrary(contentRoot, registry);
        var input = new WindowInput();
        // Declared outside the try so that the finally block can release whatever had been built
        // when something threw.
        LevelEditor? editor = null;
        EditorPainter? painter = null;
        EditorPlay? play = null;
        Task<LevelProof>? proving = null;
        Task<LevelBalance>? balancing = null;
        int code = 0;
        try
        {
            editor = new LevelEditor(library, LevelDocument.Open(contentRoot, path), new SystemClock(), input);
            painter = new EditorPainter(library);
            int frames = 0;
            // Without a frame limit the loop runs until the window is closed. With a limit of 3 it
            // makes three passes, and passes spent playing count too.
            while (!Raylib.WindowShouldClose() && (options.Frames is not int limit || frames < limit))
            {
                frames++;
                // While a level is played the editor's part of the pass is skipped, so a bot run
                // that finishes meanwhile is reported only after F4.
                if (play != null)
                {
                    if (Raylib.IsKeyPressed(KeyboardKey.F4))
                    {
                        play.Dispose();
                        play = null;
                        Raylib.SetWindowTitle(Title);
                        editor.View.World.MakeCurrent();
                        editor.Say("Back from playing; nothing was saved.");
                        continue;
                    }
                    play.Step();
                    continue;
                }
                // Set again on each editor pass because the window can be resized; the offset of
                // 0, 0 keeps pointer positions equal to window pixels.
                input.Letterbox = new Letterbox(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                // Several characters can arrive in one frame, so the queue is emptied until it
                // gives 0. They go in before Frame, and a code point may need two chars, hence the
                // conversion.
                for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed()) editor.Type(char.ConvertFromUtf32(c));
                editor.Frame();
                // The result is read only once the task has completed, so the frame never blocks
                // on it. Clearing the field lets the next F7 start another proof.
                if (proving is { IsCompleted: true })
                {
                    LevelProof proof = proving.Result;
                    painter.Report = proof.ToString();
                    painter.ReportIsGood = proof.Proven;
                    editor.Say(proof.ToString());
                    proving = null;
                }
                if (balancing is { IsCompleted: true })
                {
                    // A failed task wraps its exception in an AggregateException; the inner one
                    // carries the message worth showing.
                    string said = balancing.IsCompletedSuccessfully ? LevelBalanceRun.Describe(balancing.Result) : "The balance report failed: " + balancing.Exception!.InnerException!.Message;
                    painter.Report = said;
                    painter.ReportIsGood = balancing.IsCompletedSuccessfully;
                    editor.Say(said);
                    balancing = null;
                }
                // Frame leaves at most one request here. Prove and Balance match only when no such
                // run is under way; a repeat matches no case and is dropped by the reset below.
                switch (editor.Request)
                {
                    case EditorRequest.PlayFromStart or EditorRequest.PlayFromHere:
                        float? from = editor.Request == EditorRequest.PlayFromHere ? editor.CameraTrackZ : null;
                        // Start gives null and a reason when the edited bytes do not load, and
                        // then editing simply goes on.
                        play = EditorPlay.Start(contentRoot, registry, path, editor.Document.Bytes, from, out string? problem);
                        if (play == null) editor.Say("The level as edited does not load, so it cannot be played: " + problem);
                        else Raylib.SetWindowTitle($"{Title}: playing {path} as edited (F4 comes back to the editor)");
                        break;
                    case EditorRequest.Prove when proving == null:
                        painter.Report = "Proving: the good and the bad bot are playing the level as edited…";
                        painter.ReportIsGood = true;
                        proving = LevelProof.RunAsync(contentRoot, registry, path, editor.Document.Bytes);
                        break;
                    case EditorRequest.Balance when balancing == null:
                        painter.Report = $"Balance: the good bot plays the level as edited at {BotSkill.Grades.Count} skills, {LevelBalanceRun.RunsPerSkill} runs each, on every core…";
                        painter.ReportIsGood = true;
                        balancing = LevelBalanceRun.RunAsync(contentRoot, registry, path, editor.Document.Bytes);
                        break;
                }
                editor.Request = EditorRequest.None;
                // Play has just begun, so the editor is not drawn over it; the next pass steps the
                // game.
                if (play != null) continue;
                painter.Draw(editor, Title);
            }
            // A run that ends while playing saves the game's own frame; otherwise the picture is
            // read back from the window.
            if (options.ScreenshotPath is string playShot && play != null)
            {
                if (!play.Frame.SaveScreenshot(playShot, output)) code = 1;
            }
            else if (options.ScreenshotPath is string shot)
            {
                Image image = Raylib.LoadImageFromScreen();
                bool saved = Raylib.ExportImage(image, Path.GetFullPath(shot));
                Raylib.UnloadImage(image);
                output.WriteLine(saved ? $"GearRun: screenshot written to {Path.GetFullPath(shot)}" : $"GearRun: the screenshot could not be written to {shot}");
                if (!saved) code = 1;
            }
            if (editor.Document.IsDirty)
            {
                string kept = editor.Document.FilePath + ".unsaved.bak";
                LevelDocument.WriteWhole(kept, editor.Document.Bytes);
                output.WriteLine($"GearRun: the edits were not saved; they are kept in {kept}");
            }
        }
        finally
        {
            // The bots' worlds are their own; they are let finish so nothing is torn down under them.
            try
            {
                // Wait throws an AggregateException when a run failed. It is swallowed so that the
                // releases below and CloseWindow still happen.
                proving?.Wait();
                balancing?.Wait();
            }
            catch (AggregateException)
            {
            }
            // Textures and fonts belong to the window's graphics context, so their owners are
            // disposed before the window closes.
            play?.Dispose();
            painter?.Dispose();
            editor?.Dispose();
            Raylib.CloseWindow();
        }
        return code;
    }
}

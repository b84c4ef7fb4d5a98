namespace GearRun.App;

public static class Program
{
    public static int Main(string[] args)
    {
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        HostOptions options = HostOptions.Parse(args);
        if (options.Error != null)
        {
            Console.Error.WriteLine(HostOptions.MistakeLine(options.Error));
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(HostOptions.Usage);
            Console.WriteLine(GameStart.Whereabouts(ContentFolder.Find()));
            return 0;
        }
        if (PathCheck.Options(options) is string pathProblem)
        {
            Console.Error.WriteLine("GearRun: " + pathProblem);
            return 2;
        }
        if (options.TemplatePicturesPath is string pictures)
        {
            if (PathCheck.Folder("--template-pictures", pictures) is string folderProblem)
            {
                Console.Error.WriteLine("GearRun: " + folderProblem);
                return 2;
            }
            return TemplatePictures.Run(pictures, ContentFolder.Find(), Console.Out);
        }
        if (options.Edit) return EditorHost.Run(options, Console.Out, Console.Error);
        // Before the display and the sound are looked at: a level the build lacks is a mistake on the command line.
        // (Headless there is neither, and the start says it the same way, without reading the build list twice.)
        if (!options.Headless && GameStart.LevelProblem(options, ContentFolder.Find()) is string levelProblem)
        {
            Console.Error.WriteLine(HostOptions.MistakeLine(levelProblem));
            return 2;
        }
        GameStart.CompileAhead(options);
        return options.Headless ? HeadlessRunner.Run(options, Console.Out, started) : WindowHost.Run(options, Console.Out);
    }
}

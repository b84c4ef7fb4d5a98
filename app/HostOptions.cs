/*
 * Turns the command line into one object that start-up reads, or into one error. Parse walks the
 * arguments from left to right, splits each into a name and an optional inline value, and stores
 * it through Flag, Number, Text or ParseEdit; the last three fetch their value through Value,
 * which moves the shared index past it. The helpers report trouble by setting Error, which ends
 * the walk, and combinations of options are judged only once each argument has passed by itself.
 * Properties filled before an error stay filled, so Error has to be looked at before the rest.
 */
using System.Globalization;

namespace GearRun.App;

/// <summary>
/// What the command line asked for. <see cref="Parse"/> never throws: a bad command line comes back with an error,
/// which the caller prints as one line with <see cref="HelpHint"/>, and exits with 2.
/// </summary>
public sealed class HostOptions
{
    /// <summary>
    /// The indentation of the closing quotes is stripped from each line, so the text must stay at
    /// least that far in. Nothing ties it to the switch in Parse: a new option needs a line here, a
    /// case there and a property.
    /// </summary>
    public const string Usage =
        """
        Usage: GearRun [options]

          --level N          open level N directly (1 is the first level)
          --seed N           seed the game's random numbers (default: from the clock)
          --headless         no window: run the game on a manual clock as fast as it goes
          --frames N         quit after N frames
          --screenshot PATH  write a PNG of the last frame (needs the window; the folder must exist)
          --prefs PATH       where preferences live (default: the user's data folder)
          --analytics PATH   the analytics outbox (default: analytics.db beside the preferences)
          --reset-progress   forget the stored progress before starting
          --debug-keys       W declares a win and L a loss (for trying the level-end flow)
          --demo             play the built-in demo track instead of the content
          --watch            reload the level when a content file is saved; problems show on screen
          --record PATH      write the run's input, timing and seed to PATH, to replay it later
          --replay PATH      play a recorded run back (in the window, or with --headless) and
                             say whether it ended as recorded
          --autoplay         with --headless: a scripted player plays level after level by itself
          --until-result     with --autoplay: quit at the first level's result, won or lost, and say
                             how much game time it took against the time since the game started
                             (`time` the command for the whole process, start to exit)
          --uncapped         in the window: the game's frame pacing never waits, so frames come as
                             fast as they can be drawn (for measuring how long a frame takes);
                             with --replay the recording's clock drives the game and nothing waits
          --frame-log PATH   in the window: write each frame's time, level and state to PATH as CSV
          --edit N           open level N in the level editor
          --edit new NAME    make a new level NAME (start, road, finish, the fight), add it to the
                             build list and open it in the level editor
          --template-pictures DIR
                             draw every template a level places to DIR/<TemplateName>.png
          --help             show this text
        """;

    /// <summary>What follows a command-line mistake, on its line: the usage is one option away, not in the way.</summary>
    public const string HelpHint = "run with --help for the options";

    /// <summary>The one line a command-line mistake is told with.</summary>
    public static string MistakeLine(string problem) => $"GearRun: {problem}; {HelpHint}";

    /// <summary>
    /// Null makes the start load build index 0. A number counts from 1, and
    /// GameStart.BuildIndexOfLevel turns it into an index. Parse checks only the lower bound, as
    /// the number of levels is known only from the build list.
    /// </summary>
    public int? Level { get; private set; }
    public int? Seed { get; private set; }
    public bool Headless { get; private set; }
    /// <summary>
    /// Null sets no limit: a headless run then goes on until it is cancelled, its session is over
    /// or, with --until-result, a level has ended.
    /// </summary>
    public int? Frames { get; private set; }
    public string? ScreenshotPath { get; private set; }
    public string? PrefsPath { get; private set; }
    public string? AnalyticsPath { get; private set; }
    public bool ResetProgress { get; private set; }
    public bool DebugKeys { get; private set; }
    public bool Help { get; private set; }
    public bool Demo { get; private set; }
    public bool Watch { get; private set; }
    public string? RecordPath { get; private set; }
    public string? ReplayPath { get; private set; }
    public bool Autoplay { get; private set; }
    public bool UntilResult { get; private set; }
    public bool Uncapped { get; private set; }
    public string? FrameLogPath { get; private set; }

    /// <summary>The level --edit opens; null with --edit new, or without --edit.</summary>
    public int? EditLevel { get; private set; }

    /// <summary>The name of the level --edit new makes.</summary>
    public string? EditNewName { get; private set; }

    /// <summary>
    /// True for both forms of --edit. ParseEdit fills one of the two properties at most, and a
    /// second --edit is an error, so they are not both set.
    /// </summary>
    public bool Edit => EditLevel != null || EditNewName != null;

    public string? TemplatePicturesPath { get; private set; }

    /// <summary>The error that made the command line unusable, or null when it is sound.</summary>
    public string? Error { get; private set; }

    /// <summary>
    /// DoNotVerify returns the folder's path even when the folder does not exist yet; without it
    /// the lookup gives an empty string for a missing folder, and the path would become relative to
    /// the working directory. PathCheck and GameStart.CompileAhead make the folder when it is
    /// missing.
    /// </summary>
    public static string DefaultPrefsPath =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify),
            "GearRun", "prefs.json");

    /// <summary>Accepts "--name value" and "--name=value".</summary>
    public static HostOptions Parse(IReadOnlyList<string> args)
    {
        var options = new HostOptions();
        // Holds the names met so far, with -h stored as --help, so "-h --help" counts as the same
        // option given twice.
        var given = new HashSet<string>(StringComparer.Ordinal);
        // Stops at the first error, so the leftmost mistake is the one told. The index also moves
        // inside the body: options that take their value from the next argument advance it through
        // ref.
        for (int i = 0; i < args.Count && options.Error == null; i++)
        {
            string arg = args[i];
            string name = arg;
            string? inlineValue = null;
            // Only the first equals sign splits, so "--prefs=a=b" gives the value "a=b". The
            // position must be above 2 to leave at least one character of name after the dashes:
            // "--=x" stays whole and ends as an unknown option, as does "-h=1", which lacks the
            // double dash.
            int equals = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && equals > 2)
            {
                name = arg[..equals];
                inlineValue = arg[(equals + 1)..];
            }

            switch (name)
            {
                case "--headless": options.Flag(inlineValue, name, () => options.Headless = true); break;
                case "--reset-progress": options.Flag(inlineValue, name, () => options.ResetProgress = true); break;
                case "--debug-keys": options.Flag(inlineValue, name, () => options.DebugKeys = true); break;
                case "--demo": options.Flag(inlineValue, name, () => options.Demo = true); break;
                case "--watch": options.Flag(inlineValue, name, () => options.Watch = true); break;
                case "--record": options.RecordPath = options.Text(args, ref i, name, inlineValue); break;
                case "--replay": options.ReplayPath = options.Text(args, ref i, name, inlineValue); break;
                case "--autoplay": options.Flag(inlineValue, name, () => options.Autoplay = true); break;
                case "--until-result": options.Flag(inlineValue, name, () => options.UntilResult = true); break;
                case "--uncapped": options.Flag(inlineValue, name, () => options.Uncapped = true); break;
                case "--help" or "-h": options.Flag(inlineValue, name, () => options.Help = true); break;
                case "--level": options.Level = options.Number(args, ref i, name, inlineValue, min: 1); break;
                // With int.MinValue as the minimum, any int is accepted. "--seed -5" works because
                // Value turns away only a following argument that starts with two dashes.
                case "--seed": options.Seed = options.Number(args, ref i, name, inlineValue, min: int.MinValue); break;
                case "--frames": options.Frames = options.Number(args, ref i, name, inlineValue, min: 1); break;
                case "--screenshot": options.ScreenshotPath = options.Text(args, ref i, name, inlineValue); break;
                case "--prefs": options.PrefsPath = options.Text(args, ref i, name, inlineValue); break;
                case "--analytics": options.AnalyticsPath = options.Text(args, ref i, name, inlineValue); break;
                case "--frame-log": options.FrameLogPath = options.Text(args, ref i, name, inlineValue); break;
                case "--template-pictures": options.TemplatePicturesPath = options.Text(args, ref i, name, inlineValue); break;
                case "--edit": options.ParseEdit(args, ref i, inlineValue); break;
                default: options.Error = $"unknown option \"{arg}\""; break;
            }
            // The second of two would quietly win over the first: one of them is a mistake, and which is not ours to guess.
            string option = name == "-h" ? "--help" : name;
            // The second value has already been stored by now; it is the error that makes the
            // result unusable. An earlier error is kept, since the name is added only while there
            // is none.
            if (options.Error == null && !given.Add(option)) options.Error = $"{option} is given twice";
        }
        if (options.Error == null && options.Headless && options.ScreenshotPath != null)
            options.Error = "--screenshot needs the window; it cannot be combined with --headless";
        // The right side runs only while Error is null. The checks around it keep to the same
        // rule, so their order decides which problem is told when several options clash.
        options.Error ??= RunSession.Conflict(options);
        if (options.Error == null && options.Uncapped && options.Headless)
            options.Error = "--uncapped is for the window; a headless run never waits for the clock anyway";
        if (options.Error == null && options.FrameLogPath != null && options.Headless)
            options.Error = "--frame-log times the window's frames; it cannot be combined with --headless";
        if (options.Error == null && options.Edit && (options.Headless || options.ReplayPath != null || options.RecordPath != null || options.Demo || options.Level != null
                                                      || options.Watch || options.Autoplay))
            options.Error = "--edit opens the level editor in the window; it cannot be combined with --headless, --replay, --record, --demo, --level, --watch (the editor sees the file change itself) or --autoplay";
        if (options.Error == null && options.Autoplay && !options.Headless)
            options.Error = "--autoplay plays through simulated input; it needs --headless";
        // Autoplay without --headless was refused just above, so passing here means both are
        // present. "--until-result --autoplay" alone therefore gets the --autoplay message, not
        // this one.
        if (options.Error == null && options.UntilResult && !options.Autoplay)
            options.Error = "--until-result ends a run the scripted player plays; it needs --headless --autoplay";
        return options;
    }

    /// <summary>A replay starts where its recording started: the recorded level, seed and demo choice.</summary>
    internal void StartAs(int? level, int seed, bool demo)
    {
        // The setters are private, so code outside this class changes these after Parse only
        // through here. All three are replaced, a null level included, and none of Parse's checks
        // run again.
        Level = level;
        Seed = seed;
        Demo = demo;
    }

    /// <summary>"--edit 3", "--edit=3", "--edit new Canyon".</summary>
    private void ParseEdit(IReadOnlyList<string> args, ref int i, string? inlineValue)
    {
        string? text = Value(args, ref i, "--edit", inlineValue);
        if (text == null) return;
        if (text == "new")
        {
            // The name is always a separate argument, even after the inline form: for "--edit=new
            // Canyon" the index still stands on the option and the name comes next, while for
            // "--edit new Canyon" Value has already moved it onto "new".
            if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
            {
                Error = "--edit new needs the new level's name, e.g. --edit new Canyon";
                return;
            }
            string levelName = args[++i];
            if (!IsLevelName(levelName))
            {
                Error = $"--edit new needs a name of letters and digits that starts with a letter (it names the file scenes/<name>.scene.json), not \"{levelName}\"";
                return;
            }
            EditNewName = levelName;
            return;
        }
        // NumberStyles.None takes bare digits only, so "+3", "-3" and " 3" fail here, though
        // Number would take "+3". A number too large for an int fails as well.
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int level) || level < 1)
        {
            Error = $"--edit needs a level number of at least 1, or new NAME, not \"{text}\"";
            return;
        }
        EditLevel = level;
    }

    /// <summary>
    /// Accepts 1 to 64 ASCII characters: a letter first, then letters, digits, underscores or
    /// hyphens. The name becomes part of a file name, and this keeps dots and path separators out
    /// of it. "Canyon_2" passes; "2Canyon" and "a.b" do not.
    /// </summary>
    public static bool IsLevelName(string name)
    {
        if (name.Length == 0 || name.Length > 64 || !char.IsAsciiLetter(name[0])) return false;
        foreach (char c in name)
            if (!char.IsAsciiLetterOrDigit(c) && c != '_' && c != '-') return false;
        return true;
    }

    /// <summary>
    /// The setter comes as a delegate because a property cannot be passed by ref. It runs only when
    /// no value was attached, so "--headless=false" is an error and does not switch the option on.
    /// </summary>
    private void Flag(string? inlineValue, string name, Action set)
    {
        if (inlineValue != null) Error = $"{name} takes no value";
        else set();
    }

    /// <summary>
    /// Returns null only after setting Error. An inline value is returned as it is, even when empty
    /// or starting with two dashes, so "--prefs=--odd" can name what "--prefs --odd" cannot. A
    /// value taken from the next argument moves the index onto it, and the loop's own step then
    /// passes it.
    /// </summary>
    private string? Value(IReadOnlyList<string> args, ref int i, string name, string? inlineValue)
    {
        if (inlineValue != null) return inlineValue;
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            Error = $"{name} needs a value";
            return null;
        }
        return args[++i];
    }

    /// <summary>
    /// Null always comes with Error set, so it cannot be mistaken for an option left out. A leading
    /// sign is allowed, but spaces, separators and numbers beyond int are not.
    /// </summary>
    private int? Number(IReadOnlyList<string> args, ref int i, string name, string? inlineValue, int min)
    {
        string? text = Value(args, ref i, name, inlineValue);
        if (text == null) return null;
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value) || value < min)
        {
            Error = min > int.MinValue
                ? $"{name} needs a whole number of at least {min}, not \"{text}\""
                : $"{name} needs a whole number, not \"{text}\"";
            return null;
        }
        return value;
    }

    /// <summary>
    /// Refuses a blank value, such as the one "--prefs=" gives, but returns any other untrimmed.
    /// Whether the path can be written is left to PathCheck.
    /// </summary>
    private string? Text(IReadOnlyList<string> args, ref int i, string name, string? inlineValue)
    {
        string? text = Value(args, ref i, name, inlineValue);
        if (text != null && text.Trim().Length == 0)
        {
            Error = $"{name} needs a path";
            return null;
        }
        return text;
    }
}

/*
 * Holds the code fragments that set three kinds of repeating task apart, and pastes them into the
 * shared template. Fragments carry their own indentation, line ends and trailing commas, so an
 * empty one vanishes without a trace. Apply leaves the tokens of Shape alone, and Shape.Apply has
 * to run on its result.
 */
namespace GearRun.Tools.ArityGen;

/// <summary>What one repeating task family adds to <see cref="Templates.Repeating"/>: its name and its wait.</summary>
public sealed record Rhythm(string Name, string Text, string Fields, string Params, string Init, string Wait)
{
    public static readonly Rhythm EveryFrame = new(
        "ChoreEveryFrame",
        "every frame",
        "",
        "",
        "",
        "            yield return null;\n");

    /// <summary>
    /// The generated loop works out its frame count afresh before each round; a count of 3 yields
    /// three times.
    /// </summary>
    public static readonly Rhythm EveryXFrame = new(
        "ChoreEveryXFrame",
        "every frameInterval frames (at least one)",
        "    private readonly int frameInterval;\n",
        "int frameInterval, ",
        "        this.frameInterval = frameInterval;\n",
        "            for (int frame = TaskTiming.Frames(frameInterval); frame > 0; frame--) yield return null;\n");

    /// <summary>
    /// The generated constructor makes just one of the two waits and leaves the other null. The
    /// yield chooses by the same readonly flag, so it picks the one that was made.
    /// </summary>
    public static readonly Rhythm EveryXSecond = new(
        "ChoreEveryXSecond",
        "every secondInterval seconds of game or real time",
        "    private readonly bool isRealtime;\n    private readonly Wait? waitSec;\n    private readonly Wait? waitSecRT;\n",
        "bool isRealtime, float secondInterval, ",
        "        this.isRealtime = isRealtime;\n        if (isRealtime) waitSecRT = Wait.RealSeconds(TaskTiming.Seconds(secondInterval));\n        else waitSec = Wait.Seconds(TaskTiming.Seconds(secondInterval));\n",
        "            yield return isRealtime ? waitSecRT : waitSec;\n");

    public string Apply(string template) => template
        .Replace("{{Name}}", Name)
        .Replace("{{RhythmText}}", Text)
        .Replace("{{RhythmFields}}", Fields)
        .Replace("{{RhythmParams}}", Params)
        .Replace("{{RhythmInit}}", Init)
        .Replace("{{RhythmWait}}", Wait);
}

/*
 * Builds the StoredType of a sample class whose fields differ in access, marking and origin, and
 * compares the names it picks with the expected list.
 */
namespace GearRun.Engine.Tests.Content;

/// <summary>Which fields of a type are its settings: what files may set, and what a copy of it carries over.</summary>
public class StoredTypeTests
{
#pragma warning disable CS0067, CS0169, CS0414, CS0649 // fields that only reflection reads
    private sealed class Sample
    {
        public int Open;
        [Setting] private int _marked;
        private int _state;
        /// <summary>
        /// Marked, yet absent from the expected names: a readonly field is not a setting.
        /// </summary>
        [Setting] private readonly int _fixed = 1;
        public const int Constant = 3;
        public int Auto { get; set; }
        [field: Setting] public int MarkedAuto { get; set; }
        public event Action? Happened;
        [field: Setting] public event Action? MarkedHappened;
        public Action? Callback;
        [Setting] private Action? _markedCallback;
        public int[] Numbers = [];
    }
#pragma warning restore CS0067, CS0169, CS0414, CS0649

    [Fact]
    public void Public_and_marked_fields_are_settings_and_what_the_compiler_made_for_properties_and_events_is_not()
    {
        StoredType stored = StoredType.For(typeof(Sample));
        var names = new List<string>();
        foreach (StoredField f in stored.Fields) names.Add(f.Name);
        // Unsupported fields count as well, because the test asks which fields are picked, not
        // whether files can hold their type.
        foreach (StoredField f in stored.Unsupported) names.Add(f.Name);
        // Ordinal order puts the underscore after capital letters, so Open precedes _marked.
        names.Sort(StringComparer.Ordinal);
        Assert.Equal(["Callback", "Numbers", "Open", "_marked", "_markedCallback"], names);
    }
}

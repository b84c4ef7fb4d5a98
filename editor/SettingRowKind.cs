namespace GearRun.Editor;

public enum SettingRowKind
{
    /// <summary>A number: typed, or stepped with − and +.</summary>
    Number,

    /// <summary>true or false: a click flips it.</summary>
    Toggle,

    /// <summary>One of a list (an enum's names, the data assets of a reference's type): a click takes the next.</summary>
    Choice,

    /// <summary>Free text, typed.</summary>
    Text,
}

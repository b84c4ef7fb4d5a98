namespace GearRun.Editor;

/// <summary>A key of an object and its value; <see cref="KeyStart"/> is where the key's opening quote stands.</summary>
public sealed record JsonMember(string Key, int KeyStart, JsonNode Value);

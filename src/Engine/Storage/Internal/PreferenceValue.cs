namespace RainbowRooms.Engine.Storage.Internal;

/// <summary>One stored preference: an integer, or a string when Text is set.</summary>
internal readonly record struct PreferenceValue(int Integer, string? Text)
{
    public bool IsString => Text is not null;

    public static PreferenceValue Of(int value) => new(value, null);

    public static PreferenceValue Of(string value) => new(0, value ?? throw new ArgumentNullException(nameof(value)));
}

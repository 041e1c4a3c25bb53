namespace Spindle.Platform.Services;

/// <summary>One stored preference: an int or a text, never both.</summary>
public readonly record struct PreferenceValue(bool IsInt, int Int, string? Text)
{
    public static PreferenceValue OfInt(int value) => new(true, value, null);
    public static PreferenceValue OfText(string value) => new(false, 0, value);
}

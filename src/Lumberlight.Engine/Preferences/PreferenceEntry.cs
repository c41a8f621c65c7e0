namespace Lumberlight.Engine;

/// <summary>One stored value with its type; exactly one of the value fields is meaningful.</summary>
internal readonly record struct PreferenceEntry(PreferenceType Type, float Float, int Int, string? String)
{
    public static PreferenceEntry Of(float value) => new(PreferenceType.Float, value, 0, null);

    public static PreferenceEntry Of(int value) => new(PreferenceType.Int, 0f, value, null);

    public static PreferenceEntry Of(string value) => new(PreferenceType.String, 0f, 0, value);
}

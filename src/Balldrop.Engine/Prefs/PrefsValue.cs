namespace Balldrop.Engine;

/// <summary>One stored setting: its kind and value.</summary>
internal readonly record struct PrefsValue(PrefsKind Kind, string? Text, int Int, float Float);

/// <summary>Kind of a stored setting.</summary>
internal enum PrefsKind
{
    String,
    Int,
    Float,
}

namespace Balldrop.Game;

/// <summary>
/// The width a line of text takes in the game's font, for laying out labels without the renderer: a CJK
/// character is one em wide, a point, comma, colon or space 0.3 em, any other character at most 0.55 em
/// (the font's digits and signs), so a layout made with it never comes out narrower than the drawn text.
/// </summary>
public static class TextMeasureTool
{
    public const float WideEm = 1f;
    public const float NarrowEm = 0.55f;
    public const float PointEm = 0.3f;

    public static float Width(ReadOnlySpan<char> text, float fontSize)
    {
        float ems = 0f;
        foreach (char c in text) ems += c >= 0x2E80 ? WideEm : c is '.' or ',' or ':' or ' ' ? PointEm : NarrowEm;
        return ems * fontSize;
    }

    /// <summary>The largest font size up to <paramref name="fontSize"/> at which <paramref name="text"/> fits in <paramref name="width"/>.</summary>
    public static float FitSize(ReadOnlySpan<char> text, float fontSize, float width)
    {
        float needed = Width(text, fontSize);
        return needed <= width ? fontSize : fontSize * width / needed;
    }
}

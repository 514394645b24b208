/*
 * Holds fixed colours that drawing code such as ArtPieces picks by name and then adapts. ArtColor
 * is immutable, and Lighter, Darker and WithAlpha return new values, so a motif can derive shades
 * without changing the shared entry. Editing a value here recolours each motif that uses it.
 */
namespace Balldrop.Game;

/// <summary>The colours the generated art shares, so bricks, icons and panels read as one set.</summary>
public static class ArtPalette
{
    /// <summary>
    /// Hex reads red, green and blue from the high byte down and leaves alpha at 1: 0xFFF3A6
    /// becomes about (1, 0.953, 0.651).
    /// </summary>
    public static readonly ArtColor GoldLight = ArtColor.Hex(0xFFF3A6);
    public static readonly ArtColor Gold = ArtColor.Hex(0xFFC733);
    public static readonly ArtColor GoldDeep = ArtColor.Hex(0xE59612);
    public static readonly ArtColor GoldRim = ArtColor.Hex(0xB86E08);

    public static readonly ArtColor TokenBlue = ArtColor.Hex(0x4D7BFF);
    public static readonly ArtColor TokenPurple = ArtColor.Hex(0x8A3FF0);
    public static readonly ArtColor TokenDeep = ArtColor.Hex(0x3A2AB8);
    public static readonly ArtColor TokenGem = ArtColor.Hex(0x8FF0FF);

    public static readonly ArtColor StoneLight = ArtColor.Hex(0xB9BEC7);
    public static readonly ArtColor Stone = ArtColor.Hex(0x8A909B);
    public static readonly ArtColor StoneDark = ArtColor.Hex(0x5C626D);

    public static readonly ArtColor Red = ArtColor.Hex(0xF0443A);
    public static readonly ArtColor RedDeep = ArtColor.Hex(0xB81E2A);
    public static readonly ArtColor Green = ArtColor.Hex(0x4CD26B);
    public static readonly ArtColor GreenDeep = ArtColor.Hex(0x23914A);
    public static readonly ArtColor Purple = ArtColor.Hex(0xA46BFF);
    public static readonly ArtColor PurpleDeep = ArtColor.Hex(0x6A2FD0);
    public static readonly ArtColor Yellow = ArtColor.Hex(0xFFE15A);
    public static readonly ArtColor Orange = ArtColor.Hex(0xFF9A2E);
    public static readonly ArtColor Cyan = ArtColor.Hex(0x5FE0F5);
    public static readonly ArtColor Pink = ArtColor.Hex(0xFF6FB5);

    /// <summary>
    /// Grey and GreyDeep also stand in for TokenBlue and TokenPurple when ArtPieces.Token draws its
    /// grey variant.
    /// </summary>
    public static readonly ArtColor Grey = ArtColor.Hex(0xC4C8D0);
    public static readonly ArtColor GreyDeep = ArtColor.Hex(0x868C97);
    public static readonly ArtColor Cream = ArtColor.Hex(0xFFF7E8);
    public static readonly ArtColor Night = ArtColor.Hex(0x1D1B4A);
    public static readonly ArtColor NightLight = ArtColor.Hex(0x3B3288);

    public static readonly ArtColor White = new(1, 1, 1);
    public static readonly ArtColor Black = new(0, 0, 0);
    /// <summary>
    /// The one entry that is not opaque. A shape's opacity multiplies this alpha, so drawing it at
    /// 0.6 gives about 0.17.
    /// </summary>
    public static readonly ArtColor Shadow = new(0, 0, 0, 0.28f);
}

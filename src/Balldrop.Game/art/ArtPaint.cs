namespace Balldrop.Game;

/// <summary>How a shape is coloured at a point: a solid colour, a linear gradient or a radial gradient.</summary>
public readonly struct ArtPaint
{
    private enum Kind { Solid, Linear, Radial }

    private readonly Kind kind;
    private readonly ArtColor c0, c1;
    private readonly float x0, y0, x1, y1, radius;

    private ArtPaint(Kind kind, ArtColor c0, ArtColor c1, float x0, float y0, float x1, float y1, float radius)
    {
        this.kind = kind;
        this.c0 = c0;
        this.c1 = c1;
        this.x0 = x0;
        this.y0 = y0;
        this.x1 = x1;
        this.y1 = y1;
        this.radius = radius;
    }

    public static implicit operator ArtPaint(ArtColor c) => new(Kind.Solid, c, c, 0, 0, 0, 0, 0);

    /// <summary>From <paramref name="from"/> at (x0, y0) to <paramref name="to"/> at (x1, y1), clamped beyond.</summary>
    public static ArtPaint Linear(ArtColor from, ArtColor to, float x0, float y0, float x1, float y1) =>
        new(Kind.Linear, from, to, x0, y0, x1, y1, 0);

    /// <summary>Top-to-bottom gradient over a span of rows.</summary>
    public static ArtPaint Vertical(ArtColor top, ArtColor bottom, float y0, float y1) => Linear(top, bottom, 0, y0, 0, y1);

    /// <summary>From <paramref name="inner"/> at the centre to <paramref name="outer"/> at <paramref name="r"/>.</summary>
    public static ArtPaint Radial(ArtColor inner, ArtColor outer, float cx, float cy, float r) =>
        new(Kind.Radial, inner, outer, cx, cy, 0, 0, r);

    public ArtColor At(float x, float y)
    {
        switch (kind)
        {
            case Kind.Linear:
                var dx = x1 - x0;
                var dy = y1 - y0;
                var len2 = dx * dx + dy * dy;
                var t = len2 <= 0 ? 0 : ((x - x0) * dx + (y - y0) * dy) / len2;
                return ArtColor.Lerp(c0, c1, t);
            case Kind.Radial:
                var d = MathF.Sqrt((x - x0) * (x - x0) + (y - y0) * (y - y0));
                return ArtColor.Lerp(c0, c1, radius <= 0 ? 1 : d / radius);
            default:
                return c0;
        }
    }
}

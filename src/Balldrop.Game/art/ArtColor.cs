namespace Balldrop.Game;

/// <summary>A straight-alpha colour with float channels in 0..1, used while painting generated art.</summary>
public readonly record struct ArtColor(float R, float G, float B, float A = 1f)
{
    public static ArtColor Hex(uint rgb, float a = 1f) =>
        new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, a);

    public static ArtColor Lerp(ArtColor a, ArtColor b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    public ArtColor WithAlpha(float a) => this with { A = a };

    /// <summary>Towards white by <paramref name="t"/> (0..1).</summary>
    public ArtColor Lighter(float t) => Lerp(this, new ArtColor(1, 1, 1, A), t);

    /// <summary>Towards black by <paramref name="t"/> (0..1).</summary>
    public ArtColor Darker(float t) => Lerp(this, new ArtColor(0, 0, 0, A), t);

    /// <summary>Hue in turns (0..1), saturation and value in 0..1.</summary>
    public static ArtColor Hsv(float h, float s, float v, float a = 1f)
    {
        h = (h % 1f + 1f) % 1f * 6f;
        var i = (int)h;
        var f = h - i;
        float p = v * (1 - s), q = v * (1 - s * f), t = v * (1 - s * (1 - f));
        return i switch
        {
            0 => new(v, t, p, a),
            1 => new(q, v, p, a),
            2 => new(p, v, t, a),
            3 => new(p, q, v, a),
            4 => new(t, p, v, a),
            _ => new(v, p, q, a),
        };
    }
}

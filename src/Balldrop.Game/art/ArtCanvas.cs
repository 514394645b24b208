/*
 * Paints shapes into a grid of float colours and turns the result into bytes. Each shape method
 * works out a bounding box and a distance formula (negative inside, in pixels) and hands both to
 * Fill. Fill samples the distance at pixel centres, turns it into coverage, asks the paint for a
 * colour there and passes the result to Blend. What is drawn later lies over what was drawn
 * earlier, so call order is stacking order. Y grows downwards, so subtracting from y moves up.
 */
using System.Numerics;

namespace Balldrop.Game;

/// <summary>
/// A small drawing surface for generated sprites. Shapes are given as signed distance functions and
/// blended "over" what is already there, with one pixel of anti-aliasing at their edges.
/// </summary>
public sealed class ArtCanvas
{
    /// <summary>
    /// Row by row from the top: pixel (x, y) sits at y * Width + x. A new array holds default
    /// colours with all channels 0, so the canvas starts transparent even though ArtColor's
    /// constructor defaults A to 1.
    /// </summary>
    private readonly ArtColor[] pixels;

    public ArtCanvas(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a canvas needs a positive size");
        Width = width;
        Height = height;
        pixels = new ArtColor[width * height];
    }

    public int Width { get; }
    public int Height { get; }

    public ArtColor this[int x, int y] => pixels[y * Width + x];

    /// <summary>Fills every pixel whose centre is inside the shape (distance below 0), bounded by the given box.</summary>
    public void Fill(float left, float top, float right, float bottom, Func<float, float, float> distance, ArtPaint paint, float opacity = 1f)
    {
        // The box grows by a pixel so the soft edge is not cut off, then is clipped so shapes may
        // hang over the border. On a canvas 64 wide, left = 70 gives x0 = 69 and x1 = 63, and the
        // loop does not run.
        var x0 = Math.Max(0, (int)MathF.Floor(left) - 1);
        var y0 = Math.Max(0, (int)MathF.Floor(top) - 1);
        var x1 = Math.Min(Width - 1, (int)MathF.Ceiling(right) + 1);
        var y1 = Math.Min(Height - 1, (int)MathF.Ceiling(bottom) + 1);
        for (var y = y0; y <= y1; y++)
        {
            var py = y + 0.5f;
            for (var x = x0; x <= x1; x++)
            {
                var px = x + 0.5f;
                // A distance of -0.5 or less gives full coverage, 0 gives half, and 0.5 or more
                // gives none. This relies on distances being in pixels; a formula in other units
                // makes the edge too hard or too blurred.
                var coverage = Math.Clamp(0.5f - distance(px, py), 0f, 1f);
                if (coverage <= 0f) continue;
                var c = paint.At(px, py);
                // Coverage and opacity scale only the alpha, because colours are straight: alpha
                // 0.8 at half coverage and opacity 0.5 becomes 0.2.
                Blend(x, y, c with { A = c.A * coverage * opacity });
            }
        }
    }

    public void FillAll(ArtPaint paint) => Fill(0, 0, Width, Height, static (_, _) => -1f, paint);

    public void Circle(float cx, float cy, float r, ArtPaint paint, float opacity = 1f) =>
        Fill(cx - r, cy - r, cx + r, cy + r, (x, y) => Length(x - cx, y - cy) - r, paint, opacity);

    public void Ellipse(float cx, float cy, float rx, float ry, ArtPaint paint, float opacity = 1f) =>
        Fill(cx - rx, cy - ry, cx + rx, cy + ry, (x, y) =>
        {
            // Scaled circle distance: exact enough for the soft edges used here.
            var k = Length((x - cx) / rx, (y - cy) / ry);
            // k is 1 on the outline, and the smaller radius brings it back to pixels. This is
            // exact along the short axis only: with radii 40 and 10, a point 4 pixels past the
            // long end has k = 1.1 and gets distance 1, so that edge is softer.
            return (k - 1f) * MathF.Min(rx, ry);
        }, paint, opacity);

    /// <summary>
    /// The band is centred on r: r = 20 with thickness 4 covers radii 18 to 22.
    /// </summary>
    public void Ring(float cx, float cy, float r, float thickness, ArtPaint paint, float opacity = 1f) =>
        Fill(cx - r - thickness, cy - r - thickness, cx + r + thickness, cy + r + thickness,
            (x, y) => MathF.Abs(Length(x - cx, y - cy) - r) - thickness * 0.5f, paint, opacity);

    public void RoundRect(float x, float y, float w, float h, float radius, ArtPaint paint, float opacity = 1f)
    {
        // Capping the radius at half the shorter side keeps hx and hy from going negative. A 40 by
        // 10 box with radius 8 gets radius 5 and becomes a capsule.
        radius = MathF.Min(radius, MathF.Min(w, h) * 0.5f);
        float cx = x + w * 0.5f, cy = y + h * 0.5f, hx = w * 0.5f - radius, hy = h * 0.5f - radius;
        Fill(x, y, x + w, y + h, (px, py) =>
        {
            var qx = MathF.Abs(px - cx) - hx;
            var qy = MathF.Abs(py - cy) - hy;
            // The first term measures the gap outside the inner rectangle, round its corners too;
            // the second is negative inside it. Subtracting the radius pushes the outline back to
            // the full size.
            return Length(MathF.Max(qx, 0), MathF.Max(qy, 0)) + MathF.Min(MathF.Max(qx, qy), 0) - radius;
        }, paint, opacity);
    }

    /// <summary>A round-capped stroke from one point to another.</summary>
    public void Line(float ax, float ay, float bx, float by, float width, ArtPaint paint, float opacity = 1f)
    {
        var half = width * 0.5f;
        Fill(MathF.Min(ax, bx) - half, MathF.Min(ay, by) - half, MathF.Max(ax, bx) + half, MathF.Max(ay, by) + half, (px, py) =>
        {
            float pax = px - ax, pay = py - ay, bax = bx - ax, bay = by - ay;
            var len2 = bax * bax + bay * bay;
            // t is the nearest place along the stroke, and clamping it to the two ends makes the
            // caps round. When both points coincide, t is 0 and the stroke is a dot.
            var t = len2 <= 0 ? 0 : Math.Clamp((pax * bax + pay * bay) / len2, 0f, 1f);
            return Length(pax - bax * t, pay - bay * t) - half;
        }, paint, opacity);
    }

    /// <summary>A closed polygon (either winding), filled by the even-odd rule.</summary>
    public void Polygon(ReadOnlySpan<Vector2> points, ArtPaint paint, float opacity = 1f)
    {
        // A lambda cannot capture a span, so the points are copied to an array first.
        var pts = points.ToArray();
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var p in pts)
        {
            minX = MathF.Min(minX, p.X);
            minY = MathF.Min(minY, p.Y);
            maxX = MathF.Max(maxX, p.X);
            maxY = MathF.Max(maxY, p.Y);
        }

        Fill(minX, minY, maxX, maxY, (px, py) => PolygonDistance(pts, px, py), paint, opacity);
    }

    /// <summary>A star with <paramref name="points"/> tips; rotation in radians, 0 puts a tip straight up.</summary>
    public void Star(float cx, float cy, float outer, float inner, int points, float rotation, ArtPaint paint, float opacity = 1f) =>
        Polygon(StarPoints(cx, cy, outer, inner, points, rotation), paint, opacity);

    public static Vector2[] StarPoints(float cx, float cy, float outer, float inner, int points, float rotation)
    {
        var pts = new Vector2[points * 2];
        for (var i = 0; i < pts.Length; i++)
        {
            // Tips and inner corners alternate, PI / points apart. Five tips give ten corners at
            // 36 degree steps, clockwise on screen from the top.
            var a = rotation - MathF.PI / 2 + i * MathF.PI / points;
            var r = i % 2 == 0 ? outer : inner;
            pts[i] = new Vector2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
        }

        return pts;
    }

    /// <summary>Regular polygon corners, the first one straight up after <paramref name="rotation"/>.</summary>
    public static Vector2[] RegularPoints(float cx, float cy, float r, int sides, float rotation)
    {
        var pts = new Vector2[sides];
        for (var i = 0; i < sides; i++)
        {
            var a = rotation - MathF.PI / 2 + i * 2 * MathF.PI / sides;
            pts[i] = new Vector2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
        }

        return pts;
    }

    /// <summary>Mirrors the picture left to right.</summary>
    public void FlipHorizontal()
    {
        // Only what has been drawn so far is mirrored; later shapes land unmirrored.
        for (var y = 0; y < Height; y++)
            Array.Reverse(pixels, y * Width, Width);
    }

    /// <summary>Straight-alpha RGBA, 8 bits a channel, rows top to bottom.</summary>
    public byte[] ToRgba8()
    {
        var bytes = new byte[pixels.Length * 4];
        for (var i = 0; i < pixels.Length; i++)
        {
            var c = pixels[i];
            bytes[i * 4] = ToByte(c.R);
            bytes[i * 4 + 1] = ToByte(c.G);
            bytes[i * 4 + 2] = ToByte(c.B);
            bytes[i * 4 + 3] = ToByte(c.A);
        }

        return bytes;
    }

    private void Blend(int x, int y, ArtColor src)
    {
        ref var dst = ref pixels[y * Width + x];
        var outA = src.A + dst.A * (1 - src.A);
        // Both layers can be transparent, for example when the paint has alpha 0, and the division
        // below would then be by zero.
        if (outA <= 0f)
        {
            dst = default;
            return;
        }

        // Colours are weighted by alpha and divided by the new alpha to stay straight. White at
        // 0.5 over opaque black gives 0.5 grey; over an empty pixel k is 0 and the source colour
        // is kept, so soft edges do not darken.
        var k = dst.A * (1 - src.A);
        dst = new ArtColor(
            (src.R * src.A + dst.R * k) / outA,
            (src.G * src.A + dst.G * k) / outA,
            (src.B * src.A + dst.B * k) / outA,
            outA);
    }

    private static float PolygonDistance(Vector2[] v, float px, float py)
    {
        var p = new Vector2(px, py);
        var d = Vector2.DistanceSquared(p, v[0]);
        var inside = false;
        // j trails i and starts at the last corner, which includes the closing edge.
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            // The small floor avoids 0 / 0 when two neighbouring corners coincide.
            var t = Math.Clamp(Vector2.Dot(w, e) / MathF.Max(Vector2.Dot(e, e), 1e-6f), 0f, 1f);
            d = MathF.Min(d, Vector2.DistanceSquared(w, e * t));
            // Flips once for each edge crossed by a ray going right from the point. The first test
            // also skips horizontal edges, so the division is never by zero.
            if ((v[i].Y > py) != (v[j].Y > py) && px < (v[j].X - v[i].X) * (py - v[i].Y) / (v[j].Y - v[i].Y) + v[i].X)
                inside = !inside;
        }

        var dist = MathF.Sqrt(d);
        return inside ? -dist : dist;
    }

    private static float Length(float x, float y) => MathF.Sqrt(x * x + y * y);

    /// <summary>
    /// Clamping before the cast makes a channel above 1 come out as 255 instead of wrapping round.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}

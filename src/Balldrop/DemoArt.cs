/*
 * Paints pictures pixel by pixel and synthesises one sound, each picked by a name constant that
 * DemoScene and DemoController also use. CreateSprite hands fixed sizes and colours to one of
 * three painters, and CreateSound computes a short clip. Both answer null to a name they do not
 * know. Nothing is kept between calls, so each call builds its result afresh.
 */
using Balldrop.Engine;

namespace Balldrop;

/// <summary>The few procedural pictures and sounds the demo scene uses.</summary>
public sealed class DemoArt : ISpriteProvider, ISoundProvider
{
    public const string Backdrop = "demo_backdrop";
    public const string Box = "demo_box";
    public const string Ball = "demo_ball";
    public const string Panel = "demo_panel";
    public const string DropSound = "demo_drop";

    public PixelImage? CreateSprite(string name) => name switch
    {
        Backdrop => Gradient(64, 128, new Color(0.16f, 0.10f, 0.32f), new Color(0.04f, 0.22f, 0.38f)),
        Box => RoundedBox(64, 64, 12, 4),
        Panel => RoundedBox(256, 96, 40, 6),
        Ball => Disc(64),
        _ => null,
    };

    public AudioClip? CreateSound(string name)
    {
        if (name != DropSound)
            return null;
        const int rate = 22050;
        var samples = new float[rate / 10];
        for (var i = 0; i < samples.Length; i++)
        {
            var t = i / (float)rate;
            // The phase in turns is (660 + 880t)t, so the pitch heard is its slope, 660 + 1760t:
            // 660 Hz at first, about 836 Hz at 0.1 s. The last factor fades the volume to almost
            // nothing, so the clip does not end in a click.
            samples[i] = 0.4f * MathF.Sin(2 * MathF.PI * (660 + 880 * t) * t) * (1 - i / (float)samples.Length);
        }
        return new AudioClip(samples, rate);
    }

    private static PixelImage Gradient(int width, int height, Color top, Color bottom)
    {
        var image = new PixelImage(width, height);
        for (var y = 0; y < height; y++)
        {
            // Dividing by height - 1 gives the last row exactly the bottom colour; a height of 1
            // would divide by zero.
            var t = y / (float)(height - 1);
            var c = new Color(top.R + (bottom.R - top.R) * t, top.G + (bottom.G - top.G) * t, top.B + (bottom.B - top.B) * t);
            for (var x = 0; x < width; x++)
                image.SetPixel(x, y, c);
        }
        return image;
    }

    // A white rounded rectangle with a lighter rim; tinted by the image colour when drawn.
    private static PixelImage RoundedBox(int width, int height, float radius, float rim)
    {
        var image = new PixelImage(width, height);
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                var px = x + 0.5f;
                var py = y + 0.5f;
                // How far the pixel centre lies in the corner band, else 0: with radius 12, the
                // first column (0.5) gives 11.5.
                var dx = MathF.Max(MathF.Max(radius - px, px - (width - radius)), 0);
                var dy = MathF.Max(MathF.Max(radius - py, py - (height - radius)), 0);
                var outside = MathF.Sqrt(dx * dx + dy * dy) - radius; // negative inside
                var inside = MathF.Min(MathF.Min(px, width - px), MathF.Min(py, height - py));
                var alpha = Math.Clamp(0.5f - outside, 0, 1);
                // With radius 12 and rim 4, a pixel 2.5 from the left edge has outside = -2.5 and
                // gets 1; at 4.5 it gets 0.82.
                var shade = dx > 0 || dy > 0 ? (outside > -rim ? 1f : 0.82f) : (inside < rim ? 1f : 0.82f);
                image.SetPixel(x, y, new Color(shade, shade, shade, alpha));
            }
        return image;
    }

    // A shaded white ball with a soft edge and a highlight at the upper left.
    private static PixelImage Disc(int side)
    {
        var image = new PixelImage(side, side);
        var r = side / 2f;
        for (var y = 0; y < side; y++)
            for (var x = 0; x < side; x++)
            {
                float dx = x + 0.5f - r, dy = y + 0.5f - r;
                var d = MathF.Sqrt(dx * dx + dy * dy);
                // Full up to r - 1 and zero from r on, so the soft edge stays within the square.
                var alpha = Math.Clamp(r - d, 0, 1);
                var hx = dx + r * 0.35f;
                var hy = dy + r * 0.35f;
                var light = 0.65f + 0.35f * Math.Clamp(1 - MathF.Sqrt(hx * hx + hy * hy) / r, 0, 1);
                image.SetPixel(x, y, new Color(light, light, light, alpha));
            }
        return image;
    }
}

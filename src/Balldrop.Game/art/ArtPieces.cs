/*
 * Draws small pictures onto a canvas the caller supplies, by layering simple shapes from back to
 * front: usually shadow or glow, then body, then details and highlights. Reordering the calls
 * inside a motif hides or exposes parts. Offsets and sizes are fractions of the given radius or
 * height, so a motif keeps its proportions at different sizes, though some strokes have a minimum
 * width in pixels. Larger motifs reuse smaller ones, as Bag does with Coin, and Bomb with Ball and
 * Sparkle. Nothing is kept between calls.
 */
using System.Numerics;
using static Balldrop.Game.ArtPalette;

namespace Balldrop.Game;

/// <summary>
/// The recurring motifs of the generated art (coin, chip, ball, stone, star, bag, bomb, envelope, wheel, fruit...),
/// each drawn into a box around a centre so sprites can combine them. No motif carries lettering.
/// </summary>
public static class ArtPieces
{
    /// <summary>A soft drop shadow under a round motif.</summary>
    public static void RoundShadow(ArtCanvas c, float cx, float cy, float r) =>
        c.Ellipse(cx, cy + r * 0.1f, r * 1.02f, r * 0.98f, Shadow, 0.6f);

    /// <summary>
    /// The gradient runs from the ellipse's top edge (0.42 + 0.22 = 0.64r above the centre) to its
    /// bottom edge (0.20r above). Both ends are white and only alpha changes, so the highlight
    /// fades out without a visible lower edge.
    /// </summary>
    public static void Gloss(ArtCanvas c, float cx, float cy, float r) =>
        c.Ellipse(cx - r * 0.28f, cy - r * 0.42f, r * 0.42f, r * 0.22f, ArtPaint.Vertical(White.WithAlpha(0.75f), White.WithAlpha(0f), cy - r * 0.64f, cy - r * 0.2f));

    /// <summary>A gold coin: rim, raised face, inner ring and a four-point emboss.</summary>
    public static void Coin(ArtCanvas c, float cx, float cy, float r)
    {
        // The shadow must come first, as the body covers its middle. It reaches 1.08r below the
        // centre, which leaves a thin crescent of 0.08r showing.
        RoundShadow(c, cx, cy, r);
        c.Circle(cx, cy, r, ArtPaint.Vertical(GoldDeep, GoldRim, cy - r, cy + r));
        // The face is smaller than the rim and lifted by 0.04r, so the rim shows 0.10r wide at the
        // top and 0.18r at the bottom, which makes the coin look thick.
        c.Circle(cx, cy - r * 0.04f, r * 0.86f, ArtPaint.Radial(GoldLight, Gold, cx - r * 0.3f, cy - r * 0.35f, r * 1.2f));
        // The 1.2 pixel minimum keeps the ring visible on small coins; it takes over below a
        // radius of about 17.
        c.Ring(cx, cy, r * 0.66f, MathF.Max(1.2f, r * 0.07f), GoldDeep, 0.8f);
        c.Star(cx, cy, r * 0.44f, r * 0.14f, 4, 0, ArtPaint.Vertical(White.WithAlpha(0.95f), GoldLight, cy - r * 0.4f, cy + r * 0.4f));
        // A faint dark copy, shifted down and right over the bright star, gives the embossed look.
        c.Star(cx + r * 0.03f, cy + r * 0.05f, r * 0.44f, r * 0.14f, 4, 0, GoldDeep, 0.25f);
        Gloss(c, cx, cy, r);
    }

    /// <summary>A casino-chip style token: blue-to-purple body, white edge notches, a gem in the middle.</summary>
    public static void Token(ArtCanvas c, float cx, float cy, float r, bool grey = false)
    {
        // The grey variant swaps these four colours only; the geometry is shared.
        var top = grey ? Grey : TokenBlue;
        var bottom = grey ? GreyDeep : TokenPurple;
        var deep = grey ? StoneDark : TokenDeep;
        var gem = grey ? White : TokenGem;
        RoundShadow(c, cx, cy, r);
        c.Circle(cx, cy, r, ArtPaint.Linear(top, bottom, cx - r, cy - r, cx + r, cy + r));
        for (var i = 0; i < 8; i++)
        {
            // Eight notches 45 degrees apart, turned by half a step so that none sits straight up.
            // From r = 10 their round caps end at 0.93r + 0.1r = 1.03r, just past the body's edge.
            var a = i * MathF.PI / 4 + MathF.PI / 8;
            var (s, co) = MathF.SinCos(a);
            c.Line(cx + co * r * 0.8f, cy + s * r * 0.8f, cx + co * r * 0.93f, cy + s * r * 0.93f, MathF.Max(2f, r * 0.2f), White, 0.92f);
        }

        c.Circle(cx, cy, r * 0.62f, ArtPaint.Vertical(deep.Lighter(0.2f), deep, cy - r * 0.6f, cy + r * 0.6f));
        c.Ring(cx, cy, r * 0.62f, MathF.Max(1.2f, r * 0.06f), White, 0.7f);
        c.Polygon(ArtCanvas.RegularPoints(cx, cy, r * 0.34f, 6, 0), ArtPaint.Vertical(White, gem, cy - r * 0.34f, cy + r * 0.34f));
        c.Polygon(ArtCanvas.RegularPoints(cx, cy + r * 0.08f, r * 0.2f, 6, 0), gem.Darker(0.15f), 0.5f);
        Gloss(c, cx, cy, r);
    }

    /// <summary>A glossy ball in the given body colour.</summary>
    public static void Ball(ArtCanvas c, float cx, float cy, float r, ArtColor body)
    {
        RoundShadow(c, cx, cy, r);
        // The light centre is up and to the left, about 0.53r from the middle. The far edge is
        // then 1.53r away, close to the gradient's 1.6r, so the lower right is almost at the dark
        // colour.
        c.Circle(cx, cy, r, ArtPaint.Radial(body.Lighter(0.85f), body.Darker(0.35f), cx - r * 0.35f, cy - r * 0.4f, r * 1.6f));
        c.Ring(cx, cy, r * 0.97f, MathF.Max(1f, r * 0.06f), body.Darker(0.45f), 0.5f);
        c.Ellipse(cx - r * 0.32f, cy - r * 0.36f, r * 0.3f, r * 0.2f, White, 0.85f);
    }

    /// <summary>A ball wrapped in steel spikes.</summary>
    public static void SpikeBall(ArtCanvas c, float cx, float cy, float r)
    {
        // The valleys between the spikes lie at 0.68r, just under the ball's 0.7r, so the ball
        // hides them and only the tips stick out.
        c.Star(cx, cy, r, r * 0.68f, 10, 0, ArtPaint.Radial(StoneLight, StoneDark, cx - r * 0.3f, cy - r * 0.3f, r * 1.4f));
        Ball(c, cx, cy, r * 0.7f, ArtColor.Hex(0xFF5D5D));
    }

    /// <summary>A faceted grey stone, irregular but stable for a given seed.</summary>
    public static void Stone(ArtCanvas c, float cx, float cy, float r, int seed = 7)
    {
        // The seed fixes the number sequence. Each corner draws twice, first angle and then
        // radius, so adding, removing or swapping a draw changes the shape for existing seeds.
        var rng = new Random(seed);
        var pts = new Vector2[9];
        for (var i = 0; i < pts.Length; i++)
        {
            // Corners are 40 degrees apart and the random shift stays below 0.25 radians, about 14
            // degrees. They therefore keep their order round the centre and the outline does not
            // cross itself.
            var a = i * 2 * MathF.PI / pts.Length + (float)rng.NextDouble() * 0.25f;
            var k = 0.84f + (float)rng.NextDouble() * 0.16f;
            pts[i] = new Vector2(cx + MathF.Cos(a) * r * k, cy + MathF.Sin(a) * r * k * 0.92f);
        }

        var shadow = new Vector2[pts.Length];
        for (var i = 0; i < pts.Length; i++) shadow[i] = pts[i] + new Vector2(0, r * 0.08f);
        c.Polygon(shadow, Shadow, 0.8f);
        c.Polygon(pts, ArtPaint.Linear(StoneLight, StoneDark, cx - r, cy - r, cx + r * 0.6f, cy + r));
        // Facets: a lit top face and a darker lower-right face.
        c.Polygon([pts[5], pts[6], pts[7], new Vector2(cx, cy - r * 0.1f)], StoneLight.Lighter(0.35f), 0.55f);
        // Angles start at the right and turn clockwise, so corners 0 to 2 are the lower right and
        // 5 to 7 the top. These indices depend on there being nine corners.
        c.Polygon([pts[0], pts[1], pts[2], new Vector2(cx + r * 0.05f, cy + r * 0.05f)], StoneDark.Darker(0.2f), 0.45f);
        c.Line(cx - r * 0.35f, cy + r * 0.05f, cx + r * 0.05f, cy + r * 0.3f, MathF.Max(1.2f, r * 0.05f), StoneDark.Darker(0.3f), 0.7f);
        // Starts where the previous line ends, so the two read as one bent crack.
        c.Line(cx + r * 0.05f, cy + r * 0.3f, cx + r * 0.12f, cy + r * 0.55f, MathF.Max(1.2f, r * 0.05f), StoneDark.Darker(0.3f), 0.7f);
    }

    public static void StarShape(ArtCanvas c, float cx, float cy, float r, ArtColor body)
    {
        c.Star(cx, cy + r * 0.06f, r, r * 0.45f, 5, 0, Shadow, 0.7f);
        c.Star(cx, cy, r, r * 0.45f, 5, 0, ArtPaint.Vertical(body.Lighter(0.5f), body.Darker(0.15f), cy - r, cy + r));
        // A smaller translucent star, moved up a little, lightens the middle and leaves the body
        // colour at the tips.
        c.Star(cx, cy - r * 0.05f, r * 0.55f, r * 0.25f, 5, 0, White, 0.35f);
    }

    /// <summary>A four-point twinkle.</summary>
    public static void Sparkle(ArtCanvas c, float cx, float cy, float r, float opacity = 1f)
    {
        // The gradient reaches alpha 0 exactly at the circle's radius, so the glow has no visible
        // rim.
        c.Circle(cx, cy, r * 0.5f, ArtPaint.Radial(White.WithAlpha(0.8f), White.WithAlpha(0f), cx, cy, r * 0.5f), opacity);
        c.Star(cx, cy, r, r * 0.18f, 4, 0, White, opacity);
    }

    /// <summary>A red envelope with a gold clasp.</summary>
    public static void Envelope(ArtCanvas c, float cx, float cy, float h)
    {
        // Size here is the full height h, not a radius: h = 100 gives an envelope 74 wide, centred
        // on (cx, cy).
        var w = h * 0.74f;
        c.RoundRect(cx - w / 2, cy - h / 2 + h * 0.04f, w, h, h * 0.1f, Shadow, 0.7f);
        c.RoundRect(cx - w / 2, cy - h / 2, w, h, h * 0.1f, ArtPaint.Vertical(Red.Lighter(0.15f), RedDeep, cy - h / 2, cy + h / 2));
        c.Polygon([new(cx - w / 2, cy - h / 2 + h * 0.08f), new(cx + w / 2, cy - h / 2 + h * 0.08f), new(cx, cy - h * 0.08f)], RedDeep.Lighter(0.25f));
        // The clasp is centred on the flap's lower tip, so it has to be drawn after the flap to
        // cover the point.
        c.Circle(cx, cy - h * 0.08f, h * 0.13f, ArtPaint.Vertical(GoldLight, GoldDeep, cy - h * 0.2f, cy + h * 0.05f));
    }

    /// <summary>A prize wheel with alternating wedges and a hub.</summary>
    public static void Wheel(ArtCanvas c, float cx, float cy, float r)
    {
        RoundShadow(c, cx, cy, r);
        c.Circle(cx, cy, r, ArtPaint.Vertical(GoldLight, GoldDeep, cy - r, cy + r));
        ArtColor[] wedges = [Red, Yellow, Purple, Cyan, Orange, Green, Pink, TokenBlue];
        for (var i = 0; i < wedges.Length; i++)
        {
            // Wedges run clockwise from straight up in steps of PI / 4, which closes the circle
            // only with eight colours in the array.
            var a0 = i * MathF.PI / 4 - MathF.PI / 2;
            var a1 = a0 + MathF.PI / 4;
            var ri = r * 0.84f;
            // The extra corner halfway along the outer edge rounds the wedge. A straight edge
            // would dip to about 0.92 of ri there. Wedges stop at 0.84r so the gold disc shows as
            // a rim.
            c.Polygon([new(cx, cy), new(cx + MathF.Cos(a0) * ri, cy + MathF.Sin(a0) * ri), new(cx + MathF.Cos((a0 + a1) / 2) * ri * 1.02f, cy + MathF.Sin((a0 + a1) / 2) * ri * 1.02f), new(cx + MathF.Cos(a1) * ri, cy + MathF.Sin(a1) * ri)], wedges[i]);
        }

        c.Circle(cx, cy, r * 0.2f, ArtPaint.Vertical(White, GoldDeep, cy - r * 0.2f, cy + r * 0.2f));
        // The pointer goes on last because its tip, at 0.72r, overlaps the top wedges.
        c.Polygon([new(cx - r * 0.14f, cy - r * 1.02f), new(cx + r * 0.14f, cy - r * 1.02f), new(cx, cy - r * 0.72f)], RedDeep);
    }

    /// <summary>A round bomb with a fuse; <paramref name="heat"/> 0..1 reddens it as it nears bursting.</summary>
    public static void Bomb(ArtCanvas c, float cx, float cy, float r, float heat)
    {
        var body = ArtColor.Lerp(ArtColor.Hex(0x3A3F55), ArtColor.Hex(0xC8322E), heat);
        // The glow lies behind everything else and strengthens with heat: at 0.5 its centre has
        // alpha 0.275. Lerp clamps heat for the body colour, but this line uses it as given.
        if (heat > 0) c.Circle(cx, cy, r * 1.25f, ArtPaint.Radial(Orange.WithAlpha(0.55f * heat), Orange.WithAlpha(0f), cx, cy, r * 1.25f));
        c.Line(cx + r * 0.45f, cy - r * 0.7f, cx + r * 0.8f, cy - r * 1.05f, r * 0.14f, ArtColor.Hex(0x8B6A3E));
        // The cap covers the lower end of the fuse, and the ball drawn next covers the lower part
        // of the cap.
        c.RoundRect(cx + r * 0.22f, cy - r * 0.92f, r * 0.42f, r * 0.32f, r * 0.08f, StoneDark);
        Ball(c, cx, cy, r * 0.86f, body);
        // The spark sits just past the fuse's end and grows from 0.3r at heat 0 to 0.55r at heat
        // 1.
        Sparkle(c, cx + r * 0.84f, cy - r * 1.1f, r * (0.3f + 0.25f * heat));
    }

    /// <summary>A drawstring sack of treasure.</summary>
    public static void Bag(ArtCanvas c, float cx, float cy, float r, ArtColor body)
    {
        c.Ellipse(cx, cy + r * 0.3f, r * 0.9f, r * 0.72f, Shadow, 0.6f);
        c.Ellipse(cx, cy + r * 0.22f, r * 0.86f, r * 0.72f, ArtPaint.Radial(body.Lighter(0.45f), body.Darker(0.3f), cx - r * 0.3f, cy, r * 1.4f));
        // The neck narrows downwards from 0.72r to 0.4r wide and overlaps the sack. The mouth and
        // the cord come after it, to hide its top edge and mark the tie.
        c.Polygon([new(cx - r * 0.36f, cy - r * 0.42f), new(cx + r * 0.36f, cy - r * 0.42f), new(cx + r * 0.2f, cy - r * 0.1f), new(cx - r * 0.2f, cy - r * 0.1f)], body.Darker(0.1f));
        c.Ellipse(cx, cy - r * 0.5f, r * 0.42f, r * 0.14f, body.Lighter(0.2f));
        c.Line(cx - r * 0.26f, cy - r * 0.16f, cx + r * 0.26f, cy - r * 0.16f, r * 0.1f, GoldDeep);
        Coin(c, cx, cy + r * 0.28f, r * 0.32f);
    }

    /// <summary>A gift box with a ribbon and bow.</summary>
    public static void Gift(ArtCanvas c, float cx, float cy, float r)
    {
        c.RoundRect(cx - r * 0.8f, cy - r * 0.3f, r * 1.6f, r * 1.1f, r * 0.1f, ArtPaint.Vertical(Red, RedDeep, cy - r * 0.3f, cy + r * 0.8f));
        // The lid is wider than the box and overlaps it by 0.1r, so no gap shows between them.
        c.RoundRect(cx - r * 0.9f, cy - r * 0.55f, r * 1.8f, r * 0.35f, r * 0.08f, ArtPaint.Vertical(Red.Lighter(0.2f), Red, cy - r * 0.55f, cy - r * 0.2f));
        // The ribbon's height of 1.35r runs exactly from the top of the lid to the bottom of the
        // box; change them together.
        c.RoundRect(cx - r * 0.14f, cy - r * 0.55f, r * 0.28f, r * 1.35f, 0, ArtPaint.Vertical(GoldLight, GoldDeep, cy - r * 0.55f, cy + r * 0.8f));
        c.Ellipse(cx - r * 0.3f, cy - r * 0.68f, r * 0.3f, r * 0.16f, Gold);
        c.Ellipse(cx + r * 0.3f, cy - r * 0.68f, r * 0.3f, r * 0.16f, Gold);
        // The two loops meet at cx, and the knot covers the join.
        c.Circle(cx, cy - r * 0.64f, r * 0.13f, GoldDeep);
    }

    /// <summary>A clock face, the symbol of "slower".</summary>
    public static void Clock(ArtCanvas c, float cx, float cy, float r)
    {
        c.Circle(cx, cy, r, ArtPaint.Vertical(White, Grey, cy - r, cy + r));
        c.Ring(cx, cy, r * 0.92f, r * 0.12f, Cyan.Darker(0.3f));
        c.Line(cx, cy, cx, cy - r * 0.6f, r * 0.12f, Night);
        c.Line(cx, cy, cx + r * 0.42f, cy + r * 0.1f, r * 0.12f, Night);
        // Wider than the hands' round ends, so it hides where they meet.
        c.Circle(cx, cy, r * 0.1f, RedDeep);
    }

    /// <summary>A lightning bolt.</summary>
    public static void Bolt(ArtCanvas c, float cx, float cy, float r, ArtColor body) =>
        c.Polygon([new(cx + r * 0.15f, cy - r), new(cx - r * 0.55f, cy + r * 0.12f), new(cx - r * 0.05f, cy + r * 0.12f), new(cx - r * 0.2f, cy + r), new(cx + r * 0.55f, cy - r * 0.18f), new(cx + r * 0.05f, cy - r * 0.18f)],
            ArtPaint.Vertical(body.Lighter(0.5f), body, cy - r, cy + r));

    /// <summary>A tick mark.</summary>
    public static void Check(ArtCanvas c, float cx, float cy, float r, ArtColor colour)
    {
        c.Line(cx - r * 0.55f, cy, cx - r * 0.15f, cy + r * 0.4f, r * 0.26f, colour);
        // Shares its start with the first stroke's end, and the round caps make a smooth elbow.
        c.Line(cx - r * 0.15f, cy + r * 0.4f, cx + r * 0.6f, cy - r * 0.45f, r * 0.26f, colour);
    }

    /// <summary>A play triangle inside a rounded screen, the symbol of a video.</summary>
    public static void Video(ArtCanvas c, float cx, float cy, float r)
    {
        // The gradient spans 2r but the screen is only 1.44r high, so neither pure end colour
        // appears.
        c.RoundRect(cx - r, cy - r * 0.72f, r * 2, r * 1.44f, r * 0.3f, ArtPaint.Vertical(Pink, Red, cy - r, cy + r));
        c.Polygon([new(cx - r * 0.3f, cy - r * 0.42f), new(cx - r * 0.3f, cy + r * 0.42f), new(cx + r * 0.45f, cy)], White);
    }

    /// <summary>Three arcs of a rainbow bridge.</summary>
    public static void Rainbow(ArtCanvas c, float cx, float cy, float r)
    {
        ArtColor[] bands = [Red, Yellow, Green, TokenBlue];
        for (var i = 0; i < bands.Length; i++)
        {
            // Radii step by 0.16r and each band is 0.16r thick, so neighbouring bands touch
            // without a gap.
            var rr = r * (1f - i * 0.16f);
            var band = bands[i];
            c.Fill(cx - rr - 2, cy - rr - 2, cx + rr + 2, cy + 2, (x, y) =>
            {
                var d = MathF.Abs(MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - rr) - r * 0.08f;
                // Below the centre line the larger of the two distances wins, which cuts the ring
                // down to its upper half with a softened flat end.
                return y > cy ? MathF.Max(d, y - cy) : d;
            }, band);
        }
    }

    /// <summary>A fruit drawn from its id: the shape family, colour and leaf vary so every id looks different.</summary>
    public static void Fruit(ArtCanvas c, float cx, float cy, float r, int id)
    {
        // The id splits into a level (hundreds) and a number (last two digits): 205 is level 2,
        // number 5, with hue 0.05 + 5 * 0.091 = 0.505.
        var level = id / 100;
        var n = id % 100;
        var hue = level switch { 1 => (n * 0.083f) % 1f, 2 => (0.05f + n * 0.091f) % 1f, _ => 0.12f };
        var body = ArtColor.Hsv(hue, level == 3 ? 0.75f : 0.72f, 0.98f);
        // From level 3 up, a golden halo goes behind the fruit, and gold (odd n) or pink (even n)
        // replaces the hue-based colour.
        if (level >= 3)
        {
            c.Circle(cx, cy, r * 1.05f, ArtPaint.Radial(GoldLight.WithAlpha(0.8f), GoldLight.WithAlpha(0f), cx, cy, r * 1.05f));
            body = n % 2 == 1 ? Gold : Pink;
        }

        // Shape repeats every 4 numbers and leaf position every 3, so the same pair returns after
        // 12; within levels 1 and 2 the hue also shifts with n.
        switch (n % 4)
        {
            case 0: // round, apple-like
                Ball(c, cx, cy + r * 0.08f, r * 0.72f, body);
                break;
            case 1: // tall oval
                c.Ellipse(cx, cy + r * 0.1f, r * 0.56f, r * 0.78f, ArtPaint.Radial(body.Lighter(0.6f), body.Darker(0.3f), cx - r * 0.2f, cy - r * 0.2f, r * 1.1f));
                c.Ellipse(cx - r * 0.2f, cy - r * 0.25f, r * 0.14f, r * 0.22f, White, 0.7f);
                break;
            case 2: // berry cluster
                for (var i = 0; i < 6; i++)
                {
                    // i / 3 is the row and i % 3 the column. The second row moves right by half
                    // the 0.36r spacing, and the last term centres both rows: offsets are -0.45,
                    // -0.09, 0.27 and then -0.27, 0.09, 0.45 times r.
                    var bx = cx + (i % 3 - 1) * r * 0.36f + (i / 3) * r * 0.18f - r * 0.09f;
                    var by = cy - r * 0.12f + (i / 3) * r * 0.4f;
                    Ball(c, bx, by, r * 0.28f, body);
                }

                Ball(c, cx, cy + r * 0.58f, r * 0.26f, body);
                break;
            default: // pair on stems
                // Both stems end at the same upper point and are drawn before the balls, which
                // cover their lower ends.
                c.Line(cx - r * 0.3f, cy + r * 0.1f, cx + r * 0.05f, cy - r * 0.6f, r * 0.07f, GreenDeep);
                c.Line(cx + r * 0.35f, cy + r * 0.2f, cx + r * 0.05f, cy - r * 0.6f, r * 0.07f, GreenDeep);
                Ball(c, cx - r * 0.32f, cy + r * 0.28f, r * 0.38f, body);
                Ball(c, cx + r * 0.36f, cy + r * 0.36f, r * 0.38f, body);
                break;
        }

        // Leaf and stem on top; the leaf's lean changes with the id.
        var lean = (n % 3 - 1) * 0.25f;
        c.Line(cx, cy - r * 0.55f, cx + r * 0.06f, cy - r * 0.82f, r * 0.08f, ArtColor.Hex(0x7A4E24));
        // Lean is -0.25, 0 or 0.25, which puts the leaf's centre 0.165r, 0.24r or 0.315r right of
        // the middle. It shifts the leaf sideways and does not rotate it.
        c.Ellipse(cx + r * (0.24f + lean * 0.3f), cy - r * 0.78f, r * 0.22f, r * 0.1f, ArtPaint.Vertical(Green.Lighter(0.3f), GreenDeep, cy - r * 0.9f, cy - r * 0.68f));
        if (level >= 3)
        {
            Sparkle(c, cx + r * 0.6f, cy - r * 0.5f, r * 0.25f);
            Sparkle(c, cx - r * 0.62f, cy + r * 0.35f, r * 0.18f);
        }
    }
}

/*
 * Maps each picture name to a recipe, a canvas size with a paint routine, and runs it on a fresh
 * canvas when the name is asked for. The first lookup through Recipes builds the table: Build
 * registers the atlas names, then AddScenePictures adds the scene's own. Paint answers null for an
 * unknown name, and ArtProvider then falls back on Placeholder. The private helpers work in canvas
 * pixels with y growing downwards and lay shapes from back to front, so the order of their calls
 * decides what stays visible. Shrubs and background stars are scattered from fixed seeds and fall
 * in the same places on each run.
 */
using System.Numerics;
using static Balldrop.Game.ArtPalette;
using static Balldrop.Game.ArtPieces;

namespace Balldrop.Game;

/// <summary>
/// Turns every picture name the game uses into a generated picture. Names are the atlas keys the components
/// ask for, the fruit ids ("101"), the numbered triangle walls and reel symbols, and <see cref="SceneArtName"/>.
/// </summary>
public static class SpriteArt
{
    /// <summary>
    /// Width and Height are canvas pixels, and many paint routines hold absolute coordinates that
    /// assume them: Lamp centres its circles on (18, 18) for a 36 by 36 canvas. After changing a
    /// size, check the numbers in its routine. Button, Plate and SlotsFrame read the canvas size
    /// instead and serve several widths or heights.
    /// </summary>
    private readonly record struct Recipe(int Width, int Height, Action<ArtCanvas> Paint);

    // Built on first use, after the tables further down this class are initialised.
    private static Dictionary<string, Recipe>? recipes;

    /// <summary>
    /// Building the table stores delegates only, so the first lookup pays for the entries but
    /// paints nothing; pixels are made in Paint, one picture at a time.
    /// </summary>
    private static Dictionary<string, Recipe> Recipes => recipes ??= Build();

    /// <summary>Every name with an exact recipe (numbered families included).</summary>
    public static IReadOnlyCollection<string> KnownNames => Recipes.Keys;

    /// <summary>
    /// Null is answered here because a dictionary lookup throws on a null key. Names compare
    /// ordinally, so a different letter case makes a name unknown.
    /// </summary>
    public static bool IsKnown(string? name) => name is not null && Recipes.ContainsKey(name);

    /// <summary>The picture for <paramref name="name"/>, or nothing for a name without a recipe.</summary>
    public static ArtCanvas? Paint(string? name)
    {
        // An unknown name gives null rather than the placeholder, which lets ArtProvider log the
        // name once before it substitutes one.
        if (name is null || !Recipes.TryGetValue(name, out var recipe)) return null;
        // Each call paints a new canvas and keeps no reference to it, so a caller may alter the
        // result without affecting later calls, but asking twice costs two paintings.
        var canvas = new ArtCanvas(recipe.Width, recipe.Height);
        recipe.Paint(canvas);
        return canvas;
    }

    /// <summary>A loud magenta-and-black checker with a cross, so a missing picture is obvious on screen.</summary>
    public static ArtCanvas Placeholder(int width = 64, int height = 64)
    {
        var c = new ArtCanvas(width, height);
        // A quarter of the shorter side, by integer division, and at least 4 pixels: 64 by 64
        // gives 16-pixel cells, four to a row, while 12 by 12 would give 3 and is raised to 4.
        var cell = Math.Max(4, Math.Min(width, height) / 4);
        // The function tells Fill which points belong to the shape: negative is inside, positive
        // outside. Cells whose column and row add up to an even number turn magenta here, and the
        // next fill takes the odd ones, so the two together cover the square.
        c.Fill(0, 0, width, height, (x, y) => ((int)(x / cell) + (int)(y / cell)) % 2 == 0 ? -1f : 1f, ArtColor.Hex(0xFF00FF));
        c.Fill(0, 0, width, height, (x, y) => ((int)(x / cell) + (int)(y / cell)) % 2 == 1 ? -1f : 1f, ArtColor.Hex(0x101010));
        // The stroke grows with the picture, 4 pixels at a width of 64, and never gets thinner
        // than 2, so the cross stays visible on tiny placeholders.
        c.Line(2, 2, width - 2, height - 2, Math.Max(2, width / 16f), ArtColor.Hex(0xFFFF00));
        c.Line(width - 2, 2, 2, height - 2, Math.Max(2, width / 16f), ArtColor.Hex(0xFFFF00));
        return c;
    }

    private const int PanelArtHeight = 1100;
    /// <summary>
    /// Row of the panel picture where the cream body starts. With a height of 1100 the public share
    /// is 120 / 1100, about 0.109. The body's height of 946 and its bottom at 1066 are written out
    /// in AddScenePictures and must be adjusted along with this value.
    /// </summary>
    private const int PanelHeaderArt = 120;

    /// <summary>The share of the dialog frame's height taken by its header band, above the cream body.</summary>
    public const float PanelHeaderShare = (float)PanelHeaderArt / PanelArtHeight;

    /// <summary>
    /// Entries are set through the indexer, so a repeated name silently replaces the earlier recipe
    /// instead of throwing. The static tables SkillKinds, SkillTitles and EffectWords must hold
    /// their values by the time this runs.
    /// </summary>
    private static Dictionary<string, Recipe> Build()
    {
        var r = new Dictionary<string, Recipe>(StringComparer.Ordinal);

        // Common atlas: buttons and currency icons.
        r["com_btn_purple"] = new(320, 120, c => Button(c, Purple, PurpleDeep));
        r["com_btn_yellow"] = new(320, 120, c => Button(c, Yellow, Orange));
        r["com_btn_gray"] = new(320, 120, c => Button(c, Grey, GreyDeep));
        r["com_img_coin"] = new(54, 54, c => Coin(c, 27, 26, 24));
        r["com_img_token"] = new(54, 54, c => Token(c, 27, 26, 24));
        r["com_dollar_l"] = new(128, 128, c => Coin(c, 64, 62, 56));
        r["com_token_l"] = new(128, 128, c => Token(c, 64, 62, 56));

        // Home atlas: board pieces and HUD pictures.
        r["home_img_coin"] = new(54, 54, c => Coin(c, 27, 26, 24));
        r["home_ball"] = new(64, 64, c => Ball(c, 32, 31, 28, ArtColor.Hex(0xDCE8FF)));
        r["home_ball_purple"] = new(64, 64, c => Ball(c, 32, 31, 28, Purple));
        r["home_ball_spike"] = new(64, 64, c => SpikeBall(c, 32, 32, 30));
        r["home_ball_20"] = new(100, 100, c =>
        {
            Ball(c, 34, 62, 24, ArtColor.Hex(0xDCE8FF));
            Ball(c, 68, 62, 24, ArtColor.Hex(0xDCE8FF));
            Ball(c, 51, 34, 24, ArtColor.Hex(0xDCE8FF));
        });
        r["home_shining_coins"] = new(75, 72, c =>
        {
            Coin(c, 24, 48, 18);
            Coin(c, 50, 48, 18);
            Coin(c, 37, 30, 18);
            Sparkle(c, 62, 14, 10);
            Sparkle(c, 12, 18, 7);
        });
        r["home_img_to_token"] = new(96, 36, c =>
        {
            c.RoundRect(1, 2, 94, 32, 16, ArtPaint.Linear(Gold, TokenPurple, 0, 0, 96, 0));
            Coin(c, 18, 18, 13);
            c.Polygon([new(40, 10), new(40, 26), new(54, 18)], White);
            Token(c, 78, 18, 13);
        });
        r["home_token_gray"] = new(54, 54, c => Token(c, 27, 26, 24, grey: true));
        r["home_multiple_gray"] = new(64, 18, c => c.RoundRect(1, 2, 62, 14, 7, ArtPaint.Vertical(Grey, GreyDeep, 2, 16)));
        r["home_multiple_yellow"] = new(64, 18, c => c.RoundRect(1, 2, 62, 14, 7, ArtPaint.Vertical(GoldLight, GoldDeep, 2, 16)));
        r["home_reward_2.0x"] = new(160, 160, c => MultipleBadge(c, 2, Green));
        r["home_reward_3.0x"] = new(160, 160, c => MultipleBadge(c, 3, TokenBlue));
        r["home_reward_4.0x"] = new(160, 160, c => MultipleBadge(c, 4, Purple));
        r["home_reward_5.0x"] = new(160, 160, c => MultipleBadge(c, 5, Red));
        for (var i = 1; i <= 3; i++)
        {
            // A for loop has one variable for all its turns, and the recipes run long after the
            // loop ends. Without this copy they would all see i = 4. The keys can use i directly
            // because they are composed at once.
            var stage = i;
            r["home_dollarpop_" + i] = new(84, 84, c => PopCoin(c, stage));
            // The last argument runs from 0 to 1 over the stages: 0, 0.5 and 1 for stages 1, 2 and
            // 3.
            r["home_minibomb_" + i] = new(84, 84, c => Bomb(c, 40, 46, 30, (stage - 1) / 2f));
        }

        r["home_star_grey"] = new(48, 48, c => StarShape(c, 24, 25, 22, Grey));
        r["home_star_yellow"] = new(48, 48, c => StarShape(c, 24, 25, 22, Yellow));
        r["home_chain"] = new(1080, 64, c => Chain(c, StoneLight, StoneDark));
        r["home_chain_super"] = new(1080, 64, c => Chain(c, GoldLight, GoldDeep));
        r["home_shrub"] = new(1080, 220, c => Shrubs(c, Green, GreenDeep, 11));
        r["home_shrub2"] = new(1080, 220, c => Shrubs(c, ArtColor.Hex(0x5EDB8A), ArtColor.Hex(0x1F7F5C), 23));
        for (var i = 1; i <= 4; i++)
        {
            var index = i;
            // Only the underscore before the number separates the two families:
            // "home_triangle_wall1" is the lit wall, "home_triangle_wall_1" the same wall unlit.
            r["home_triangle_wall" + i] = new(160, 240, c => TriangleWall(c, index, lit: true));
            r["home_triangle_wall_" + i] = new(160, 240, c => TriangleWall(c, index, lit: false));
        }

        r["home_mission_rectangle"] = new(620, 120, c => Bar(c, Cream, ArtColor.Hex(0xF3DDBD)));
        r["home_mission_rectangle1"] = new(620, 120, c => Bar(c, GoldLight, Gold));
        r["home_bless_gift"] = new(100, 100, c => Gift(c, 50, 56, 40));

        // Slot machine lamps and reel symbols.
        r["slots_superslots_y"] = new(36, 36, c => Lamp(c, Yellow, lit: true));
        r["slots_superslots_b"] = new(36, 36, c => Lamp(c, TokenBlue, lit: false));
        for (var p = 1; p <= 13; p++)
        {
            var position = p;
            r[SceneArtName.SlotsSymbolPrefix + p] = new(100, 100, c => SlotsSymbol(c, position));
        }

        // The bound matches the 18 entries of the name table in SceneArtName. Kinds 0 and 4 have
        // no symbol of their own and are skipped, which leaves 16 recipes.
        for (var k = 0; k < 18; k++)
        {
            if (!SceneArtName.HasSlotsKindSymbol(k)) continue;
            var kind = k;
            r[SceneArtName.SlotsKindSymbol(k)] = new(100, 100, c => SlotsKindSymbol(c, kind));
        }

        r[SceneArtName.SlotsFrame] = new(960, 420, c => SlotsFrame(c, Purple, PurpleDeep));
        r[SceneArtName.SuperSlotsFrame] = new(960, 560, c => SlotsFrame(c, Gold, GoldRim));

        // Skill atlas: icons, large icons, banner icons and title plates.
        foreach (var (key, colour) in SkillKinds)
        {
            var k = key;
            var col = colour;
            // Both sizes go through the same routine, which scales everything from the radius (44
            // or 92), so the large icon is the small one redrawn rather than stretched.
            r["skill_ic_" + k] = new(96, 96, c => SkillIcon(c, k, col, 48, 48, 44));
            r["skill_ic_" + k + "_l"] = new(200, 200, c => SkillIcon(c, k, col, 100, 100, 92));
        }

        foreach (var (title, tips, icon, width) in SkillTitles)
        {
            // The three names of a skill may differ, so the colour is found by its icon key. The
            // row ("spin_now", "slots", "spin", 183) yields "skill_spin_now" and
            // "skill_spin_now_golden", both 183 wide, and "skill_tips_slots", all based on the
            // "spin" entry. ArtCaption finds the golden plate's caption by cutting off the
            // "_golden" suffix.
            var col = SkillColour(icon);
            var w = width;
            var ic = icon;
            r["skill_" + title] = new(w, 48, c => Plate(c, col, col.Darker(0.35f)));
            r["skill_" + title + "_golden"] = new(w, 48, c => Plate(c, GoldLight, GoldDeep));
            r["skill_tips_" + tips] = new(120, 120, c =>
            {
                c.Star(60, 60, 58, 44, 12, 0, ArtPaint.Radial(GoldLight, Gold.WithAlpha(0.2f), 60, 60, 58));
                SkillIcon(c, ic, col, 60, 60, 40);
            });
        }

        // Rainbow springs: one picture per remaining hit point.
        r["rainbow_yellow_0"] = new(180, 60, c => SpringPad(c, Yellow));
        r["rainbow_green_0"] = new(180, 60, c => SpringPad(c, Green));
        r["rainbow_purple_0"] = new(180, 60, c => SpringPad(c, Purple));

        // Missions and seven-day tasks.
        r["mission_login"] = new(96, 96, c => Tile(c, Green, t => Check(t, 48, 50, 30, White)));
        r["mission_balls"] = new(96, 96, c => Tile(c, TokenBlue, t =>
        {
            Ball(t, 36, 58, 17, ArtColor.Hex(0xDCE8FF));
            Ball(t, 62, 58, 17, ArtColor.Hex(0xDCE8FF));
            Ball(t, 49, 34, 17, ArtColor.Hex(0xDCE8FF));
        }));
        r["mission_spin"] = new(96, 96, c => Tile(c, Orange, t => Wheel(t, 48, 50, 32)));
        r["mission_skill"] = new(96, 96, c => Tile(c, Purple, t => Bolt(t, 48, 48, 32, Yellow)));
        r["seven_coin"] = new(96, 96, c => Tile(c, Orange, t => Coin(t, 48, 48, 30)));
        r["seven_money"] = new(96, 96, c => Tile(c, Yellow, t => Envelope(t, 48, 48, 62)));
        r["seven_spin"] = new(96, 96, c => Tile(c, Purple, t => Wheel(t, 48, 50, 32)));
        r["seven_video"] = new(96, 96, c => Tile(c, TokenBlue, t => Video(t, 48, 48, 30)));

        // Lucky-wheel prizes: one to three coins, balls or red envelopes.
        for (var n = 1; n <= 3; n++)
        {
            var count = n;
            r["spin_" + n + "coins"] = new(110, 110, c => Pile(c, count, (t, x, y, s) => Coin(t, x, y, s)));
            r["spin_" + n + "balls"] = new(110, 110, c => Pile(c, count, (t, x, y, s) => Ball(t, x, y, s, ArtColor.Hex(0xDCE8FF))));
            // Pile hands out sizes meant for coins and balls, so the envelope gets 2.1 times as
            // much: 36 becomes 75.6. SlotsSymbol keeps a similar ratio, with 80 for an envelope
            // and 40 for a coin.
            r["spin_" + n + "money"] = new(110, 110, c => Pile(c, count, (t, x, y, s) => Envelope(t, x, y, s * 2.1f)));
        }

        // The lucky wheel: nine wedges, wedge k centred where the wheel's segment k sits, (40k + 40)° round from
        // the bottom, behind a gold rim of lamps; and the pointer that stands over its top.
        r["spin_wheel"] = new(600, 600, c =>
        {
            const float cx = 300, cy = 300, rim = 296, face = 262;
            c.Circle(cx, cy + 6, rim, Shadow);
            c.Circle(cx, cy, rim, ArtPaint.Vertical(GoldLight, GoldRim, cy - rim, cy + rim));
            ArtColor[] wedges = [Red, Purple, Orange, TokenBlue, Pink, Yellow, Green, Cyan, PurpleDeep];
            for (var k = 0; k < 9; k++)
            {
                // The wheel's centre and 11 points along the arc, 4° apart. Ten short chords stand
                // in for the 40° curve.
                var points = new Vector2[12];
                points[0] = new(cx, cy);
                for (var j = 0; j < 11; j++)
                {
                    // Wedge k spans 40k + 20 to 40k + 60 degrees: wedge 0 covers 20° to 60° at the
                    // lower left, wedge 8 is centred on 360°, the bottom. The top, 180°, is the
                    // border between wedges 3 and 4.
                    var a = (40f * k + 40f - 20f + 4f * j) * MathF.PI / 180f;
                    // Minus sine for x and plus cosine for y put 0° at the bottom and let angles
                    // grow clockwise on screen: 90° lands at the left, 180° at the top. The
                    // segment order depends on both signs.
                    points[j + 1] = new(cx - MathF.Sin(a) * face, cy + MathF.Cos(a) * face);
                }
                // The gradient runs over the full height of the wheel's face, not of the wedge, so
                // a wedge near the top is lighter than one near the bottom.
                c.Polygon(points, ArtPaint.Vertical(wedges[k].Lighter(0.15f), wedges[k], cy - face, cy + face));
                // Each wedge draws just the border where it starts, 20° for wedge 0. Its other
                // border is the start of the next wedge, so nine lines separate nine wedges.
                var edge = (40f * k + 20f) * MathF.PI / 180f;
                c.Line(cx, cy, cx - MathF.Sin(edge) * face, cy + MathF.Cos(edge) * face, 4, White, 0.8f);
            }
            // Eighteen lamps stand 20° apart. The count must stay even for the two colours to
            // alternate across the seam, where lamp 17 (yellow) meets lamp 0 (white). Their radius
            // of 279 keeps them between the face at 262 and the rim at 296.
            for (var i = 0; i < 18; i++)
            {
                var a = i * 20f * MathF.PI / 180f;
                c.Circle(cx + MathF.Cos(a) * (face + 17), cy + MathF.Sin(a) * (face + 17), 8, i % 2 == 0 ? White : Yellow);
            }
            c.Circle(cx, cy, 54, ArtPaint.Vertical(GoldLight, GoldDeep, cy - 54, cy + 54));
            c.Ring(cx, cy, 52, 5, GoldRim);
        });
        r["spin_pointer"] = new(90, 120, c =>
        {
            c.Polygon([new(10, 20), new(80, 20), new(45, 116)], Shadow);
            c.Polygon([new(8, 14), new(82, 14), new(45, 110)], ArtPaint.Vertical(Red.Lighter(0.3f), RedDeep, 14, 110));
            c.Circle(45, 22, 20, ArtPaint.Vertical(GoldLight, GoldDeep, 2, 42));
        });

        // Floating words: a coloured burst plate; the word itself is a label.
        foreach (var (word, colour) in EffectWords)
        {
            var col = colour;
            // The table's word is the key itself, and ArtCaption holds the text under the same
            // key. A new word needs an entry in both, or its plate appears without a caption.
            r[word] = new(440, 150, c => WordBurst(c, col));
        }

        // Fruits by id.
        foreach (var id in FruitIds())
        {
            var fid = id;
            // The invariant culture keeps the key the same whatever the user's locale, so id 101
            // is found as "101".
            r[id.ToString(System.Globalization.CultureInfo.InvariantCulture)] = new(96, 96, c => Fruit(c, 48, 50, 44, fid));
        }

        // Comes last, so a scene name that equals an atlas name above would take its place.
        AddScenePictures(r);
        return r;
    }

    /// <summary>
    /// Registers the names held as constants in SceneArtName, apart from the reel symbols and slot
    /// frames, which Build adds. A constant added there has no picture until it gets an entry here,
    /// and until then ArtProvider shows the placeholder.
    /// </summary>
    private static void AddScenePictures(Dictionary<string, Recipe> r)
    {
        r[SceneArtName.BoardBackground] = new(580, 1200, BoardBackground);
        r[SceneArtName.Sky] = new(540, 200, c =>
        {
            c.FillAll(ArtPaint.Vertical(ArtColor.Hex(0x6A5AE0), ArtColor.Hex(0x3A2F8F).WithAlpha(0f), 0, 200));
            c.Ellipse(120, 70, 70, 22, White, 0.18f);
            c.Ellipse(400, 110, 90, 26, White, 0.14f);
        });
        r[SceneArtName.LoginBackground] = new(540, 960, c =>
        {
            // The board background takes its measures from the canvas, so it fits this 540 by 960
            // picture as well as the 580 by 1200 board. It covers the whole canvas and therefore
            // has to come before the glow and the coin.
            BoardBackground(c);
            c.Circle(270, 380, 150, ArtPaint.Radial(Gold.WithAlpha(0.45f), Gold.WithAlpha(0f), 270, 380, 150));
            Coin(c, 270, 380, 70);
        });
        r[SceneArtName.CoinBrick] = new(120, 120, c => Brick(c, GoldLight, GoldDeep, GoldRim, t => Coin(t, 60, 58, 35)));
        r[SceneArtName.TokenBrick] = new(120, 120, c => Brick(c, TokenBlue.Lighter(0.3f), TokenPurple, TokenDeep, t => Token(t, 60, 58, 35)));
        r[SceneArtName.Obstacle] = new(120, 120, c => Stone(c, 60, 58, 52));
        r[SceneArtName.BottomPot] = new(240, 170, BottomPot);
        r[SceneArtName.MovePot] = new(220, 100, MovePot);
        r[SceneArtName.Wall] = new(40, 400, c =>
        {
            c.RoundRect(2, 0, 36, 400, 14, ArtPaint.Linear(NightLight.Lighter(0.45f), NightLight.Darker(0.3f), 2, 0, 38, 0));
            c.RoundRect(8, 4, 8, 392, 4, White, 0.25f);
        });
        r[SceneArtName.RailRight] = new(RailArtWidth, 400, Rail);
        r[SceneArtName.RailLeft] = new(RailArtWidth, 400, c =>
        {
            // The left rail is the right one mirrored after painting, so the glow moves from the
            // first 8 columns to the last 8 and both inner faces look towards the board. A change
            // in Rail reaches both.
            Rail(c);
            c.FlipHorizontal();
        });
        r[SceneArtName.WallStud] = new(40, 40, c =>
        {
            c.Circle(20, 20, 19, ArtPaint.Radial(StoneLight.Lighter(0.5f), NightLight.Darker(0.2f), 14, 13, 24));
            c.Ring(20, 20, 18, 2, NightLight.Lighter(0.6f), 0.8f);
            c.Circle(14, 13, 5, White, 0.45f);
        });
        r[SceneArtName.Floor] = new(1080, 60, c =>
        {
            c.RoundRect(0, 8, 1080, 52, 10, ArtPaint.Vertical(NightLight.Lighter(0.3f), Night, 8, 60));
            c.RoundRect(0, 8, 1080, 8, 4, White, 0.2f);
        });
        r[SceneArtName.Spring] = new(180, 60, c => SpringPad(c, Yellow));
        r[SceneArtName.Ripple] = new(128, 128, c => c.Ring(64, 64, 54, 8, White));
        r[SceneArtName.StarDust] = new(64, 64, c => Sparkle(c, 32, 32, 28));
        r[SceneArtName.Trail] = new(48, 48, c => c.Circle(24, 24, 22, ArtPaint.Radial(White, White.WithAlpha(0f), 24, 24, 22)));
        r[SceneArtName.Explosion] = new(200, 200, c =>
        {
            c.Circle(100, 100, 96, ArtPaint.Radial(Yellow, Orange.WithAlpha(0f), 100, 100, 96));
            c.Star(100, 100, 90, 50, 12, 0.1f, ArtPaint.Radial(White, Orange, 100, 100, 90), 0.9f);
            c.Star(100, 100, 50, 28, 9, 0.3f, ArtPaint.Radial(White, Yellow, 100, 100, 50));
        });
        r[SceneArtName.Balloon] = new(100, 140, c =>
        {
            c.Line(50, 96, 54, 136, 3, GreyDeep);
            c.Polygon([new(44, 100), new(56, 100), new(50, 92)], RedDeep);
            c.Ellipse(50, 52, 40, 46, ArtPaint.Radial(Pink.Lighter(0.5f), RedDeep, 38, 36, 70));
            c.Ellipse(36, 34, 9, 14, White, 0.6f);
        });
        r[SceneArtName.BagToken] = new(110, 110, c => Bag(c, 55, 58, 48, TokenPurple));
        r[SceneArtName.BagCoin] = new(110, 110, c => Bag(c, 55, 58, 48, Orange));
        r[SceneArtName.BagSuper] = new(120, 120, c =>
        {
            c.Star(60, 62, 58, 42, 14, 0, ArtPaint.Radial(GoldLight, Gold.WithAlpha(0.1f), 60, 62, 58));
            Bag(c, 60, 64, 46, Red);
        });
        r[SceneArtName.SplitBall] = new(100, 100, c =>
        {
            c.Circle(50, 50, 46, ArtPaint.Radial(Cyan.WithAlpha(0.35f), Cyan.WithAlpha(0.05f), 50, 50, 46));
            c.Ring(50, 50, 44, 4, Cyan);
            Ball(c, 36, 58, 14, Purple);
            Ball(c, 64, 58, 14, Purple);
            Ball(c, 50, 34, 14, Purple);
        });
        r[SceneArtName.ThornBall] = new(100, 100, c => SpikeBall(c, 50, 50, 46));
        r[SceneArtName.PopCoinBurst] = new(100, 100, c =>
        {
            c.Star(50, 50, 48, 20, 8, 0.2f, Cyan, 0.7f);
            Coin(c, 50, 50, 26);
        });
        r[SceneArtName.TriangleGem] = new(60, 80, c =>
            c.Polygon([new(30, 2), new(58, 30), new(30, 78), new(2, 30)], ArtPaint.Linear(Pink.Lighter(0.5f), PurpleDeep, 10, 2, 50, 78)));

        r[SceneArtName.PanelBackground] = new(880, PanelArtHeight, c =>
        {
            c.RoundRect(6, 14, 868, 1080, 48, Shadow);
            c.RoundRect(0, 0, 880, 1084, 48, ArtPaint.Vertical(NightLight.Lighter(0.25f), Night, 0, 1084));
            // The body starts at the header row and ends at 120 + 946 = 1066, the row where its
            // gradient ends too. The frame behind it ends at 1084, which leaves an 18-pixel border
            // below.
            c.RoundRect(16, PanelHeaderArt, 848, 946, 36, ArtPaint.Vertical(Cream, ArtColor.Hex(0xF6E6CC), PanelHeaderArt, 1066));
            c.RoundRect(24, 10, 832, 40, 20, White, 0.12f);
        });
        r[SceneArtName.PanelHeader] = new(700, 110, c => Plate(c, Purple, PurpleDeep));
        r[SceneArtName.PanelDim] = new(8, 8, c => c.FillAll(new ArtColor(0, 0, 0, 0.62f)));
        r[SceneArtName.White] = new(8, 8, c => c.FillAll(White));
        r[SceneArtName.Toast] = new(640, 110, c => c.RoundRect(0, 0, 640, 110, 55, new ArtColor(0.08f, 0.07f, 0.2f, 0.82f)));
        r[SceneArtName.GuideBubble] = new(400, BubbleArtHeight, c =>
        {
            var body = ArtPaint.Vertical(Orange.Lighter(0.15f), PurpleDeep.Lighter(0.1f), BubblePointer, BubbleArtHeight);
            // Shadow and body are both 110 - 24 - 4 = 82 high. The body ends at row 106 and the
            // shadow, 4 lower, at 110, the last row of the picture.
            c.RoundRect(0, BubblePointer + 4, 400, BubbleArtHeight - BubblePointer - 4, 30, Shadow);
            c.RoundRect(0, BubblePointer, 400, BubbleArtHeight - BubblePointer - 4, 30, body);
            // The pointer's base reaches 2 rows into the body so that no seam shows, and its
            // colour equals the top of the body's gradient. If one of the two colours changes,
            // change the other.
            c.Polygon([new(176, BubblePointer + 2), new(200, 0), new(224, BubblePointer + 2)], Orange.Lighter(0.15f));
            c.RoundRect(14, BubblePointer + 6, 372, 20, 10, White, 0.22f);
        });
        r[SceneArtName.CloseButton] = new(84, 84, c =>
        {
            c.Circle(42, 44, 38, Shadow);
            c.Circle(42, 42, 38, ArtPaint.Vertical(Red.Lighter(0.2f), RedDeep, 4, 80));
            c.Ring(42, 42, 36, 4, White, 0.9f);
            c.Line(28, 28, 56, 56, 9, White);
            c.Line(56, 28, 28, 56, 9, White);
        });
        r[SceneArtName.RoundButton] = new(128, 128, c =>
        {
            c.Circle(64, 68, 58, Shadow);
            c.Circle(64, 64, 58, ArtPaint.Vertical(Purple.Lighter(0.3f), PurpleDeep, 6, 122));
            c.Ring(64, 64, 55, 5, White, 0.6f);
            Gloss(c, 64, 64, 58);
        });
        r[SceneArtName.HudPill] = new(280, 76, c =>
        {
            c.RoundRect(0, 4, 280, 72, 36, Shadow);
            c.RoundRect(0, 0, 280, 72, 36, new ArtColor(0.1f, 0.08f, 0.28f, 0.78f));
            c.RoundRect(4, 4, 272, 30, 15, White, 0.1f);
        });
        r[SceneArtName.ProgressBack] = new(420, 44, c => c.RoundRect(0, 0, 420, 44, 22, ArtPaint.Vertical(Night.Darker(0.2f), NightLight, 0, 44)));
        r[SceneArtName.ProgressFill] = new(420, 44, c =>
        {
            c.RoundRect(2, 2, 416, 40, 20, ArtPaint.Vertical(GoldLight, Orange, 2, 42));
            c.RoundRect(10, 6, 400, 12, 6, White, 0.45f);
        });
        r[SceneArtName.AdMark] = new(64, 48, c => Video(c, 32, 24, 22));
        r[SceneArtName.RedDot] = new(36, 36, c =>
        {
            c.Circle(18, 18, 16, ArtPaint.Vertical(Red.Lighter(0.3f), RedDeep, 2, 34));
            c.Ring(18, 18, 15, 3, White);
        });
        r[SceneArtName.GuideHand] = new(120, 150, c =>
        {
            // A pointing hand: a raised finger over a rounded fist, with a press ripple at the fingertip.
            c.Ring(46, 22, 18, 4, White, 0.7f);
            c.RoundRect(34, 14, 24, 80, 12, ArtPaint.Vertical(Cream, ArtColor.Hex(0xF2D2B0), 14, 94));
            c.RoundRect(30, 64, 74, 70, 26, ArtPaint.Vertical(Cream, ArtColor.Hex(0xEBC29A), 64, 134));
            // A faint tint laid over the finger after the fist, so it also darkens the part where
            // the two overlap and the finger stands out from the hand.
            c.RoundRect(34, 14, 24, 80, 12, ArtColor.Hex(0xC98E62), 0.15f);
            c.Line(60, 84, 98, 84, 3, ArtColor.Hex(0xC98E62), 0.5f);
            c.Line(60, 104, 98, 104, 3, ArtColor.Hex(0xC98E62), 0.5f);
        });
        r[SceneArtName.Avatar] = new(120, 120, c =>
        {
            c.Circle(60, 60, 58, ArtPaint.Vertical(Cyan, TokenBlue, 2, 118));
            c.Circle(60, 46, 22, White, 0.9f);
            c.Ellipse(60, 100, 36, 26, White, 0.9f);
        });
        r[SceneArtName.PiggyBank] = new(120, 120, c =>
        {
            // A pink piggy bank side-on, facing left: legs, body, ear, snout, eye and the coin slot with a coin going in.
            var pink = ArtColor.Hex(0xFF9EC4);
            var deep = ArtColor.Hex(0xE0588F);
            c.Ellipse(62, 108, 40, 6, Shadow);
            // The legs come before the body, which covers their upper ends and hides where they
            // join.
            foreach (var x in new[] { 36f, 54f, 74f, 90f }) c.RoundRect(x - 7, 80, 14, 26, 6, deep);
            c.Ellipse(64, 68, 46, 36, ArtPaint.Radial(pink.Lighter(0.5f), pink, 50, 52, 56));
            c.Ring(64, 68, 45, 3, deep, 0.55f);
            c.Polygon([new(46, 38), new(58, 18), new(66, 40)], deep);
            c.Ellipse(20, 70, 12, 14, ArtPaint.Vertical(pink.Lighter(0.2f), deep, 56, 84));
            c.Circle(17, 66, 2.5f, deep.Darker(0.4f));
            c.Circle(17, 75, 2.5f, deep.Darker(0.4f));
            c.Circle(40, 56, 4.5f, Night);
            c.Circle(41.5f, 54.5f, 1.5f, White);
            c.Line(108, 64, 116, 56, 3, deep);
            c.RoundRect(56, 32, 28, 6, 3, deep.Darker(0.3f));
            Coin(c, 70, 20, 13);
            c.Ellipse(52, 54, 16, 8, White, 0.45f);
        });
        r[SceneArtName.Key] = new(80, 80, c =>
        {
            // A gold key, bow at the upper left, bit at the lower right.
            c.Line(36, 36, 68, 68, 9, GoldRim);
            // The same stroke as the darker one before it, moved 2 pixels up and left and 2
            // thinner, so the dark one shows as an outline along the lower right.
            c.Line(34, 34, 66, 66, 7, ArtPaint.Vertical(GoldLight, GoldDeep, 34, 66));
            c.Line(58, 58, 48, 68, 7, GoldDeep);
            c.Line(66, 66, 56, 76, 7, GoldDeep);
            c.Circle(26, 26, 20, ArtPaint.Radial(GoldLight, Gold, 20, 20, 24));
            c.Ring(26, 26, 19, 3, GoldRim);
            c.Circle(26, 26, 7, GoldRim);
        });
    }

    /// <summary>
    /// Keys become part of the picture names ("skill_ic_2x", "skill_ic_2x_l") and also select the
    /// drawing in SkillIcon. A key without a case there gets the rainbow, as "blocker" does.
    /// </summary>
    private static readonly (string Key, ArtColor Colour)[] SkillKinds =
    [
        ("2x", Orange), ("fulfill", Gold), ("spin", Pink), ("slow", Cyan), ("pinball", Green),
        ("10balls", TokenBlue), ("unstop", Red), ("bomb", ArtColor.Hex(0x5A5F7A)), ("blocker", Purple),
    ];

    /// <summary>
    /// Title and Tips name the pictures, while Icon must be a Key of SkillKinds, since it selects
    /// both colour and drawing. Width is the plate's width in pixels; its height is 48 throughout.
    /// </summary>
    private static readonly (string Title, string Tips, string Icon, int Width)[] SkillTitles =
    [
        ("10balls", "10balls", "10balls", 144), ("reward2x", "2x", "2x", 216), ("fulfill", "fulfill", "fulfill", 108),
        ("spin_now", "slots", "spin", 183), ("slow", "slow", "slow", 210), ("pinball", "pinball", "pinball", 126),
        ("unstop", "unstoppable", "unstop", 224), ("bomb", "bomb", "bomb", 183), ("blocker", "blocker", "blocker", 183),
    ];

    /// <summary>
    /// Scans the nine entries in order, which is cheap enough because it runs once per title while
    /// the table is built. A key that is not listed gives purple instead of failing.
    /// </summary>
    private static ArtColor SkillColour(string icon)
    {
        foreach (var (key, colour) in SkillKinds)
        {
            if (key == icon) return colour;
        }

        return Purple;
    }

    private static readonly (string Word, ArtColor Colour)[] EffectWords =
    [
        ("effect_partytime", Pink), ("effect_partyover", TokenBlue), ("effect_superbag", Gold), ("effect_super_coin", Gold),
        ("effect_super_token", TokenPurple), ("effect_superslots", Purple), ("effect_slots_chance", Green),
        ("effect_20balls", Cyan), ("effect_5balls", Cyan), ("effect_bigwin", Red), ("effect_booster", Orange),
        ("effect_coinblocks", Gold), ("effect_coinbubble", Cyan), ("effect_extraballs", TokenBlue),
        ("effect_luckyfruit", Green), ("effect_midas", Gold), ("effect_shining", Yellow),
    ];

    /// <summary>
    /// The ranges are inclusive: 12 ids from 101, 11 from 201 and 4 from 301, 27 in all. An id
    /// outside them has no picture.
    /// </summary>
    private static IEnumerable<int> FruitIds()
    {
        for (var i = 101; i <= 112; i++) yield return i;
        for (var i = 201; i <= 211; i++) yield return i;
        for (var i = 301; i <= 304; i++) yield return i;
    }

    /// <summary>
    /// A darker slab with the face 8 pixels higher gives the button its thickness: on a canvas 120
    /// high the face ends at row 108 and the slab at 118. No text is painted, so the same picture
    /// suits any label.
    /// </summary>
    private static void Button(ArtCanvas c, ArtColor top, ArtColor bottom)
    {
        float w = c.Width, h = c.Height;
        c.RoundRect(2, 10, w - 4, h - 12, h * 0.42f, bottom.Darker(0.35f));
        c.RoundRect(2, 2, w - 4, h - 14, h * 0.42f, ArtPaint.Vertical(top.Lighter(0.25f), bottom, 2, h - 12));
        c.RoundRect(16, 8, w - 32, (h - 14) * 0.4f, h * 0.2f, White, 0.28f);
    }

    /// <summary>
    /// Corners of half the height make a pill of any width. The highlight is inset by 0.3 of the
    /// height at each end, not by a share of the width, so it keeps clear of the round ends on
    /// narrow plates too: a 108 by 48 plate has a highlight 79.2 wide.
    /// </summary>
    private static void Plate(ArtCanvas c, ArtColor top, ArtColor bottom)
    {
        float w = c.Width, h = c.Height;
        c.RoundRect(0, 2, w, h - 2, h * 0.5f, bottom.Darker(0.3f));
        c.RoundRect(0, 0, w, h - 4, h * 0.5f, ArtPaint.Vertical(top.Lighter(0.2f), bottom, 0, h - 4));
        c.RoundRect(h * 0.3f, h * 0.1f, w - h * 0.6f, h * 0.3f, h * 0.15f, White, 0.3f);
    }

    /// <summary>
    /// The fill lies 4 pixels inside the edge colour on all sides, and its corner radius is 4
    /// smaller (20 against 24), so the border keeps an even width round the corners.
    /// </summary>
    private static void Bar(ArtCanvas c, ArtColor fill, ArtColor edge)
    {
        float w = c.Width, h = c.Height;
        c.RoundRect(0, 4, w, h - 4, 24, Shadow, 0.5f);
        c.RoundRect(0, 0, w, h - 6, 24, edge);
        c.RoundRect(4, 4, w - 8, h - 14, 20, ArtPaint.Vertical(fill.Lighter(0.3f), fill, 4, h - 10));
    }

    /// <summary>
    /// The symbol is painted last on the same canvas, not in an area of its own, so its coordinates
    /// count from the canvas corner. The callers' numbers assume 96 by 96.
    /// </summary>
    private static void Tile(ArtCanvas c, ArtColor colour, Action<ArtCanvas> symbol)
    {
        float w = c.Width, h = c.Height;
        c.RoundRect(2, 6, w - 4, h - 6, w * 0.24f, Shadow);
        c.RoundRect(2, 2, w - 4, h - 6, w * 0.24f, ArtPaint.Vertical(colour.Lighter(0.35f), colour.Darker(0.2f), 2, h - 4));
        c.RoundRect(8, 6, w - 16, h * 0.3f, w * 0.14f, White, 0.22f);
        symbol(c);
    }

    private static void Lamp(ArtCanvas c, ArtColor colour, bool lit)
    {
        // The halo fills the whole 36-pixel canvas and goes under the body. An unlit lamp has
        // none, and its body is darkened by 0.45 with a weaker highlight.
        if (lit) c.Circle(18, 18, 18, ArtPaint.Radial(colour.WithAlpha(0.7f), colour.WithAlpha(0f), 18, 18, 18));
        var body = lit ? colour : colour.Darker(0.45f);
        c.Circle(18, 18, 12, ArtPaint.Radial(body.Lighter(lit ? 0.8f : 0.3f), body, 14, 14, 14));
        c.Ring(18, 18, 12, 2, body.Darker(0.4f));
    }

    private static void MultipleBadge(ArtCanvas c, int pips, ArtColor colour)
    {
        c.Star(80, 80, 78, 64, 16, 0, ArtPaint.Radial(GoldLight, GoldDeep, 80, 80, 78));
        c.Circle(80, 80, 58, ArtPaint.Vertical(colour.Lighter(0.35f), colour.Darker(0.3f), 22, 138));
        c.Ring(80, 80, 58, 5, White, 0.8f);
        for (var i = 0; i < pips; i++)
        {
            // Stars are spread evenly on a circle of radius 30, starting at the top because y
            // grows downwards. Two pips give (80, 50) and (80, 110), four give top, right, bottom
            // and left.
            var a = -MathF.PI / 2 + i * 2 * MathF.PI / pips;
            StarShape(c, 80 + MathF.Cos(a) * 30, 80 + MathF.Sin(a) * 30, 14, Yellow);
        }

        Gloss(c, 80, 80, 58);
    }

    private static void PopCoin(ArtCanvas c, int stage)
    {
        // Stage 1 is an intact bubble; each further stage shows more cracks and less bubble.
        var bubble = 1f - (stage - 1) * 0.3f;
        // The bubble's strength is 1, 0.7 and 0.4 for stages 1 to 3 and scales the opacity of the
        // film, ring and highlight. The coin keeps full strength, so it seems to come free.
        c.Circle(42, 42, 38, ArtPaint.Radial(Cyan.WithAlpha(0.15f * bubble), Cyan.WithAlpha(0.55f * bubble), 42, 42, 38));
        c.Ring(42, 42, 37, 3, Cyan.Lighter(0.4f), bubble);
        Coin(c, 42, 44, 22);
        // The tests add up: stage 3 passes this one as well and keeps the first crack when it
        // gains the second pair.
        if (stage >= 2)
        {
            c.Line(16, 22, 28, 30, 2.5f, White, 0.9f);
            c.Line(28, 30, 24, 42, 2.5f, White, 0.9f);
        }

        if (stage >= 3)
        {
            c.Line(66, 58, 56, 66, 2.5f, White, 0.9f);
            c.Line(62, 16, 70, 30, 2.5f, White, 0.9f);
        }

        c.Ellipse(28, 22, 9, 5, White, 0.7f * bubble);
    }

    private static void Chain(ArtCanvas c, ArtColor light, ArtColor dark)
    {
        const float link = 60f;
        // Links are centred every 60 pixels, even ones as rings seen from the front, odd ones as
        // flat bars seen edge-on. Going one link past the width gives 19 links on 1080 pixels. The
        // first and last are rings centred on the two edges and cut in half there, so copies laid
        // side by side join up.
        for (var i = 0; i * link < c.Width + link; i++)
        {
            var x = i * link;
            if (i % 2 == 0)
                c.Fill(x - 34, 10, x + 34, 54, (px, py) => RoundedRing(px - x, py - 32, 30, 16, 8), ArtPaint.Vertical(light, dark, 14, 50));
            else
                c.RoundRect(x - 30, 27, 60, 10, 5, ArtPaint.Vertical(light.Lighter(0.2f), dark, 27, 37));
        }
    }

    private static float RoundedRing(float x, float y, float hx, float hy, float thickness)
    {
        // The root is 1 on the ellipse with half-axes hx and hy, below 1 inside and above 1
        // outside. Scaled by the shorter half-axis, it is negative within the band. With 30, 16
        // and 8, straight above the centre, y = 16 gives -4 while y = 12 and y = 20 give 0. Along
        // the longer axis the same band is wider.
        var k = MathF.Sqrt(x * x / (hx * hx) + y * y / (hy * hy));
        return MathF.Abs(k - 1f) * MathF.Min(hx, hy) - thickness * 0.5f;
    }

    private static void Shrubs(ArtCanvas c, ArtColor light, ArtColor dark, int seed)
    {
        // Every value below comes from this one sequence. An added, removed or reordered call to
        // it moves all bushes and flowers that follow.
        var rng = new Random(seed);
        c.RoundRect(0, 150, c.Width, 70, 0, dark.Darker(0.2f));
        for (var layer = 0; layer < 2; layer++)
        {
            // Bushes start left of the canvas and run past its right side so that both edges are
            // covered. The next gap, 70 to 99 pixels, is drawn after each bush.
            for (var x = -40f; x < c.Width + 60; x += 70 + rng.Next(30))
            {
                // The back layer has radii of 55 to 89. The front layer is 12 smaller, sits 30
                // lower and uses the light tone, so the dark crowns show above it.
                var r = 55 + rng.Next(35) - layer * 12;
                var cy = 150 + layer * 30 - rng.Next(25);
                var tone = layer == 0 ? dark : light;
                c.Circle(x, cy, r, ArtPaint.Vertical(tone.Lighter(0.3f), tone.Darker(0.25f), cy - r, cy + r));
            }
        }

        for (var i = 0; i < 14; i++)
        {
            var x = rng.Next(c.Width);
            var y = 120 + rng.Next(80);
            var petal = i % 2 == 0 ? Pink : Yellow;
            c.Circle(x, y, 7, petal);
            c.Circle(x, y, 3, White);
        }
    }

    private static void TriangleWall(ArtCanvas c, int index, bool lit)
    {
        // Walls 1 and 2 stand on the left and point right; 3 and 4 are their mirror images.
        Vector2[] pts = [new(4, 6), new(150, 120), new(4, 234)];
        var body = lit ? Purple : NightLight.Lighter(0.2f);
        c.Polygon([new(4, 12), new(150, 126), new(4, 240)], Shadow);
        c.Polygon(pts, ArtPaint.Linear(body.Lighter(0.35f), body.Darker(0.35f), 0, 0, 150, 240));
        c.Polygon([new(14, 30), new(120, 120), new(14, 210)], body.Darker(0.15f), 0.7f);
        c.Line(6, 10, 146, 120, 5, White, 0.35f);
        var gem = lit ? Pink : Grey;
        c.Polygon([new(44, 92), new(66, 120), new(44, 148), new(22, 120)], ArtPaint.Vertical(gem.Lighter(0.5f), gem.Darker(0.2f), 92, 148));
        // Everything above is drawn for a wall on the left, so the flip has to be the last step.
        // The index has no other effect: 1 and 2 give identical pictures, and so do 3 and 4.
        if (index >= 3) c.FlipHorizontal();
    }

    private static void SpringPad(ArtCanvas c, ArtColor colour)
    {
        float w = c.Width;
        for (var i = 0; i < 5; i++)
        {
            // Five coils spread evenly between margins of 30: on a width of 180 they stand at 30,
            // 60, 90, 120 and 150. The pad is painted after them and covers their upper ends at
            // row 34.
            var x = 30 + i * (w - 60) / 4;
            c.Line(x - 10, 34, x + 10, 44, 5, StoneLight);
            c.Line(x + 10, 44, x - 10, 54, 5, StoneLight);
        }

        c.RoundRect(4, 8, w - 8, 28, 14, colour.Darker(0.4f));
        c.RoundRect(4, 4, w - 8, 28, 14, ArtPaint.Vertical(colour.Lighter(0.45f), colour.Darker(0.1f), 4, 32));
        c.RoundRect(14, 8, w - 28, 8, 4, White, 0.5f);
    }

    /// <summary>
    /// The emblem is painted last, over the gloss, in coordinates of the whole canvas. The fixed
    /// numbers assume 120 by 120, with the face spanning 10 to 110 across and 8 to 106 down.
    /// </summary>
    private static void Brick(ArtCanvas c, ArtColor light, ArtColor mid, ArtColor rim, Action<ArtCanvas> emblem)
    {
        c.RoundRect(6, 10, 108, 106, 22, Shadow);
        c.RoundRect(6, 6, 108, 106, 22, rim);
        c.RoundRect(10, 8, 100, 98, 18, ArtPaint.Linear(light, mid, 10, 8, 110, 106));
        c.RoundRect(18, 14, 84, 30, 14, White, 0.28f);
        emblem(c);
    }

    private static void BottomPot(ArtCanvas c)
    {
        float w = c.Width;
        c.Ellipse(w / 2, 152, 112, 14, Shadow);
        c.Polygon([new(12, 40), new(w - 12, 40), new(w - 28, 152), new(28, 152)], ArtPaint.Linear(TokenPurple.Lighter(0.2f), TokenDeep, 0, 40, w, 152));
        // The front plate, light and plain, is where the reward badge sits: the middle of it is 98 px down.
        c.RoundRect(32, 60, w - 64, 76, 24, ArtPaint.Vertical(Cream, ArtColor.Hex(0xEADBF5), 60, 136), 0.94f);
        // The gold rim spans rows 22 to 52 and follows the body, so it hides the body's straight
        // upper edge at row 40.
        c.RoundRect(4, 22, w - 8, 30, 15, ArtPaint.Vertical(GoldLight, GoldDeep, 22, 52));
        c.RoundRect(16, 26, w - 32, 8, 4, White, 0.5f);
    }

    private static void MovePot(ArtCanvas c)
    {
        float w = c.Width;
        c.Polygon([new(20, 24), new(w - 20, 24), new(w - 46, 92), new(46, 92)], ArtPaint.Vertical(Pink, PurpleDeep, 24, 92));
        c.RoundRect(8, 10, w - 16, 24, 12, ArtPaint.Vertical(GoldLight, GoldDeep, 10, 34));
        // The width is a float, so the spacing is not cut to whole pixels. At 220 the lamps stand
        // 30 apart, from 50 to 170.
        for (var i = 0; i < 5; i++) c.Circle(50 + i * (w - 100) / 4, 60, 6, i % 2 == 0 ? Yellow : White);
    }

    /// <summary>
    /// Serves both the 420 and the 560 high frame. The cream window starts at row 40 and ends 48
    /// above the canvas bottom. As the body ends 8 above it, the border is 40 at top and bottom.
    /// </summary>
    private static void SlotsFrame(ArtCanvas c, ArtColor body, ArtColor edge)
    {
        float w = c.Width, h = c.Height;
        c.RoundRect(0, 8, w, h - 8, 48, Shadow);
        c.RoundRect(0, 0, w, h - 8, 48, ArtPaint.Vertical(body.Lighter(0.3f), edge, 0, h));
        c.RoundRect(36, 40, w - 72, h - 88, 28, ArtPaint.Vertical(Cream, ArtColor.Hex(0xE8E2F5), 40, h - 48));
        // Twelve lamps have 11 gaps between them, hence the division by 11: the first is at 60 and
        // the last at w - 60, in the middle of the 40-pixel upper border.
        for (var i = 0; i < 12; i++) c.Circle(60 + i * (w - 120) / 11, 20, 7, i % 2 == 0 ? Yellow : White);
    }

    private static void SlotsSymbol(ArtCanvas c, int position)
    {
        // Thirteen strip positions share six drawings. Positions 1, 7 and 13 show the token and
        // each other drawing appears twice, such as the coin at 6 and 12. Remainder 5 falls to the
        // gift.
        switch (position % 6)
        {
            case 0:
                Coin(c, 50, 50, 40);
                break;
            case 1:
                Token(c, 50, 50, 40);
                break;
            case 2:
                StarShape(c, 50, 52, 42, Yellow);
                break;
            case 3:
                Ball(c, 50, 50, 38, Purple);
                break;
            case 4:
                Envelope(c, 50, 50, 80);
                break;
            default:
                Gift(c, 50, 56, 40);
                break;
        }
    }

    // What a slot result pays, drawn on a soft disc the colour of its kind (the kinds are the reward tables' ITEM_ID).
    private static void SlotsKindSymbol(ArtCanvas c, int kind)
    {
        // The disc colour groups the kinds and is passed to SkillIcon as well, so a skill shown on
        // the reel can differ in colour from its atlas icon: kind 12 is purple here, while "slow"
        // is cyan in SkillKinds.
        var disc = kind switch
        {
            1 or 5 or 16 => Gold,
            2 or 6 or 9 => TokenBlue,
            3 or 7 or 8 or 13 => Green,
            _ => Purple,
        };
        c.Circle(50, 50, 48, ArtPaint.Radial(disc.Lighter(0.55f).WithAlpha(0.85f), disc.WithAlpha(0.15f), 50, 46, 48));
        var ballColour = ArtColor.Hex(0xDCE8FF);
        switch (kind)
        {
            case 1:
                Coin(c, 34, 60, 22);
                Coin(c, 66, 60, 22);
                Coin(c, 50, 36, 24);
                break;
            case 2:
                Token(c, 34, 60, 22);
                Token(c, 66, 60, 22);
                Token(c, 50, 36, 24);
                break;
            case 3:
                Ball(c, 32, 62, 18, ballColour);
                Ball(c, 68, 62, 18, ballColour);
                Ball(c, 50, 34, 18, ballColour);
                c.Circle(78, 24, 14, Red);
                c.Line(71, 24, 85, 24, 4, White);
                c.Line(78, 17, 78, 31, 4, White);
                break;
            case 5:
                SymbolBrick(c, GoldLight, GoldDeep, GoldRim);
                Coin(c, 50, 50, 26);
                break;
            case 6:
                SymbolBrick(c, TokenBlue.Lighter(0.3f), TokenPurple, TokenDeep);
                Token(c, 50, 50, 26);
                break;
            case 7:
                for (var i = 0; i < 5; i++)
                {
                    // Columns are 16 apart from 18 to 82 and alternate between rows 30 and 56. The
                    // streak ends where the ball begins: the ball's centre is at y + 6 with size
                    // 10, the streak stops at y - 6.
                    float x = 18 + i * 16, y = 30 + (i % 2) * 26;
                    c.Line(x, y - 22, x, y - 6, 3, White, 0.5f);
                    Ball(c, x, y + 6, 10, ballColour);
                }
                Ball(c, 50, 80, 12, ballColour);
                break;
            case 8:
                // Balls alternate between x = 45 and x = 55 while stepping down by 20, a zigzag
                // from row 20 to row 80.
                for (var i = 0; i < 4; i++) Ball(c, 50 + (i % 2) * 10 - 5, 20 + i * 20, 11, ballColour);
                c.Line(72, 14, 72, 86, 4, White, 0.6f);
                c.Polygon([new(64, 78), new(80, 78), new(72, 90)], White, 0.6f);
                break;
            case 16:
                c.Circle(50, 50, 38, ArtPaint.Radial(Cyan.WithAlpha(0.15f), Cyan.WithAlpha(0.55f), 50, 50, 38));
                c.Ring(50, 50, 37, 3, Cyan.Lighter(0.4f));
                Coin(c, 50, 52, 22);
                c.Ellipse(36, 30, 9, 5, White, 0.7f);
                break;
            // Kinds 9 to 17, except 16 with its own case, borrow a skill icon. Kind 17 asks for
            // "rainbow", which has no case in SkillIcon and so reaches its default drawing.
            default:
                var icon = kind switch
                {
                    9 => "2x",
                    10 => "fulfill",
                    11 => "spin",
                    12 => "slow",
                    13 => "pinball",
                    14 => "unstop",
                    15 => "bomb",
                    _ => "rainbow",
                };
                SkillIcon(c, icon, disc, 50, 50, 40);
                break;
        }
    }

    /// <summary>
    /// A smaller brick for the 100 by 100 reel symbols. Unlike Brick it takes no emblem; the caller
    /// must paint the coin or token afterwards, or the brick would cover it.
    /// </summary>
    private static void SymbolBrick(ArtCanvas c, ArtColor light, ArtColor mid, ArtColor rim)
    {
        c.RoundRect(12, 16, 76, 74, 16, Shadow);
        c.RoundRect(12, 12, 76, 74, 16, rim);
        c.RoundRect(15, 14, 70, 68, 13, ArtPaint.Linear(light, mid, 15, 14, 85, 82));
        c.RoundRect(21, 18, 58, 20, 10, White, 0.28f);
    }

    private static void SkillIcon(ArtCanvas c, string kind, ArtColor colour, float cx, float cy, float r)
    {
        c.Circle(cx, cy + r * 0.05f, r, Shadow);
        c.Circle(cx, cy, r, ArtPaint.Vertical(colour.Lighter(0.4f), colour.Darker(0.3f), cy - r, cy + r));
        c.Ring(cx, cy, r * 0.93f, r * 0.08f, White, 0.75f);
        // Half-size of the drawing inside the disc, 24.2 for a radius of 44. The cases below
        // measure in s, so an icon keeps its proportions at any radius.
        var s = r * 0.55f;
        switch (kind)
        {
            case "2x":
                Coin(c, cx - s * 0.35f, cy + s * 0.15f, s * 0.7f);
                Coin(c, cx + s * 0.35f, cy - s * 0.15f, s * 0.7f);
                break;
            case "fulfill":
                // Column is i % 3 and row is i / 3 in whole numbers. Steps of 0.7s with tiles of
                // 0.56s span from -s to 0.96s around the centre. As a row has three tiles, the
                // parity of i alone makes a checkerboard, with gold on the corners and in the
                // middle.
                for (var i = 0; i < 9; i++)
                    c.RoundRect(cx - s + (i % 3) * s * 0.7f, cy - s + (i / 3) * s * 0.7f, s * 0.56f, s * 0.56f, s * 0.12f, i % 2 == 0 ? Gold : TokenBlue.Lighter(0.3f));
                break;
            case "spin":
                Wheel(c, cx, cy, s);
                break;
            case "slow":
                Clock(c, cx, cy, s);
                break;
            case "pinball":
                c.Line(cx - s, cy + s * 0.5f, cx + s, cy + s * 0.5f, s * 0.22f, Yellow);
                Ball(c, cx, cy - s * 0.3f, s * 0.5f, White);
                break;
            case "10balls":
                // Five balls stand for the ten. They are centred by i - 2, from -0.84s to 0.84s,
                // with even ones 0.3s above the middle and odd ones 0.3s below.
                for (var i = 0; i < 5; i++)
                    Ball(c, cx + (i - 2) * s * 0.42f, cy + ((i % 2) * 2 - 1) * s * 0.3f, s * 0.3f, ArtColor.Hex(0xDCE8FF));
                break;
            case "unstop":
                Stone(c, cx, cy, s * 0.8f);
                c.Line(cx - s, cy + s, cx + s, cy - s, s * 0.22f, Red);
                break;
            case "bomb":
                Bomb(c, cx - s * 0.1f, cy + s * 0.1f, s * 0.8f, 0.5f);
                break;
            // Reached by "blocker" from the skill tables and by "rainbow" from SlotsKindSymbol. A
            // mistyped key ends here too, without an error.
            default:
                Rainbow(c, cx, cy + s * 0.4f, s);
                break;
        }
    }

    /// <summary>
    /// Calls the given painter with canvas, x, y and size. Pieces shrink from 36 to 28 to 25 as
    /// their number grows, to fit the 110 by 110 picture. Any count other than 1 or 2 gives three
    /// pieces.
    /// </summary>
    private static void Pile(ArtCanvas c, int count, Action<ArtCanvas, float, float, float> piece)
    {
        switch (count)
        {
            case 1:
                piece(c, 55, 56, 36);
                break;
            case 2:
                piece(c, 40, 62, 28);
                piece(c, 70, 50, 28);
                break;
            default:
                piece(c, 34, 68, 25);
                piece(c, 76, 68, 25);
                piece(c, 55, 38, 25);
                break;
        }
    }

    private static void WordBurst(ArtCanvas c, ArtColor colour)
    {
        float w = c.Width, h = c.Height;
        c.Fill(0, 0, w, h, (x, y) =>
        {
            // A wide starburst: a star squashed to the plate's proportions.
            var dx = (x - w / 2) / (w / 2);
            var dy = (y - h / 2) / (h / 2);
            var a = MathF.Atan2(dy, dx);
            // The outline's radius swings between 0.72 and 1 with 14 points round the plate. At
            // angle 0 it is 1, so a point touches the right edge; straight up it is 0.72, a notch
            // 54 pixels above the centre on a plate 150 high.
            var spike = 0.86f + 0.14f * MathF.Cos(a * 14);
            // Distances were measured as shares of the half-width and half-height, so the result
            // is scaled back to pixels by half the height: the centre gives -75 on a plate 150
            // high, and the outline gives 0.
            return (MathF.Sqrt(dx * dx + dy * dy) - spike) * h / 2;
        }, ArtPaint.Radial(colour.Lighter(0.6f), colour.Darker(0.2f), w / 2, h / 2, w / 2), 0.9f);
        c.RoundRect(w * 0.12f, h * 0.3f, w * 0.76f, h * 0.4f, h * 0.2f, ArtPaint.Vertical(White.WithAlpha(0.35f), colour.Darker(0.4f).WithAlpha(0.5f), h * 0.3f, h * 0.7f));
        Sparkle(c, w * 0.1f, h * 0.25f, 14);
        Sparkle(c, w * 0.9f, h * 0.72f, 12);
    }

    /// <summary>Width of the rail picture; its first <see cref="RailGlow"/> columns are the glow in front of the face.</summary>
    public const int RailArtWidth = 48;
    /// <summary>
    /// Column where the rail's face begins in the unmirrored picture, 8 of 48. Rail starts its body
    /// and both bright lines from it, so they move together when it changes.
    /// </summary>
    public const int RailGlow = 8;
    /// <summary>Height of the guide bubble's picture and of the pointer on top of its body.</summary>
    public const int BubbleArtHeight = 110;
    public const int BubblePointer = 24;

    // A right-hand rail: glow, a bright rim at the face, then the rail body darkening outwards.
    private static void Rail(ArtCanvas c)
    {
        float h = c.Height;
        // A constant -1 marks every point as inside, which turns Fill into a plain rectangle
        // between the given corners. The glow rises from clear to 0.35 opacity towards the face,
        // and the bright lines come after the body because they lie on top of it.
        c.Fill(0, 0, RailGlow, h, static (_, _) => -1f, ArtPaint.Linear(Cyan.WithAlpha(0f), Cyan.WithAlpha(0.35f), 0, 0, RailGlow, 0));
        c.Fill(RailGlow, 0, c.Width, h, static (_, _) => -1f, ArtPaint.Linear(NightLight.Lighter(0.7f), Night.Darker(0.3f), RailGlow, 0, c.Width, 0));
        c.Fill(RailGlow, 0, RailGlow + 3, h, static (_, _) => -1f, White, 0.85f);
        c.Fill(RailGlow + 3, 0, RailGlow + 6, h, static (_, _) => -1f, Cyan.Lighter(0.5f), 0.6f);
    }

    private static void BoardBackground(ArtCanvas c)
    {
        float w = c.Width, h = c.Height;
        c.FillAll(ArtPaint.Vertical(ArtColor.Hex(0x3A2F8F), ArtColor.Hex(0x17123F), 0, h));
        // The fixed seed gives the same starry sky each time. Positions are drawn within the
        // canvas size, so the stars also spread over the smaller login picture.
        var rng = new Random(5);
        // Each of the 40 stars takes four values in this order: x, y, a radius of 1 to 3, and an
        // opacity from 0.15 up to 0.4. Reordering the arguments would rearrange the sky.
        for (var i = 0; i < 40; i++)
            c.Circle(rng.Next((int)w), rng.Next((int)h), 1 + rng.Next(3), White, 0.15f + (float)rng.NextDouble() * 0.25f);
        // The glow comes last and tints the stars beneath it. Its radius follows the width, 406
        // pixels on the 580-wide board, so it runs past both sides and fades out above and below.
        c.Circle(w * 0.5f, h * 0.45f, w * 0.7f, ArtPaint.Radial(Purple.WithAlpha(0.18f), Purple.WithAlpha(0f), w * 0.5f, h * 0.45f, w * 0.7f));
    }
}

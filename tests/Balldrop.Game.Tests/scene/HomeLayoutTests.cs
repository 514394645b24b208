/*
 * Measures where the home screen draws its pictures and texts and checks that they don't cover
 * each other, stay in the window and give way where they should. Each test builds a BoardWorld of
 * a given size, puts the screen into the state in question, runs some frames so that layout and
 * animation take effect, and turns nodes into boxes with ImageBox, LabelBox or Drawn. AssertClear
 * and Box.Inside then compare these. Tests over many frames also count what they saw, so that an
 * empty screen can't pass.
 */
using System.Numerics;
using Balldrop.Engine;
using Balldrop.Game.Tests.Board;

namespace Balldrop.Game.Tests.Home;

/// <summary>
/// The home screen as drawn: the boxes of what is on screen, in canvas units, at several window sizes.
/// A label's box is the width its text takes (an upper bound, <see cref="TextMeasureTool"/>) by its font size.
/// </summary>
public class HomeLayoutTests
{
    /// <summary>
    /// The first two share the 9:16 shape and differ in scale alone. The third is wider than high,
    /// and the last is narrower than 9:16, so both directions of spare room are covered.
    /// </summary>
    public static TheoryData<int, int> Windows => new() { { 540, 960 }, { 720, 1280 }, { 1600, 900 }, { 540, 1200 } };

    /// <summary>
    /// A record struct compares by value, which the tests rely on when they look for two equal
    /// boxes or ask whether clipping changed one.
    /// </summary>
    readonly record struct Box(float MinX, float MinY, float MaxX, float MaxY)
    {
        public float Width => MaxX - MinX;
        /// <summary>
        /// The comparisons are strict, so boxes that merely touch don't overlap: one ending at x =
        /// 10 is clear of one starting at 10. Inside, in contrast, accepts a shared edge.
        /// </summary>
        public bool Overlaps(Box o) => MinX < o.MaxX && o.MinX < MaxX && MinY < o.MaxY && o.MinY < MaxY;
        public bool Inside(Box o) => MinX >= o.MinX && MaxX <= o.MaxX && MinY >= o.MinY && MaxY <= o.MaxY;
        /// <summary>
        /// When the boxes don't meet, the result is turned inside out: [0..5] clipped to [10..20]
        /// gives [10..5], with a width of -5.
        /// </summary>
        public Box Clip(Box o) => new(MathF.Max(MinX, o.MinX), MathF.Max(MinY, o.MinY), MathF.Min(MaxX, o.MaxX), MathF.Min(MaxY, o.MaxY));
        public static Box Around(Vector2 centre, Vector2 size) =>
            new(centre.X - size.X / 2, centre.Y - size.Y / 2, centre.X + size.X / 2, centre.Y + size.Y / 2);
        public override string ToString() => $"[{MinX:0.#}..{MaxX:0.#}] x [{MinY:0.#}..{MaxY:0.#}]";
    }

    /// <summary>
    /// Takes the node's position as the middle of its picture. The scale is made positive because a
    /// mirrored node has a negative one and would give a box with its sides swapped. A rotation
    /// isn't taken into account.
    /// </summary>
    static Box ImageBox(Node n) => Box.Around(n.Position, n.Size * Abs(n.WorldScale));

    /// <summary>
    /// Covers a single line of text, one font size high and centred on the node. The node must have
    /// a Label.
    /// </summary>
    static Box LabelBox(Node n)
    {
        var label = n.GetComponent<Label>()!;
        var scale = Abs(n.WorldScale);
        return Box.Around(n.Position, new Vector2(TextMeasureTool.Width(label.TextSpan, label.FontSize) * scale.X, label.FontSize * scale.Y));
    }

    static Vector2 Abs(Vector2 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y));

    /// <summary>
    /// The canvas has its origin in the middle of the window, so the visible part reaches half its
    /// size to each side.
    /// </summary>
    static Box Visible(Balldrop.Engine.Scene scene)
    {
        var size = scene.Canvas.VisibleSize;
        return new Box(-size.X / 2, -size.Y / 2, size.X / 2, size.Y / 2);
    }

    /// <summary>
    /// Looks the path up from the board's node and throws with the path as the message, so a
    /// renamed or missing node is easy to tell from a failed layout check.
    /// </summary>
    static Node Find(BoardWorld world, string path) => world.Board.Node.Find(path) ?? throw new InvalidOperationException(path);

    // What is drawn under a node: the boxes of its active images and of its active labels with text.
    static List<(string Name, Box Box)> Drawn(Node root, Node? except = null)
    {
        var boxes = new List<(string, Box)>();
        void Walk(Node n)
        {
            // An inactive node, or the one to leave out, takes its whole subtree with it, just as
            // switching off a parent hides its children.
            if (!n.ActiveSelf || n == except) return;
            var image = n.GetComponent<Image>();
            // A picture that is fully transparent or has no sprite shows nothing and isn't listed,
            // but the walk still goes on to its children.
            if (image != null && image.Color.A > 0 && !string.IsNullOrEmpty(image.SpriteName)) boxes.Add((n.Name, ImageBox(n)));
            var label = n.GetComponent<Label>();
            if (label != null && label.Text.Length > 0) boxes.Add((n.Name, LabelBox(n)));
            for (int i = 0; i < n.ChildCount; i++) Walk(n.GetChild(i));
        }
        Walk(root);
        return boxes;
    }

    /// <summary>
    /// Stops at the first overlap and names both boxes. The list must not contain the box itself,
    /// since a box overlaps itself; callers that compare within one list skip it or add it
    /// afterwards.
    /// </summary>
    static void AssertClear(string what, Box box, IEnumerable<(string Name, Box Box)> others)
    {
        foreach (var (name, other) in others)
            Assert.False(box.Overlaps(other), $"{what} {box} overlaps {name} {other}");
    }

    /// <summary>The box keeps off a triangle wall's picture, the triangle of its collider: no axis of either separates none.</summary>
    static void AssertOffTheWall(string what, Box box, Node wall)
    {
        // Brings the collider's points to canvas units by scale and position, so the check follows
        // the wall wherever the window's size puts it.
        var corners = wall.GetComponent<PolygonCollider>()!.Points.Select(p => wall.Position + p * wall.WorldScale).ToArray();
        Vector2[] boxCorners = [new(box.MinX, box.MinY), new(box.MaxX, box.MinY), new(box.MaxX, box.MaxY), new(box.MinX, box.MaxY)];
        // Two convex shapes are apart exactly when some axis separates their shadows, and it's
        // enough to try the normals of their edges. The box gives the two main axes and the
        // triangle three more. The normals needn't have length one, because shadows are only
        // compared along the same axis.
        var axes = new List<Vector2> { Vector2.UnitX, Vector2.UnitY };
        for (int i = 0; i < corners.Length; i++)
        {
            // The remainder leads from the last corner back to the first, so the closing edge gets
            // its normal as well.
            var edge = corners[(i + 1) % corners.Length] - corners[i];
            axes.Add(new Vector2(-edge.Y, edge.X));
        }
        // Shadows that just touch count as separate, in line with Box.Overlaps.
        bool separated = axes.Any(axis =>
            boxCorners.Max(c => Vector2.Dot(c, axis)) <= corners.Min(c => Vector2.Dot(c, axis)) ||
            corners.Max(c => Vector2.Dot(c, axis)) <= boxCorners.Min(c => Vector2.Dot(c, axis)));
        Assert.True(separated, $"{what} {box} covers the triangle wall {wall.Name} at {string.Join(", ", corners)}");
    }

    // The cells that can hold an item; the largest item is a brick.
    static IEnumerable<(string, Box)> CellBoxes()
    {
        for (int i = 0; i < GameCanvasController.CellCount; i++)
            if (GameCanvasController.MaskAt(i) != -1)
                yield return ("cell " + i, Box.Around(GameCanvasController.GetVector2WithIndex(i), new Vector2(92f, 92f)));
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_first_play_guide_leaves_the_cells_the_moving_pot_and_the_hud_clear(int width, int height)
    {
        var world = new BoardWorld(width: width, height: height);
        Assert.True(world.Board.ShowBallGuide());
        world.Frames(2);
        var guide = Find(world, "ball_guide");
        Assert.True(guide.ActiveInHierarchy);
        var box = ImageBox(guide);

        Assert.True(box.Inside(Visible(world.Scene)), $"guide {box}");
        Assert.True(LabelBox(guide.FindChild("Text")!).Inside(box), "the guide's text stays on its plate");
        AssertClear("guide", box, CellBoxes());
        // The moving pot patrols between its two ends, its light reaching past its body.
        var pot = Find(world, "pot_move");
        var end = Find(world, "pot_move_end");
        // The left and lower sides come from the start of the patrol and the right and upper ones
        // from its end, each widened by 85 across and 40 up or down. This gives a proper box as
        // long as the end lies to the right of the start.
        AssertClear("guide", box, [("moving pot's path", new Box(pot.Position.X - 85f, pot.Position.Y - 40f, end.Position.X + 85f, end.Position.Y + 40f))]);
        AssertClear("guide", box, Drawn(Find(world, "buttons")));
        // The reels' strips are clipped to their windows, inside the frames.
        foreach (var machine in Find(world, "slots").Children.Where(m => m.ActiveSelf)) AssertClear("guide", box, [(machine.Name, ImageBox(machine))]);
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void After_the_first_tap_the_redeem_bubble_points_at_the_token_counter_and_covers_nothing_else(int width, int height)
    {
        var world = new BoardWorld(width: width, height: height);
        world.Board.ShowBallGuide();
        world.Frames(2);
        // The tap has to come after the guide has been shown for some frames, since it is what
        // closes the guide and brings up the redeem bubble.
        world.Backend.Tap(width / 2f, height * 0.4f);
        world.Frames(3);

        Assert.False(Find(world, "ball_guide").ActiveSelf);
        var bubble = Find(world, "redeem_guide");
        Assert.True(bubble.ActiveSelf);
        AssertPointsAtTheTokenCounter(world, bubble);
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_token_counters_own_bubble_points_at_it_and_covers_nothing_else(int width, int height)
    {
        var world = new BoardWorld(width: width, height: height);
        world.Frames(2);
        var tips = Find(world, "buttons/hud_token_show/tips");
        // Switched on by hand, without waiting for the game to show it. No frame runs before it is
        // measured, so its place must already be right.
        tips.SetActive(true);
        AssertPointsAtTheTokenCounter(world, tips);
    }

    // The pointer is in line with the counter's middle, just under the counter or, when a slot machine stands
    // under it, just under the machine: the bubble covers no reel, no counter, no button and no cell.
    static void AssertPointsAtTheTokenCounter(BoardWorld world, Node bubble)
    {
        var box = ImageBox(bubble);
        var counter = Find(world, "buttons/hud_token_show");
        var pill = ImageBox(counter);
        // The pointer is the top middle of the bubble's picture.
        var tip = new Vector2((box.MinX + box.MaxX) / 2, box.MaxY);
        // The pointer has to meet the middle third of the counter: for a pill from 0 to 150 that
        // is 50 to 100.
        Assert.InRange(tip.X, pill.MinX + pill.Width / 3, pill.MaxX - pill.Width / 3);
        float hangFrom = pill.MinY;
        var machines = new List<(string, Box)>();
        foreach (var path in new[] { "slots/slots", "slots/slots_super" })
        {
            var machine = Find(world, path);
            if (!machine.ActiveInHierarchy) continue;
            var frame = ImageBox(machine);
            machines.Add((path, frame));
            foreach (var reel in machine.Children.Where(c => c.Name.StartsWith("slots_item", StringComparison.Ordinal)))
                machines.Add((path + " reel", ImageBox(reel)));
            // A machine is in the way if it shares some width with the bubble and its top is
            // higher than where the bubble's lower edge would be if it hung right under the
            // counter. With the counter's lower edge at 400 and a bubble 100 high, a machine whose
            // top is above 300 counts, and the bubble has to start from that machine's lower edge.
            bool reached = frame.MinX < box.MaxX && box.MinX < frame.MaxX && frame.MaxY > pill.MinY - (box.MaxY - box.MinY);
            if (reached) hangFrom = MathF.Min(hangFrom, frame.MinY);
        }
        // Allows a gap of up to 8 units and, for rounding, an overlap of 1.
        Assert.InRange(tip.Y, hangFrom - 8f, hangFrom + 1f);
        // The picture's height includes the pointer at the top, so that strip is cut off before
        // the text is checked against what remains.
        Assert.True(LabelBox(bubble.FindChild("Text")!).Inside(box with { MaxY = box.MaxY - SpriteArt.BubblePointer }), "the text stays on the bubble's body");
        Assert.True(box.Inside(Visible(world.Scene)));
        AssertClear("bubble", box, machines);
        // The counter is left out with its children because one of the bubbles is itself a child
        // of it and would be reported as overlapping itself.
        AssertClear("bubble", box, Drawn(Find(world, "buttons"), except: counter));
        AssertClear("bubble", box, CellBoxes());
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void With_no_slot_machine_the_token_counters_bubble_hangs_right_under_it(int width, int height)
    {
        var world = new BoardWorld(width: width, height: height);
        world.Frames(2);
        Find(world, "slots/slots").SetActive(false);
        Find(world, "slots/slots_super").SetActive(false);
        var tips = Find(world, "buttons/hud_token_show/tips");
        tips.SetActive(true);
        // Gives the bubble a frame to move up now that the machines are gone; until then it could
        // still be hanging where a machine stood.
        world.Frames(1);
        AssertPointsAtTheTokenCounter(world, tips);
        // Only the lower limit is needed here. The upper one, at most 1 unit into the counter, has
        // already been checked by the helper.
        Assert.InRange(ImageBox(tips).MaxY, ImageBox(Find(world, "buttons/hud_token_show")).MinY - 8f, float.MaxValue);
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_counters_keep_to_the_top_edge_of_the_window(int width, int height)
    {
        var world = new BoardWorld(width: width, height: height);
        world.Frames(2);
        // The distance is measured from the visible top edge, which lies at a different height on
        // each window shape, so a counter at a fixed canvas height would fail at one of the sizes.
        var top = Visible(world.Scene).MaxY;
        foreach (var counter in new[] { "hud_ball_show", "hud_coin_show", "hud_token_show", "hud_fruits_show" })
        {
            var pill = ImageBox(Find(world, "buttons/" + counter));
            Assert.InRange(top - pill.MaxY, 10f, 60f);
        }
    }

    /// <summary>
    /// Mixes short and long amounts, such as 0.03125 and 123456, because the width of the number is
    /// what pushes it against the icon. Only the fruit needs an id; the other rewards pass 0.
    /// </summary>
    public static TheoryData<ITEM_ID, double, int> Rewards => new()
    {
        { ITEM_ID.COIN, 0.03125, 0 },
        { ITEM_ID.COIN, 12.5, 0 },
        { ITEM_ID.TOKEN, 1000, 0 },
        { ITEM_ID.TOKEN, 123456, 0 },
        { ITEM_ID.BALL, 5, 0 },
        { ITEM_ID.FRUIT, 1, 101 },
        { ITEM_ID.COIN_BLOCK, 0.05, 0 },
        { ITEM_ID.TOKEN_BLOCK, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Rewards))]
    public void A_pot_badge_keeps_its_icon_apart_from_its_amount_on_the_pots_front(ITEM_ID type, double amount, int fruit)
    {
        var world = new BoardWorld(width: 540, height: 960);
        for (int p = 1; p <= 4; p++)
        {
            var pot = Find(world, "pots/pot_" + p);
            var badge = pot.FindChild("reward")!;
            // The badge is filled in directly, without a pot skill being drawn, so each reward can
            // be tried on all four pots.
            badge.GetComponent<PotRewardController>()!.UpdateSkillUI(new Skill { rewardType = type, rewardAmount = amount, fruitID = fruit });
            var icon = ImageBox(badge.FindChild("rewardImg")!);
            // The width is the real limit, with 0.1 to spare for rounding. The 200 in height is
            // generous, so in practice the check is about running out sideways.
            var front = Box.Around(pot.Position + new Vector2(0f, BoardSceneTool.PotPlateY), new Vector2(PotRewardController.BadgeWidth + 0.1f, 200f));
            Assert.True(icon.Inside(front), $"pot {p} icon {icon}");
            var text = badge.FindChild("Text")!;
            // Some rewards show no amount, and then there is only the icon to place.
            if (!text.ActiveSelf) continue;
            var label = LabelBox(text);
            Assert.True(label.Inside(front), $"pot {p} amount {label}");
            Assert.True(label.MinX - icon.MaxX >= PotRewardController.Gap - 0.01f, $"pot {p}: icon {icon} and amount {label} touch");
            // A long amount is made to fit by a smaller font, but not below 24, where it would
            // become hard to read.
            Assert.InRange(text.GetComponent<Label>()!.FontSize, 24f, PotRewardController.AmountSize);
        }
    }

    [Fact]
    public void Payout_tips_and_words_stay_off_the_pot_badges_and_inside_the_window()
    {
        var world = new BoardWorld(width: 540, height: 960);
        var badges = new List<(string, Box)>();
        for (int p = 1; p <= 4; p++) badges.AddRange(Drawn(Find(world, "pots/pot_" + p + "/reward")));
        var skills = PotSkillController.Instance!;
        // The skills count the pots from 0, while the nodes are named from 1, hence the i + 1.
        for (int i = 0; i < 4; i++)
        {
            skills.AddCoin(0.03125, i);
            skills.AddToken(123456, i);
            var pot = Find(world, "pots/pot_" + (i + 1));
            pot.GetComponent<BottomPotController>()!.PlayPotAnimation();
            AssertClear("sparkle", ImageBox(pot.FindChild("magic")!), badges);
        }

        var effects = Find(world, "ani_parent");
        var visible = Visible(world.Scene);
        int seen = 0;
        // Runs two seconds and checks each frame, because the tips and words move and could cross
        // a badge somewhere between their start and their end.
        for (int frame = 0; frame < 120; frame++)
        {
            world.Frames(1);
            foreach (var (name, box) in Drawn(effects))
            {
                // The ripple is let through both checks: it may pass over a badge and beyond the
                // window's side.
                if (name == "ripple") continue;
                seen++;
                AssertClear(name, box, badges);
                Assert.True(box.MinX >= visible.MinX && box.MaxX <= visible.MaxX, $"{name} {box} runs out of the window");
            }
        }
        // If the payouts drew nothing, the loop above would have nothing to compare and would
        // pass, so a minimum is asked for.
        Assert.True(seen > 100, "the payouts showed their tips and words");
    }

    [Fact]
    public void A_payout_word_carries_its_caption_on_its_plate()
    {
        var world = new BoardWorld(width: 540, height: 960);
        PotSkillController.Instance!.AddCoin(0.03125, 0);
        world.Frames(2);
        var word = Find(world, "ani_parent/wordEffect");
        var caption = word.FindChild("Text")!;
        Assert.Equal("大奖", caption.GetComponent<Label>()!.Text);
        Assert.True(LabelBox(caption).Inside(ImageBox(word)));
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void Every_cell_is_inside_the_window_and_the_rails_show_alike_on_both_sides(int width, int height)
    {
        var world = new BoardWorld(width: width, height: height);
        world.Frames(2);
        var visible = Visible(world.Scene);
        foreach (var (name, box) in CellBoxes())
            Assert.True(box.Inside(visible), $"{name} {box} is cut by the window's edge {visible}");

        var left = ImageBox(Find(world, "rails/rail_left"));
        var right = ImageBox(Find(world, "rails/rail_right"));
        // The rail's picture includes a glow that reaches past the wall towards the board. Taking
        // the glow off must leave the edge at the wall's face, on the left at -WallFace and on the
        // right at +WallFace.
        Assert.Equal(-BoardSceneTool.WallFace, left.MaxX - SpriteArt.RailGlow, 2);
        Assert.Equal(BoardSceneTool.WallFace, right.MinX + SpriteArt.RailGlow, 2);
        // How much of a rail is visible depends on the window's width, so what is compared is the
        // part left after clipping, not the full picture.
        float shownLeft = left.Clip(visible).Width, shownRight = right.Clip(visible).Width;
        Assert.Equal(shownLeft, shownRight, 2);
        // Multiplying by the canvas scale turns units into pixels, because it's on the real screen
        // that the rail has to be wide enough to notice.
        Assert.True(shownLeft * world.Scene.Canvas.Scale >= 6f, $"only {shownLeft * world.Scene.Canvas.Scale:0.#} px of rail show");

        // A peg reaching into a wall is a stud under the rail: what shows of it, in front of the wall, is in the window.
        var rails = Find(world, "rails");
        foreach (var (name, box) in Drawn(Find(world, "pegs")))
        {
            // Cuts the peg down to the strip between the two walls and leaves its height alone,
            // since the part inside a wall is hidden and may lie outside the window.
            var inFront = box.Clip(new Box(-BoardSceneTool.WallFace, float.MinValue, BoardSceneTool.WallFace, float.MaxValue));
            Assert.True(inFront.Inside(visible), $"{name} {inFront} is cut by the window's edge");
            // If clipping changed the box, the peg reaches into a wall. Later siblings are drawn
            // on top, so the rails must come after the pegs to hide that part.
            if (inFront != box) Assert.True(rails.SiblingIndex > Find(world, "pegs").SiblingIndex, "the rails are drawn over the studs");
        }
        // Half the width stands for the right edge, with the picture centred on the canvas.
        Assert.True(Find(world, "bg").Size.X * 0.5f >= right.MaxX, "the board's picture reaches under the rails");
    }

    [Fact]
    public void The_rails_are_mirror_images_and_the_badge_dots_are_round()
    {
        var left = SpriteArt.Paint(SceneArtName.RailLeft)!;
        var right = SpriteArt.Paint(SceneArtName.RailRight)!;
        // Each column is compared with its partner counted from the other side, column 0 with the
        // last one. Taking only every fiftieth row keeps the test quick.
        for (int y = 0; y < left.Height; y += 50)
            for (int x = 0; x < left.Width; x++)
                Assert.Equal(right[x, y], left[left.Width - 1 - x, y]);

        var world = new BoardWorld(width: 540, height: 960);
        foreach (var dot in new[] { "reddot", "reddot_1" })
        {
            var node = Find(world, "buttons/hud_fruits_show/" + dot);
            var art = SpriteArt.Paint(node.GetComponent<Image>()!.SpriteName)!;
            // A clear corner together with a solid middle rules out a square dot. Equal width and
            // height of the node below then make sure the drawn circle isn't stretched into an
            // oval.
            Assert.Equal(0f, art[0, 0].A);
            Assert.Equal(0f, art[art.Width - 1, art.Height - 1].A);
            Assert.Equal(1f, art[art.Width / 2, art.Height / 2].A, 2);
            Assert.Equal(node.Size.X, node.Size.Y);
        }
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_ad_skill_offer_reads_its_seconds_and_name_and_an_ignored_one_leaves_the_view(int width, int height)
    {
        // The widest title plate of the skills.
        var world = new BoardWorld(width: width, height: height, info: i => i.skill_reserve = "aa", config: c =>
        {
            // Replaces the list of skill rewards with a single entry, so the offer is bound to
            // show this skill and its title plate.
            var doc = TestConfig.Document();
            doc["reward_configs"]!["skill_reward"] = new System.Text.Json.Nodes.JsonArray(
                new System.Text.Json.Nodes.JsonObject { ["order"] = 1, ["type"] = (int)ITEM_ID.NONE_STONE, ["amount"] = 60 });
            c.Init(doc);
        });
        var widget = AdSkillUIController.mInstance!;
        widget.GameStart();
        world.Frames(3);
        // State 0 is the offer waiting to be taken, the one whose parts are found under pre_state.
        Assert.Equal(0, widget.mState);
        var pre = Find(world, "buttons/ad_skill/pre_state");
        var count = pre.FindChild("count")!;
        Assert.EndsWith("s", count.GetComponent<Label>()!.Text);
        var pill = ImageBox(pre.FindChild("count_bg")!);
        Assert.True(LabelBox(count).Inside(pill), "the seconds stay on their pill");
        AssertClear("seconds", pill, [("icon", ImageBox(pre.FindChild("icon")!))]);
        var title = pre.FindChild("title")!;
        var caption = title.FindChild("caption")!;
        Assert.False(string.IsNullOrEmpty(caption.GetComponent<Label>()!.Text));
        Assert.True(LabelBox(caption).Inside(ImageBox(title)), "the skill's name stays on its plate");
        AssertClear("the skill's name plate", ImageBox(title), CellBoxes());
        // A plain box around a triangular wall would also take in its empty corner, so this
        // neighbour is checked against the true triangle.
        AssertOffTheWall("the skill's name plate", ImageBox(title), Find(world, "walls/trigger_wall1"));
        foreach (var (name, box) in Drawn(widget.Node))
            Assert.True(box.Inside(Visible(world.Scene)), $"the offer's {name} {box} is cut at the window's edge");

        // State 4 is the ignored offer. It gets a second to leave, after which nothing drawn under
        // the widget may touch the visible area; a widget that is switched off passes too.
        widget.SwtichState(4);
        world.Frames(60);
        foreach (var (name, box) in Drawn(widget.Node))
            Assert.False(box.Overlaps(Visible(world.Scene)), $"the ignored offer's {name} {box} is still in view");
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_next_ball_timer_stays_clear_of_both_slot_machines_and_inside_the_window(int width, int height)
    {
        var world = new BoardWorld(width: width, height: height);
        world.Frames(2);
        var timer = Find(world, "buttons/hud_ball_show/ball_timer_down");
        timer.SetActive(true);
        // The longest the count-down reads.
        timer.GetComponent<Label>()!.Text = "下一个球:10:00";
        // No frame has run since the text was set, so the running count-down can't have replaced
        // it with a shorter one.
        var box = LabelBox(timer);
        Assert.True(box.Inside(Visible(world.Scene)), $"timer {box}");
        foreach (var frame in new[] { "slots/slots", "slots/slots_super" })
        {
            var machine = Find(world, frame);
            // Both machines are checked whether or not they are switched on, because either can be
            // the one in place while the timer is shown.
            AssertClear("timer", box, [(frame, ImageBox(machine))]);
        }
    }

    // Hits on one brick at the window's edge in quick succession, and pot payouts in a row (party time's), each on one spot.
    [Theory]
    [InlineData("brick", 3, 0.1f)]
    [InlineData("brick", 6, 0f)]
    [InlineData("pot", 8, 0.05f)]
    public void Tips_on_one_spot_never_stack(string where, int tips, float secondsApart)
    {
        var world = new BoardWorld(new string('6', 49), width: 540, height: 960);
        var board = world.Board;
        for (int i = 0; i < tips; i++)
        {
            if (where == "brick") board.PlayMoneyTip(Vector2.Zero, 0.01, board.GetItemHolder(24), 1, 0.3f, 18, Color.Clear, false);
            else PotSkillController.Instance!.AddToken(20, 1);
            // At least one frame passes between tips even when the interval is 0. Otherwise 0.1
            // seconds gives 6 frames and 0.05 gives 3.
            world.Frames(Math.Max(1, (int)(secondsApart * 60)));
        }
        for (int frame = 0; frame < 30; frame++)
        {
            var shown = new List<(string, Box)>();
            // A tip can be a child of the effects layer or of the cell it belongs to, so both
            // places are searched.
            foreach (var n in Find(world, "ani_parent").Children.Concat(board.GetItemHolder(24)!.Children))
            {
                if (!n.ActiveSelf || n.GetComponent<MoneyTipController>() is null) continue;
                var amount = n.FindChild("Amount")!;
                var box = LabelBox(amount);
                // The words' own height, without the line spacing around them.
                box = box with { MinY = box.MinY + (box.MaxY - box.MinY) * 0.1f, MaxY = box.MaxY - (box.MaxY - box.MinY) * 0.1f };
                // Each tip is compared with those already in the list and added afterwards, so
                // each pair is checked once and no tip meets itself.
                AssertClear("tip", box, shown);
                Assert.True(box.MinX >= Visible(world.Scene).MinX && box.MaxX <= Visible(world.Scene).MaxX, $"tip {box} is cut at the window's edge");
                shown.Add(("tip", box));
            }
            // At least one tip must still be up in each of the 30 frames, or the comparison would
            // have nothing to say.
            Assert.NotEmpty(shown);
            world.Frames(1);
        }
    }

    // Idle or spinning, on either machine and at every documented size, the guides leave every reel in view.
    public static TheoryData<bool, int, int> MachinesAndWindows()
    {
        // Two machines at four sizes give eight cases.
        var data = new TheoryData<bool, int, int>();
        foreach (var super in new[] { false, true })
            foreach (var (w, h) in new[] { (540, 960), (720, 1280), (1600, 900), (540, 1200) }) data.Add(super, w, h);
        return data;
    }

    [Theory]
    [MemberData(nameof(MachinesAndWindows))]
    public void No_guide_bubble_covers_a_reel_idle_or_spinning(bool super, int width, int height)
    {
        var world = new BoardWorld(width: width, height: height);
        world.Frames(2);
        if (super)
        {
            // The super machine needs time on its counter to stay. The 200 frames that follow let
            // the change of machines finish and use up only a little over three of the 60 seconds.
            PlayerManager.Shared().mPlayerData.mSuperSlotsTimes = 60;
            world.Board.ChangeSlots(2, false, false);
            world.Frames(200);
        }
        var machine = super ? (SlotsMachineController)world.Board.SuperSlotsMachine! : world.Board.SlotsMachine!;
        Assert.True(machine.Node.ActiveInHierarchy);
        var guides = new[] { Find(world, "ball_guide"), Find(world, "buttons/hud_token_show/tips"), Find(world, "redeem_guide") };
        // All three are switched on together, although play may not show them so, to cover each in
        // a single run.
        foreach (var b in guides) b.SetActive(true);
        static bool Shown(Node b) => b.GetComponent<Image>()!.Color.A > 0 && b.FindChild("Text")!.GetComponent<Label>()!.Color.A > 0;
        void AssertClearOfTheReels()
        {
            var reels = machine.Node.Children.Where(c => c.Name.StartsWith("slots_item", StringComparison.Ordinal)).Select(r => (r.Name, ImageBox(r))).ToList();
            Assert.NotEmpty(reels);
            var pot = ImageBox(Find(world, "pot_move/pot"));
            foreach (var b in guides)
            {
                // A bubble fades while the moving pot is over it, so an invisible one is accepted
                // only in that case. The position checks below apply to it all the same.
                Assert.True(Shown(b) || ImageBox(b).Overlaps(pot), $"{b.Name} is drawn");
                AssertClear(b.Name, ImageBox(b), reels);
                AssertClear(b.Name, ImageBox(b), CellBoxes());
            }
        }

        world.Frames(1);
        AssertClearOfTheReels();
        Assert.True(world.Board.StartSlotsOrSuperSlots(false, false));
        world.Frames(30);
        // Proves that the second round of checks really happens during a spin and not after the
        // reels have stopped.
        Assert.True(machine.IsMoving());
        AssertClearOfTheReels();
    }

    // The tips and words on the board as drawn, on the effects layer or in a cell: a tip's box is its words' own
    // height, without the line spacing.
    static List<(string Name, Box Box)> Floating(BoardWorld world)
    {
        var shown = new List<(string, Box)>();
        // A cell without a holder gives null and is treated as having no children.
        var cells = Enumerable.Range(0, GameCanvasController.CellCount).SelectMany(i => world.Board.GetItemHolder(i)?.Children ?? []);
        foreach (var n in Find(world, "ani_parent").Children.Concat(cells))
        {
            if (!n.ActiveSelf) continue;
            if (n.GetComponent<MoneyTipController>() is not null)
            {
                var box = LabelBox(n.FindChild("Amount")!);
                float trim = (box.MaxY - box.MinY) * 0.1f;
                shown.Add(("tip " + n.FindChild("Amount")!.GetComponent<Label>()!.Text, box with { MinY = box.MinY + trim, MaxY = box.MaxY - trim }));
            }
            else if (n.GetComponent<WordEffectController>() is not null) shown.Add(("word", ImageBox(n)));
        }
        return shown;
    }

    /// <summary>
    /// Checks one frame and returns how many tips and words it saw, so that callers can add them up
    /// and tell a good layout from an empty one.
    /// </summary>
    static int AssertApartAndInView(BoardWorld world)
    {
        var shown = Floating(world);
        var visible = Visible(world.Scene);
        // What is read above the board: the banners and machines keep tips and words off; the HUD's buttons,
        // its bubbles and the moving pot keep tips off.
        static bool Drawn(Node n) => n.ActiveInHierarchy && n.GetComponent<Image>() is { } image && image.Color.A > 0;
        var forAll = new[] { "big_reward_ani/body", "party/party_time", "slots/slots", "slots/slots_super" }
            .Select(p => Find(world, p)).Where(Drawn).Select(n => (n.Name, ImageBox(n))).ToList();
        var forTips = new[] { "pot_move/pot", "buttons/btn_charge", "buttons/btn_double", "buttons/btn_menu/button", "buttons/hud_token_show/tips", "redeem_guide" }
            .Select(p => Find(world, p)).Where(Drawn).Select(n => (n.Name, ImageBox(n))).Concat(forAll).ToList();
        for (int i = 0; i < shown.Count; i++)
        {
            Assert.True(shown[i].Box.Inside(visible), $"{shown[i].Name} {shown[i].Box} is cut at the window's edge {visible}");
            // Only the later entries are compared, so each pair is tested once and nothing is
            // tested against itself.
            AssertClear(shown[i].Name, shown[i].Box, shown.Skip(i + 1));
            AssertClear(shown[i].Name, shown[i].Box, shown[i].Name == "word" ? forAll : forTips);
        }
        return shown.Count;
    }

    // Party time at its busiest: hits on every cell of a block of neighbours and on the edge columns, tips of two
    // lengths, while the rows slide the other way each, with words from the pots and a cell below them.
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1600, 900)]
    public void In_party_time_the_tips_of_neighbouring_cells_and_the_words_never_overlap_and_stay_in_the_window(int width, int height)
    {
        var world = new BoardWorld(new string('5', 49), width: width, height: height);
        var board = world.Board;
        // Sixty seconds are well beyond the six that the loop plays, so party time can't end
        // halfway.
        PlayerManager.Shared().mPlayerData.mPartyTimeTimes = 60;
        board.StartPartyTime(false);
        // A block of neighbours, the edge columns, and the top row under the HUD's band.
        int[] cells = [8, 9, 10, 15, 16, 17, 22, 23, 24, 0, 6, 42, 48, 1, 2, 3, 4, 5];
        int seen = 0;
        var slid = new HashSet<float>();
        for (int frame = 0; frame < 360; frame++)
        {
            if (frame % 4 == 0)
                foreach (int cell in cells)
                {
                    // Hits a third of the cells at a time and moves on by one each round: frame 0
                    // takes cells 0, 3, 6, 9, 15, 24, 42 and 48, and frame 4 takes 2, 5, 8, 17 and
                    // 23. New tips therefore keep rising next to older ones.
                    if ((cell + frame / 4) % 3 != 0) continue;
                    // Even cells pay 0.01 and odd ones 200, which gives neighbours tips of
                    // different widths.
                    board.PlayMoneyTip(Vector2.Zero, cell % 2 == 0 ? 0.01 : 200, board.GetItemHolder(cell), cell % 2 == 0 ? 1 : 2, 0.3f, 18, Color.Clear, false);
                }
            // Goes round the pots, 0 to 3 and back to 0, one every 20 frames.
            if (frame % 20 == 0) PotSkillController.Instance!.AddToken(20, frame / 20 % 4);
            if (frame % 45 == 0) board.Effects.PlayFloatWordEffect("effect_super_coin", Vector2.Zero, board.GetItemHolder(41));
            if (frame % 30 == 0) board.Effects.PlayFloatWordEffect("effect_bigwin", BoardSlots.SlotsWordPos, null);
            if (frame == 60) board.Effects.PlayGetCoinAnimation(0.03125);
            // The guide comes up while tips are already flying, so they have to cope with
            // something new in their way.
            if (frame == 120) Find(world, "buttons/hud_token_show/tips").SetActive(true);
            world.Frames(1);
            // Collects the different positions of one row's holder. More than a hundred of them
            // means that the row kept sliding, not that it jumped once.
            slid.Add(board.GetItemHolder(0)!.LocalPosition.X);
            seen += AssertApartAndInView(world);
        }
        Assert.True(board.Party.RowsMoving);
        Assert.True(slid.Count > 100, "the rows slid");
        // Over 360 frames this is between five and six tips or words a frame, enough to call the
        // board busy.
        Assert.True(seen > 2000, $"only {seen} tips and words showed");
    }

    [Fact]
    public void A_tip_pushed_up_by_its_neighbours_keeps_clear_of_them_and_an_edge_cells_word_stays_in_the_window()
    {
        var world = new BoardWorld(new string('5', 49), width: 540, height: 960);
        var board = world.Board;
        // Three neighbours in a row hit in the same frame, then again, then the row below.
        foreach (var round in new[] { new[] { 15, 16, 17 }, [15, 16, 17], [22, 23, 24] })
        {
            foreach (int cell in round) board.PlayMoneyTip(Vector2.Zero, 123.5, board.GetItemHolder(cell), 2, 0.3f, 18, Color.Clear, false);
            world.Frames(1);
            // No two tips may share exactly the same box. This catches the plainest kind of
            // stacking before the full check of overlaps and window edges.
            Assert.Equal(Floating(world).Count, Floating(world).Select(f => f.Box).Distinct().Count());
            AssertApartAndInView(world);
        }
        // Nine tips were asked for in three frames. If they were kept apart by dropping most of
        // them, fewer than six would be left.
        Assert.True(Floating(world).Count >= 6, "the neighbours' tips were spread, not sent away");

        // Cell 48 is the last of the grid, in a corner, so its word has the least room and is
        // followed for 40 frames as it floats.
        board.Effects.PlayFloatWordEffect("effect_super_token", Vector2.Zero, board.GetItemHolder(48));
        for (int frame = 0; frame < 40; frame++)
        {
            world.Frames(1);
            AssertApartAndInView(world);
        }
    }

    [Fact]
    public void The_bubbles_under_the_slot_machine_give_way_to_the_moving_pot_on_its_patrol()
    {
        var world = new BoardWorld(width: 540, height: 960);
        world.Frames(2);
        // A bank that can be claimed keeps the piggy bank's bubble from closing during the 900
        // frames.
        PlayerManager.Shared().mCanClaimCharge = true;
        var pot = Find(world, "pot_move/pot");
        // One at a time, since the piggy bank's bubble also gives way to the token counter's guides.
        foreach (var path in new[] { "buttons/hud_token_show/tips", "redeem_guide", "buttons/btn_charge/tips" })
        {
            var bubble = Find(world, path);
            bubble.SetActive(true);
            int over = 0, clear = 0;
            for (int frame = 0; frame < 900; frame++)
            {
                world.Frames(1);
                bool covered = ImageBox(pot).Overlaps(ImageBox(bubble));
                bool shown = bubble.GetComponent<Image>()!.Color.A > 0;
                // Exactly one of the two must be true in each frame: a bubble that stays visible
                // under the pot fails, and so does one that is still hidden after the pot has left
                // or hides too early.
                Assert.True(covered != shown, $"{path} at frame {frame}: pot {ImageBox(pot)}, bubble {ImageBox(bubble)}, shown {shown}");
                if (covered) over++;
                else clear++;
            }
            // Fifteen seconds must include both situations; a pot that stood still would satisfy
            // the check above without testing the change.
            Assert.True(over > 30 && clear > 30, $"{path}: the pot passed under it {over} frames of 900");
            // Closed before the next bubble is opened, with a frame to take effect, since an open
            // guide would keep the piggy bank's bubble hidden.
            bubble.SetActive(false);
            world.Frames(1);
        }
    }

    [Fact]
    public void The_piggy_bank_bubble_gives_way_to_a_floating_word_over_it_and_to_the_token_counters_guide()
    {
        var world = new BoardWorld(width: 540, height: 960);
        world.Frames(2);
        // A bank that can be claimed keeps its bubble up; the moving pot is out of the way.
        PlayerManager.Shared().mCanClaimCharge = true;
        Find(world, "pot_move").SetActive(false);
        var bubble = Find(world, "buttons/btn_charge/tips");
        bubble.SetActive(true);
        world.Frames(1);
        // The bubble's plate and both its texts step aside together.
        bool Shown()
        {
            // Besides giving its answer, this function fails the test when a text and the plate
            // behind it disagree, so each call also checks that they fade together.
            bool plate = bubble.GetComponent<Image>()!.Color.A > 0;
            foreach (var text in new[] { "value", "time" })
                Assert.Equal(plate, bubble.FindChild(text)!.GetComponent<Label>()!.Color.A > 0);
            return bubble.ActiveInHierarchy && plate;
        }
        Assert.True(Shown());

        // The slot machine's words float up from under the machine, through the bubble's band.
        world.Board.Effects.PlayFloatWordEffect("effect_bigwin", BoardSlots.SlotsWordPos, null);
        var word = Find(world, "ani_parent/wordEffect");
        bool covered = false;
        for (int frame = 0; frame < 80; frame++)
        {
            world.Frames(1);
            bool over = word.ActiveSelf && ImageBox(word).Overlaps(ImageBox(bubble));
            // Remembers whether the word ever crossed the bubble. Without a crossing, the
            // comparison in the loop would prove nothing about giving way.
            covered |= over;
            Assert.True(over != Shown(), $"frame {frame}: word {ImageBox(word)}, bubble {ImageBox(bubble)}");
        }
        Assert.True(covered, "the word passed over the bubble");
        Assert.True(Shown());

        var guide = Find(world, "buttons/hud_token_show/tips");
        guide.SetActive(true);
        world.Frames(2);
        // The two must really overlap, or there would be no reason for the bubble to hide. Once
        // the guide is closed, the bubble has to come back by itself.
        Assert.True(ImageBox(guide).Overlaps(ImageBox(bubble)));
        Assert.False(Shown());
        guide.SetActive(false);
        world.Frames(2);
        Assert.True(Shown());
    }

    [Fact]
    public void Words_over_one_pot_never_stack()
    {
        var world = new BoardWorld(width: 540, height: 960);
        var skills = PotSkillController.Instance!;
        int words = 0;
        for (int frame = 0; frame < 240; frame++)
        {
            // A payout every quarter of a second at the same pot, sixteen in all, so new words
            // start while earlier ones may still be up.
            if (frame % 15 == 0) skills.AddCoin(0.03125, 2);
            world.Frames(1);
            var shown = Drawn(Find(world, "ani_parent")).Where(d => d.Name == "wordEffect").ToList();
            words += shown.Count;
            for (int i = 0; i < shown.Count; i++)
                AssertClear("word", shown[i].Box, shown.Skip(i + 1));
        }
        Assert.True(words > 100, "the payouts showed their words");
    }

    [Fact]
    public void A_token_brick_at_its_last_hit_is_still_plainly_there_under_its_count()
    {
        var world = new BoardWorld(new string('5', 49), width: 540, height: 960);
        // Searches for a cell that holds a token brick, because some places in the grid can't hold
        // an item.
        int cell = Enumerable.Range(0, GameCanvasController.CellCount).First(i => world.Board.GetRewardWithIndex(i) is MoneyController);
        var brick = (MoneyController)world.Board.GetRewardWithIndex(cell)!;
        brick.SetHp(1f);
        var image = brick.GetComponent<Image>()!;
        // At one hit left the brick is about half transparent, still easy to see, and at five it
        // is solid again, so the fading follows the hits left in both directions.
        Assert.InRange(image.Color.A, 0.5f, 0.6f);
        brick.SetHp(5f);
        Assert.Equal(1f, image.Color.A);
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_missions_and_seven_day_buttons_cover_no_cell_no_wall_and_no_other_home_button(int width, int height)
    {
        var world = new BoardWorld(width: width, height: height);
        world.Frames(2);
        var visible = Visible(world.Scene);
        var buttons = Find(world, "buttons");
        var others = new List<(string, Box)>(CellBoxes());
        // Here the whole box of the wall's picture is kept free, which is stricter than keeping
        // off its triangle.
        for (int i = 1; i <= 4; i++) others.Add(("trigger_wall" + i, ImageBox(Find(world, "walls/trigger_wall" + i))));
        others.Add(("slots", ImageBox(Find(world, "slots/slots"))));
        foreach (string name in new[] { "btn_double", "btn_charge", "btn_spin", "btn_menu/button", "ad_skill/pre_state/ring", "ad_skill/pre_state/title" })
            others.Add((name, ImageBox(buttons.Find(name)!)));
        foreach (string name in new[] { "btn_mission", "btn_seven" })
        {
            var button = buttons.Find(name)!;
            var box = ImageBox(button);
            var plate = ImageBox(button.Find("plate")!);
            Assert.True(box.Inside(visible) && plate.Inside(visible), $"{name} {box} is cut by the window's edge");
            AssertClear(name, box, others);
            AssertClear(name + " caption", plate, others);
            // Added only after its own check, so the seven-day button is compared with the
            // missions button but neither with itself.
            others.Add((name, box));
        }
    }
}

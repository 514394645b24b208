using System.Numerics;
using Balldrop.Engine;

namespace Balldrop.Game;

/// <summary>
/// Builds the home screen's board: the node "GameCanvas" with every child the components look up by path,
/// the colliders of the walls, pegs, springs, pots and floor, and the pool templates of the board's items
/// and effects. Everything is laid out in reference-canvas units (1080 × 1920, origin at the centre, y up).
/// </summary>
public static class BoardSceneTool
{
    public const float BallRadius = 20f;
    public const float BrickRadius = 40f;
    public const float ObstacleRadius = 36f;
    public const float DropY = 650f;
    public const float PotY = -790f;
    public static readonly float[] PotX = [-378f, -126f, 126f, 378f];
    public const float WallX = 548f;
    public const float WallWidth = 28f;
    /// <summary>The side walls' faces towards the board are at ±WallFace.</summary>
    public const float WallFace = WallX - WallWidth / 2f;
    /// <summary>The board's picture reaches past the rails, so wide and tall windows show no bare bars beside or above it.</summary>
    public static readonly Vector2 BackgroundSize = new(1160f, 2400f);

    static readonly PhysicsMaterial WallMaterial = new() { Friction = 0.1f, Bounciness = 0.5f };
    static readonly PhysicsMaterial BrickMaterial = new() { Friction = 0.1f, Bounciness = 0.55f };
    static readonly PhysicsMaterial SpringMaterial = new() { Friction = 0f, Bounciness = 1f };

    /// <summary>Builds the scene node "GameSceneNode" and the board "GameCanvas"; returns the board.</summary>
    public static GameCanvasController Build(Scene scene)
    {
        var sceneNode = scene.Find(GameSceneController.NodeName) ?? scene.CreateNode(GameSceneController.NodeName);
        sceneNode.AddComponent<GameSceneController>();
        sceneNode.AddComponent<UICanvasController>();

        var canvas = scene.Find(GameCanvasController.NodeName) ?? scene.CreateNode(GameCanvasController.NodeName);
        canvas.Size = new Vector2(1080f, 1920f);
        Sprite(canvas, "bg", SceneArtName.BoardBackground, BackgroundSize, Vector2.Zero);

        BuildWalls(canvas);
        BuildPegs(canvas);
        BuildRails(canvas);
        canvas.CreateChild("item_parent");
        var springs = BuildSprings(canvas);
        BuildPots(canvas);
        BuildMovePot(canvas);
        BuildFloor(canvas);
        canvas.CreateChild("ball_parent");
        canvas.CreateChild("ani_parent").AddComponent<EffectsLayout>();

        var point = canvas.CreateChild("point");
        point.CreateChild("top_y").LocalPosition = new Vector2(0f, DropY);
        point.CreateChild("left_x").LocalPosition = new Vector2(-594f, 0f);
        point.CreateChild("right_x").LocalPosition = new Vector2(594f, 0f);

        SlotsSceneTool.Build(canvas);
        var balloons = canvas.CreateChild("balloons");
        var balloonNodes = new List<Node>();
        for (int i = 1; i <= 3; i++)
        {
            var balloon = Sprite(balloons, "balloon_" + i, SceneArtName.Balloon, new Vector2(90f, 120f), new Vector2(-450f + 300f * (i - 1), 380f));
            SpecialSceneTool.MakeBalloon(balloon);
            balloon.SetActive(false);
            balloonNodes.Add(balloon);
        }

        BuildGuides(canvas);
        BuildBanner(canvas);
        var keyFly = Sprite(canvas, "key_fly", SceneArtName.Key, new Vector2(60f, 60f), new Vector2(0f, 0f));
        keyFly.AddComponent<RewardMoveAniController>();
        keyFly.SetActive(false);
        canvas.CreateChild("chip_fly").AddComponent<CollectAnimation>();

        HudSceneTool.Build(canvas);

        var skills = canvas.CreateChild("pot_skill");
        skills.AddComponent<PotSkillController>();

        var pools = canvas.CreateChild("pools");
        BuildPoolRegister(pools);
        SlotsSceneTool.BuildPools(pools);

        var board = canvas.AddComponent<GameCanvasController>();
        board.baffles.AddRange(springs);
        board.balloons.AddRange(balloonNodes);
        return board;
    }

    static void BuildWalls(Node canvas)
    {
        var walls = canvas.CreateChild("walls");
        foreach (var (name, x) in new[] { ("wall_left", -WallX), ("wall_right", WallX) })
        {
            // The wall is only its collider; the rails drawn over the wall pegs show it.
            var wall = walls.CreateChild(name);
            wall.Size = new Vector2(WallWidth, WallHeight);
            wall.LocalPosition = new Vector2(x, WallY);
            var box = wall.AddComponent<BoxCollider>();
            box.Size = wall.Size;
            box.Material = WallMaterial;
            wall.AddComponent<WallController>();
        }
        // The triangle walls stand at the four corner wall cells and show the party-time meter in their gems.
        var corners = new[] { new Vector2(-505f, 453f), new Vector2(505f, 453f), new Vector2(-505f, -402f), new Vector2(505f, -402f) };
        for (int i = 0; i < 4; i++)
        {
            bool left = corners[i].X < 0;
            var tri = Sprite(walls, "trigger_wall" + (i + 1), "home_triangle_wall_" + (i + 1), new Vector2(90f, 150f), corners[i]);
            var poly = tri.AddComponent<PolygonCollider>();
            float s = left ? 1f : -1f;
            poly.Points = [new Vector2(-45f * s, 75f), new Vector2(45f * s, 0f), new Vector2(-45f * s, -75f)];
            poly.Material = WallMaterial;
            tri.AddComponent<WallController>();
            // The meter fills a gem over the one in the wall's picture, in a dark socket of the same shape.
            var progress = Sprite(tri, "progress", SceneArtName.TriangleGem, TriangleGemSize, new Vector2(TriangleGemX * s, 0f));
            progress.GetComponent<Image>()!.Color = new Color(0.1f, 0.06f, 0.25f, 0.85f);
            var trunk = Sprite(progress, "trunk", SceneArtName.TriangleGem, TriangleGemSize, Vector2.Zero);
            var gem = trunk.GetComponent<Image>()!;
            gem.Type = ImageType.Filled;
            gem.FillMethod = FillMethod.Vertical;
            gem.FillAmount = 0f;
            Sprite(trunk, "Enchantgem", SceneArtName.StarDust, new Vector2(70f, 70f), Vector2.Zero).SetActive(false);
            Sprite(trunk, "gemdust", SceneArtName.StarDust, new Vector2(40f, 40f), Vector2.Zero).SetActive(false);
            var tip = Sprite(tri, "Image", SceneArtName.Toast, new Vector2(420f, 70f), new Vector2(200f * s, 90f));
            Text(tip, "Text", "", 30f, new Vector2(400f, 60f), Vector2.Zero, Color.White);
            tip.SetActive(false);
            var button = tri.CreateChild("Button");
            button.Size = tri.Size;
            button.AddComponent<Image>().Color = Color.Clear;
            button.AddComponent<Button>();
            tri.AddComponent<TriangleWallController>().index = i + 1;
        }
    }

    // Where the gem of a left triangle wall's picture lies (x from the wall's middle) and its size.
    const float TriangleGemX = -20f;
    static readonly Vector2 TriangleGemSize = new(26f, 36f);

    const float WallHeight = 1560f;
    const float WallY = -80f;
    const float PegRadius = 17f;

    // Each rail's face lies on its wall's face. At 9:16 only the glow and the rim are inside the window,
    // the same on both sides; wider windows show the whole rail.
    static void BuildRails(Node canvas)
    {
        var rails = canvas.CreateChild("rails");
        float width = SpriteArt.RailArtWidth, glow = SpriteArt.RailGlow;
        float centre = WallFace - glow + width / 2f;
        Sprite(rails, "rail_left", SceneArtName.RailLeft, new Vector2(width, WallHeight), new Vector2(-centre, WallY));
        Sprite(rails, "rail_right", SceneArtName.RailRight, new Vector2(width, WallHeight), new Vector2(centre, WallY));
    }

    /// <summary>Whether a peg at <paramref name="x"/> reaches into a side wall, so that it shows as a stud set into the rail.</summary>
    public static bool IsWallPeg(float x) => MathF.Abs(x) + PegRadius > WallFace;

    static void BuildPegs(Node canvas)
    {
        var pegs = canvas.CreateChild("pegs");
        for (int index = 0; index < GameCanvasController.CellCount; index++)
        {
            var p = GameCanvasController.ConvertIndexToPos(index);
            bool corner = index is 0 or 7 or 40 or 47;
            if (corner || GameCanvasController.MaskAt(index) != -1) continue;
            var pos = GameCanvasController.GetVector2WithXY(p.x, p.y);
            var art = IsWallPeg(pos.X) ? SceneArtName.WallStud : SceneArtName.Obstacle;
            var peg = Sprite(pegs, "peg_" + index, art, new Vector2(PegRadius * 2f, PegRadius * 2f), pos);
            var circle = peg.AddComponent<CircleCollider>();
            circle.Radius = PegRadius;
            circle.Material = WallMaterial;
        }
    }

    static List<Node> BuildSprings(Node canvas)
    {
        var parent = canvas.CreateChild("springs");
        var result = new List<Node>();
        float[] xs = [-252f, 0f, 252f];
        for (int i = 0; i < 3; i++)
        {
            var spring = Sprite(parent, "spring_" + (i + 1), "rainbow_yellow_0", new Vector2(92f, 40f), new Vector2(xs[i], -690f));
            // An arch rather than a flat top, so a ball never comes to rest on a spring.
            var arch = spring.AddComponent<PolygonCollider>();
            arch.Points = [new Vector2(-44f, -10f), new Vector2(44f, -10f), new Vector2(0f, 14f)];
            arch.Material = SpringMaterial;
            spring.AddComponent<SpringController>().index = i + 1;
            result.Add(spring);
        }
        return result;
    }

    static void BuildPots(Node canvas)
    {
        var pots = canvas.CreateChild("pots");
        // Dividers between the pots keep a ball in the pot it fell into; their rounded caps leave no ledge
        // for a ball to rest on, and the outer pots reach the walls.
        float[] dividers = [-252f, 0f, 252f];
        foreach (float x in dividers)
        {
            var divider = Sprite(pots, "divider", SceneArtName.Wall, new Vector2(16f, 120f), new Vector2(x, -770f));
            var box = divider.AddComponent<BoxCollider>();
            box.Size = new Vector2(16f, 112f);
            box.Offset = new Vector2(0f, -4f);
            box.Material = WallMaterial;
            var cap = divider.CreateChild("cap");
            cap.LocalPosition = new Vector2(0f, 52f);
            var circle = cap.AddComponent<CircleCollider>();
            circle.Radius = 8f;
            circle.Material = WallMaterial;
        }
        for (int i = 0; i < 4; i++)
        {
            var pot = Sprite(pots, "pot_" + (i + 1), SceneArtName.BottomPot, new Vector2(232f, 150f), new Vector2(PotX[i], PotY));
            pot.AddComponent<BottomPotController>();
            // A paying pot flashes a ring around its front plate and a sparkle over its rim, both clear of its badge.
            Sprite(pot, "pot_light", SceneArtName.Ripple, new Vector2(300f, 200f), Vector2.Zero);
            Sprite(pot, "pot_particle", SceneArtName.StarDust, new Vector2(200f, 120f), new Vector2(0f, 40f));
            Sprite(pot, "magic", SceneArtName.StarDust, new Vector2(110f, 110f), new Vector2(0f, 92f));
            var trigger = pot.CreateChild("collider");
            trigger.LocalPosition = new Vector2(0f, -10f);
            var box = trigger.AddComponent<BoxCollider>();
            bool outer = i is 0 or 3;
            box.Size = new Vector2(outer ? 280f : 236f, 60f);
            box.Offset = new Vector2(i == 0 ? -18f : i == 3 ? 18f : 0f, 0f);
            box.IsTrigger = true;
            trigger.AddComponent<PotColliderController>().PotIndex = i + 1;
            // The badge sits on the pot's front plate; the payout tips rise above the pot, clear of it.
            var badge = pot.CreateChild("reward");
            badge.LocalPosition = new Vector2(0f, PotPlateY);
            Sprite(badge, "rewardImg", "com_img_coin", new Vector2(62f, 62f), Vector2.Zero);
            Text(badge, "Text", "", PotRewardController.AmountSize, new Vector2(100f, 44f), Vector2.Zero, new Color(0.32f, 0.12f, 0.58f));
            // The badge finds its children when it wakes, so it goes on after them.
            var badgeController = badge.AddComponent<PotRewardController>();
            badgeController.potIndex = i + 1;
            badgeController.mImageOriginalPos = Vector2.Zero;
        }
    }

    /// <summary>Height of the middle of a bottom pot's front plate relative to the pot's centre.</summary>
    public const float PotPlateY = -12f;

    static void BuildMovePot(Node canvas)
    {
        var move = canvas.CreateChild("pot_move");
        move.LocalPosition = new Vector2(-360f, 575f);
        var mover = move.AddComponent<MovePotController>();
        var end = canvas.CreateChild("pot_move_end");
        end.LocalPosition = new Vector2(360f, 575f);
        mover.mMovePosition = end;
        var pot = Sprite(move, "pot", SceneArtName.MovePot, new Vector2(150f, 70f), Vector2.Zero);
        pot.AddComponent<PotController>();
        Sprite(pot, "pot_light", SceneArtName.Ripple, new Vector2(170f, 80f), Vector2.Zero);
        Sprite(pot, "pot_particle", SceneArtName.StarDust, new Vector2(140f, 80f), new Vector2(0f, 20f));
        var trigger = pot.CreateChild("collider");
        var box = trigger.AddComponent<BoxCollider>();
        box.Size = new Vector2(130f, 40f);
        box.IsTrigger = true;
        trigger.AddComponent<PotColliderController>().PotIndex = 0;
    }

    static void BuildFloor(Node canvas)
    {
        var floor = canvas.CreateChild("floor");
        floor.LocalPosition = new Vector2(0f, -905f);
        var box = floor.AddComponent<BoxCollider>();
        box.Size = new Vector2(1200f, 40f);
        box.IsTrigger = true;
        floor.AddComponent<FloorController>();
    }

    // The first-play guide sits in the open band between the top two rows of cells, where the balls fall
    // first, clear of the slot machine's reels above; the redeem guide that follows it points at the token counter.
    static void BuildGuides(Node canvas)
    {
        float band = Rules.BoardLayout.TopRowY - Rules.BoardLayout.IntervalY / 2f;
        var guide = Sprite(canvas, "ball_guide", SceneArtName.Toast, new Vector2(600f, 72f), new Vector2(0f, band));
        Text(guide, "Text", "点击屏幕任意位置发射小球", 38f, new Vector2(580f, 64f), Vector2.Zero, Color.White);
        var redeem = GuideBubble(canvas, "redeem_guide", "金币可以兑换现金哦", HudSceneTool.UnderCounter(HudSceneTool.TokenX));
        HangUnderTokenCounter(redeem);
    }

    /// <summary>A bubble explaining the token counter: it hangs under it, or under the slot machine below it, and gives way to the floating words and the moving pot.</summary>
    public static void HangUnderTokenCounter(Node bubble)
    {
        bubble.AddComponent<CounterGuide>().CounterPath = "buttons/hud_token_show";
        var aside = bubble.AddComponent<StepAsideBubble>();
        aside.Words = true;
        aside.MovingPot = true;
    }

    /// <summary>A guide bubble whose pointer tip is at <paramref name="tip"/>; its text is centred on the body below the pointer.</summary>
    public static Node GuideBubble(Node parent, string name, string text, Vector2 tip)
    {
        var size = new Vector2(400f, SpriteArt.BubbleArtHeight);
        var bubble = Sprite(parent, name, SceneArtName.GuideBubble, size, tip - new Vector2(0f, size.Y / 2f));
        float bodyMiddle = -SpriteArt.BubblePointer / 2f - 2f;
        Text(bubble, "Text", text, 34f, new Vector2(size.X - 30f, 60f), new Vector2(0f, bodyMiddle), Color.White)
            .GetComponent<Label>()!.OutlineColor = new Color(0.35f, 0.12f, 0.3f, 0.8f);
        return bubble;
    }

    static void BuildBanner(Node canvas)
    {
        var banner = canvas.CreateChild("big_reward_ani");
        var body = Sprite(banner, "body", SceneArtName.PanelHeader, new Vector2(620f, 180f), new Vector2(0f, 120f));
        Text(body, "Text", "", 96f, new Vector2(600f, 160f), Vector2.Zero, new Color(1f, 0.9f, 0.3f)).GetComponent<Label>()!.OutlineColor = new Color(0.45f, 0.15f, 0f, 1f);
        banner.AddComponent<GetCoinAniController>();
    }

    static void BuildPoolRegister(Node pools)
    {
        var register = pools.AddComponent<PoolRegister>();
        register.poolDatas =
        [
            new PoolData { poolID = PoolEnums.PoolId.Coin, poolPrefab = p => Brick(p, SceneArtName.CoinBrick, false), quantity = 16 },
            new PoolData { poolID = PoolEnums.PoolId.Token, poolPrefab = p => Brick(p, SceneArtName.TokenBrick, true), quantity = Rules.BoardLayout.Cells },
            new PoolData { poolID = PoolEnums.PoolId.Obstacle, poolPrefab = ObstacleTemplate, quantity = 12 },
            new PoolData { poolID = PoolEnums.PoolId.Ball, poolPrefab = BallTemplate, quantity = 40 },
            new PoolData { poolID = PoolEnums.PoolId.CoinMoneyTip, poolPrefab = p => TipTemplate(p, new Color(1f, 0.86f, 0.25f)), quantity = 30 },
            new PoolData { poolID = PoolEnums.PoolId.MoneyTip, poolPrefab = p => TipTemplate(p, new Color(0.55f, 0.95f, 1f)), quantity = 60 },
            new PoolData { poolID = PoolEnums.PoolId.RippleVFX, poolPrefab = RippleTemplate, quantity = 40 },
            new PoolData { poolID = PoolEnums.PoolId.CoinCreateVFX, poolPrefab = SparkleTemplate, quantity = 20 },
            new PoolData { poolID = PoolEnums.PoolId.WordEffect, poolPrefab = WordTemplate, quantity = 4 },
            new PoolData { poolID = PoolEnums.PoolId.StarFloat, poolPrefab = StarTemplate, quantity = 3 },
            .. SpecialSceneTool.Pools(),
        ];
    }

    static Node Brick(Node parent, string sprite, bool showHp)
    {
        var node = Sprite(parent, "brick", sprite, new Vector2(92f, 92f), Vector2.Zero);
        var circle = node.AddComponent<CircleCollider>();
        circle.Radius = BrickRadius;
        circle.Material = BrickMaterial;
        if (showHp)
        {
            var label = Text(node, "hp_text", "5", 40f, new Vector2(60f, 50f), new Vector2(0f, -2f), Color.White).GetComponent<Label>()!;
            label.OutlineColor = new Color(0.1f, 0.2f, 0.45f, 1f);
        }
        node.AddComponent<MoneyController>();
        return node;
    }

    static Node ObstacleTemplate(Node parent)
    {
        var node = Sprite(parent, "obstacle", SceneArtName.Obstacle, new Vector2(80f, 80f), Vector2.Zero);
        var circle = node.AddComponent<CircleCollider>();
        circle.Radius = ObstacleRadius;
        circle.Material = WallMaterial;
        node.AddComponent<ObstacleController>();
        return node;
    }

    static Node BallTemplate(Node parent)
    {
        var node = Sprite(parent, "ball", "home_ball", new Vector2(BallRadius * 2.2f, BallRadius * 2.2f), Vector2.Zero);
        var body = node.AddComponent<Rigidbody>();
        body.Mass = 1f;
        body.FixedRotation = true;
        body.SleepingAllowed = false;
        node.AddComponent<CircleCollider>().Radius = BallRadius;
        node.AddComponent<BallController>();
        return node;
    }

    static Node TipTemplate(Node parent, Color color)
    {
        var node = parent.CreateChild("moneyTip");
        // At the pots' tip scale a long amount such as "+0.03125" still fits inside the window over an outer pot.
        var amount = Text(node, "Amount", "", 130f, new Vector2(700f, 200f), Vector2.Zero, color).GetComponent<Label>()!;
        amount.OutlineColor = new Color(0.2f, 0.1f, 0f, 1f);
        node.AddComponent<MoneyTipController>();
        return node;
    }

    static Node RippleTemplate(Node parent)
    {
        var node = Sprite(parent, "ripple", SceneArtName.Ripple, new Vector2(1f, 1f), Vector2.Zero);
        node.AddComponent<RippleController>();
        return node;
    }

    static Node SparkleTemplate(Node parent)
    {
        var node = Sprite(parent, "sparkle", SceneArtName.StarDust, new Vector2(1.2f, 1.2f), Vector2.Zero);
        node.AddComponent<CoinCreateController>();
        return node;
    }

    static Node StarTemplate(Node parent)
    {
        var node = Sprite(parent, "star_float", "home_star_yellow", new Vector2(90f, 90f), Vector2.Zero);
        var vfx = node.AddComponent<VFXController>();
        vfx.poolId = PoolEnums.PoolId.StarFloat;
        return node;
    }

    static Node WordTemplate(Node parent)
    {
        var node = Sprite(parent, "wordEffect", "effect_bigwin", new Vector2(500f, 160f), Vector2.Zero);
        Text(node, "Text", "", 64f, new Vector2(440f, 100f), Vector2.Zero, Color.White).GetComponent<Label>()!.OutlineColor = new Color(0.3f, 0.1f, 0.35f, 1f);
        node.AddComponent<WordEffectController>();
        return node;
    }

    /// <summary>A node with an image that lets taps through to the board.</summary>
    public static Node Sprite(Node parent, string name, string sprite, Vector2 size, Vector2 pos)
    {
        var node = parent.CreateChild(name);
        node.Size = size;
        node.LocalPosition = pos;
        var image = node.AddComponent<Image>();
        image.SpriteName = sprite;
        image.RaycastTarget = false;
        return node;
    }

    public static Node Text(Node parent, string name, string text, float size, Vector2 box, Vector2 pos, Color color)
    {
        var node = parent.CreateChild(name);
        node.Size = box;
        node.LocalPosition = pos;
        var label = node.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        return node;
    }
}

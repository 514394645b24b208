namespace Balldrop.Game;

/// <summary>
/// Names of the generated pictures that the scene itself uses (board furniture, panels, widgets), beside the
/// atlas pictures that components pick by name. Any of them can be given to an image as its sprite name.
/// </summary>
public static class SceneArtName
{
    public const string BoardBackground = "board_bg";
    public const string Sky = "board_sky";
    public const string CoinBrick = "board_brick_coin";
    public const string TokenBrick = "board_brick_token";
    public const string Obstacle = "board_obstacle";
    public const string BottomPot = "board_pot";
    public const string MovePot = "board_pot_move";
    public const string Wall = "board_wall";
    /// <summary>The side rails: their inner face (with a soft glow in front of it) is on the board side.</summary>
    public const string RailLeft = "board_rail_left";
    public const string RailRight = "board_rail_right";
    /// <summary>A peg set into a side wall: a round metal stud, drawn under the rail.</summary>
    public const string WallStud = "board_wall_stud";
    public const string Floor = "board_floor";
    public const string Spring = "board_spring";
    public const string Ripple = "board_ripple";
    public const string StarDust = "board_stardust";
    public const string Trail = "board_trail";
    public const string Explosion = "board_explosion";
    public const string Balloon = "board_balloon";
    public const string BagToken = "board_bag_token";
    public const string BagCoin = "board_bag_coin";
    public const string BagSuper = "board_bag_super";
    public const string SplitBall = "board_split_ball";
    public const string ThornBall = "board_thorn_ball";
    public const string PopCoinBurst = "board_popcoin_burst";
    public const string TriangleGem = "board_triangle_gem";

    public const string PanelBackground = "panel_bg";
    public const string PanelHeader = "panel_header";
    public const string PanelDim = "panel_dim";
    public const string Toast = "toast_bg";
    public const string White = "ui_white";
    public const string CloseButton = "btn_close";
    public const string RoundButton = "btn_round";
    public const string HudPill = "hud_pill";
    public const string ProgressBack = "progress_bg";
    public const string ProgressFill = "progress_fill";
    public const string AdMark = "ad_mark";
    public const string RedDot = "ui_reddot";
    public const string GuideHand = "ui_hand";
    /// <summary>A guide bubble whose pointer at the top middle points up at what it explains.</summary>
    public const string GuideBubble = "ui_bubble";
    public const string LoginBackground = "login_bg";
    public const string Avatar = "avatar_default";
    public const string PiggyBank = "hud_piggy_bank";
    public const string Key = "hud_key";
    public const string SlotsFrame = "slots_frame";
    public const string SuperSlotsFrame = "slots_frame_super";

    /// <summary>Reel symbols shown at strip positions 1 to 13: "slots_symbol_" followed by the position.</summary>
    public const string SlotsSymbolPrefix = "slots_symbol_";

    /// <summary>A reel symbol for a slot result of payment kind <paramref name="kind"/> (an <c>ITEM_ID</c>).</summary>
    public static string SlotsKindSymbol(int kind) => kind >= 0 && kind < SlotsKindSymbols.Length ? SlotsKindSymbols[kind] : "";

    /// <summary>The payment kinds that have a reel symbol of their own: every kind except none and fruit (fruits show themselves).</summary>
    public static bool HasSlotsKindSymbol(int kind) => kind is > 0 and < 18 and not 4;

    // Made once: the reels ask for them on every fill.
    private static readonly string[] SlotsKindSymbols = BuildKindSymbols();

    private static string[] BuildKindSymbols()
    {
        var names = new string[18];
        for (var k = 0; k < names.Length; k++) names[k] = HasSlotsKindSymbol(k) ? "slots_kind_" + k : "";
        return names;
    }
}

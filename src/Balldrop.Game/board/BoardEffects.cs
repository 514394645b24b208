using System.Numerics;
using Balldrop.Engine;
using Balldrop.Rules;

namespace Balldrop.Game;

/// <summary>
/// The board's short effects: money tips, ripples, brick sparkles, floating words, the big-win banner, the money
/// and key flights to the HUD, and where the HUD's icons and the walls' gems stand.
/// </summary>
public sealed class BoardEffects
{
    readonly GameCanvasController mBoard;

    public BoardEffects(GameCanvasController board) => mBoard = board;

    /// <summary>The parent of the effects and flights that belong to no cell.</summary>
    public Node? AnimationParent;

    /// <summary>The key icon that flies to the piggy-bank button, and where it rests between flights.</summary>
    public Node? KeyFly;
    public Vector2 KeyStart;

    Node Node => mBoard.Node;

    public void LookUp(Node root)
    {
        AnimationParent = root.Find("ani_parent");
        KeyFly = root.Find("key_fly");
        if (KeyFly != null)
        {
            KeyFly.SetActive(false);
            KeyStart = KeyFly.LocalPosition;
        }
    }

    public Vector2 GetHudCoinWorldPos() => WorldOf("buttons/hud_coin_show/icon_img");

    public Vector2 GetHudTokenWorldPos() => WorldOf("buttons/hud_token_show/icon_img");

    public Vector2 GetHudChargeWorldPos() => WorldOf("buttons/btn_charge/Image");

    public Vector2 GetHudCoinPos() => Node.InverseTransformPoint(GetHudCoinWorldPos());

    public Vector2 GetHudTokenPos() => Node.InverseTransformPoint(GetHudTokenWorldPos());

    public Vector2 GetHudFruitPos() => Node.InverseTransformPoint(WorldOf("buttons/hud_fruits_show/icon_img"));

    public Vector2 GetHudBallPos() => Node.InverseTransformPoint(WorldOf("buttons/hud_ball_show/icon_img"));

    public Vector2 GetWallWorldPos(int index) => Node.InverseTransformPoint(WorldOf(WallGemPaths[index]));

    // The gems' paths by wall number, built once: party time asks for them on every rain.
    static readonly string[] WallGemPaths = ["", .. Enumerable.Range(1, 4).Select(i => "walls/trigger_wall" + i + "/progress/trunk")];

    Vector2 WorldOf(string path) => Node.Find(path)?.Position ?? Node.Position;

    public void PlayMoneyTip(Vector2 pos, double amount, Node? parent, int tag, float scale, int order, Color color, bool update)
    {
        var node = PoolExtension.GetPool(tag == ItemKind.Coin ? PoolEnums.PoolId.CoinMoneyTip : PoolEnums.PoolId.MoneyTip, true);
        if (node == null) return;
        node.Name = tag == ItemKind.Coin ? "coin_money_tip" : "moneyTip";
        var target = OnEffectsLayer(parent, ref pos, ref scale);
        if (target != null) node.SetParent(target);
        node.LocalPosition = pos;
        node.LocalScale = new Vector2(scale, scale);
        var tip = node.GetComponent<MoneyTipController>();
        if (tip == null) return;
        tip.SetDrawOrder(order);
        tip.SetAmount(amount, null, color, update);
        tip.Init(tag);
        if (tip.AmountLabel is { } label)
            KeepInView(node, TextMeasureTool.Width(label.TextSpan, label.FontSize) * scale * MoneyTipController.FullGrowth);
        if (!update && target == AnimationParent) Layout?.MakeRoom(tip);
    }

    EffectsLayout? Layout => AnimationParent?.GetComponent<EffectsLayout>();

    /// <summary>
    /// Where a tip or word goes: what a cell shows floats on the effects layer at the cell's place rather than
    /// in the cell, so that it neither slides with party time's rows (out of the window, or across the next
    /// row's) nor escapes the layer that keeps tips and words apart.
    /// </summary>
    Node? OnEffectsLayer(Node? parent, ref Vector2 pos, ref float scale)
    {
        if (parent == null || AnimationParent == null) return AnimationParent;
        if (parent.Parent == null || parent.Parent != mBoard.Cells.ItemParent) return parent;
        pos = AnimationParent.InverseTransformPoint(parent.TransformPoint(pos));
        float layer = MathF.Abs(AnimationParent.WorldScale.X);
        if (layer > 0f) scale *= MathF.Abs(parent.WorldScale.X) / layer;
        return AnimationParent;
    }

    /// <summary>Moves a tip or word near an edge in just far enough that its <paramref name="width"/> (in its own units) is not cut by the window's edge.</summary>
    void KeepInView(Node node, float width)
    {
        if (node.Parent is not { } parent) return;
        float parentScale = MathF.Abs(parent.WorldScale.X);
        if (parentScale <= 0f) return;
        float half = width * parentScale / 2f;
        float edge = Node.Scene.Canvas.VisibleSize.X / 2f;
        float x = node.Position.X;
        float shift = x - half < -edge ? -edge - (x - half) : x + half > edge ? edge - (x + half) : 0f;
        if (shift != 0f) node.LocalPosition += new Vector2(shift / parentScale, 0f);
    }

    public void PlayRipple(Vector2 pos, Node? parent)
    {
        var node = PoolExtension.GetPool(PoolEnums.PoolId.RippleVFX, true);
        var ripple = node?.GetComponent<RippleController>();
        var target = parent ?? AnimationParent;
        if (ripple == null || target == null) return;
        ripple.Init(target, pos);
        node!.SetAsFirstSibling();
    }

    public void PlayCoinCreateAnimation(Vector2 pos, Node parent)
    {
        var node = PoolExtension.GetPool(PoolEnums.PoolId.CoinCreateVFX, true);
        if (node == null) return;
        node.SetParent(parent);
        node.LocalScale = new Vector2(100f, 100f);
        node.LocalPosition = pos;
        node.GetComponent<CoinCreateController>()?.Play();
    }

    public void PlayFloatWordEffect(string name, Vector2 pos, Node? parent)
    {
        var node = PoolExtension.GetPool(PoolEnums.PoolId.WordEffect, true);
        if (node == null) return;
        node.Name = "wordEffect";
        float scale = 100f;
        var target = OnEffectsLayer(parent, ref pos, ref scale);
        if (target != null) node.SetParent(target);
        node.LocalScale = new Vector2(scale, scale);
        node.LocalPosition = pos;
        if (node.GetComponent<WordEffectController>() is not { } word) return;
        word.SetWord(name);
        KeepInView(node, node.Size.X * node.LocalScale.X);
        word.ReplaceOlderHere();
    }

    /// <summary>The big-reward banner with "+amount".</summary>
    public void PlayGetCoinAnimation(double amount) =>
        Node.Find("big_reward_ani")?.GetComponent<GetCoinAniController>()?.PlayAni(amount);

    /// <summary>
    /// Bursts chip icons (type 2) or coin icons from the screen centre to <paramref name="to"/>; on arrival calls
    /// <paramref name="action"/> and, with <paramref name="key"/>, flies the key icon to the piggy-bank button and back.
    /// </summary>
    public void PlayFloatMoneyAnimation(int type, Vector2 to, bool key, Action? action)
    {
        var collect = Node.Find("chip_fly")?.GetComponent<CollectAnimation>();
        if (collect == null) return;
        var from = Node.Position;
        Action done = () =>
        {
            action?.Invoke();
            if (key) FlyKey();
        };
        if (type == 2) collect.BoomToCollectChips(from, to, done);
        else collect.BoomToCollectCoins(from, to, done);
    }

    // The key flies in the board's space; the HUD's "buttons" node keeps to the window's top edge, so the
    // button's place is taken from the scene.
    void FlyKey()
    {
        var mover = KeyFly?.GetComponent<RewardMoveAniController>();
        var charge = Node.Find("buttons/btn_charge");
        if (KeyFly == null || mover == null || charge == null) return;
        KeyFly.SetActive(true);
        mover.Play(Node.InverseTransformPoint(charge.Position), () =>
        {
            KeyFly.LocalPosition = KeyStart;
            KeyFly.SetActive(false);
        }, 1000f);
    }

    /// <summary>The end of the piggy-bank top-up flight: the button shows the increment; nothing when the HUD has no button.</summary>
    public void ChangeCharges(bool isExt) =>
        Node.Find("buttons/btn_charge")?.GetComponent<GameBtnChargeController>()?.ChangeChargeValue(isExt);
}

using System.Numerics;
using Balldrop.Engine;
using Balldrop.Rules;

namespace Balldrop.Game;

// The board's short effects: money tips, ripples, brick sparkles, floating words and the big-win banner.
public partial class GameCanvasController
{
    public void PlayMoneyTip(Vector2 pos, double amount, Node? parent, int tag, float scale, int order, Color color, bool update)
    {
        var node = PoolExtension.GetPool(tag == ItemKind.Coin ? PoolEnums.PoolId.CoinMoneyTip : PoolEnums.PoolId.MoneyTip, true);
        if (node == null) return;
        node.Name = tag == ItemKind.Coin ? "coin_money_tip" : "moneyTip";
        var target = parent ?? itemAnimationParent;
        if (target != null) node.SetParent(target);
        node.LocalPosition = pos;
        node.LocalScale = new Vector2(scale, scale);
        var tip = node.GetComponent<MoneyTipController>();
        if (tip == null) return;
        tip.SetDrawOrder(order);
        tip.SetAmount(amount, null, color, update);
        tip.Init(tag);
    }

    public void PlayRipple(Vector2 pos, Node? parent)
    {
        var node = PoolExtension.GetPool(PoolEnums.PoolId.RippleVFX, true);
        var ripple = node?.GetComponent<RippleController>();
        var target = parent ?? itemAnimationParent;
        if (ripple == null || target == null) return;
        ripple.Init(target, pos);
        node!.SetAsFirstSibling();
    }

    public void PlayCoinCreateAnimation(Vector2 pos, Node parent)
    {
        var node = PoolExtension.GetPool(PoolEnums.PoolId.CoinCreatVFX, true);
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
        var target = parent ?? itemAnimationParent;
        if (target != null) node.SetParent(target);
        node.LocalScale = new Vector2(100f, 100f);
        node.LocalPosition = pos;
        node.GetComponent<WordEffectController>()?.SetWord(name);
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
        if (type == 2) collect.BoombToCollectChips(from, to, done);
        else collect.BoombToCollectCoins(from, to, done);
    }

    // The key flies in the board's space; the HUD's "buttons" node keeps to the window's top edge, so the
    // button's place is taken from the scene.
    void FlyKey()
    {
        var mover = key_fly?.GetComponent<RewardMoveAniController>();
        var charge = Node.Find("buttons/btn_charge");
        if (key_fly == null || mover == null || charge == null) return;
        key_fly.SetActive(true);
        mover.Play(Node.InverseTransformPoint(charge.Position), () =>
        {
            key_fly.LocalPosition = key_start_pos;
            key_fly.SetActive(false);
        }, 1000f);
    }

    /// <summary>The end of the piggy-bank top-up flight: the button shows the increment; nothing when the HUD has no button.</summary>
    public void ChangeCharges(bool isExt) =>
        Node.Find("buttons/btn_charge")?.GetComponent<GameBtnChargeController>()?.ChangeChargeValue(isExt);
}

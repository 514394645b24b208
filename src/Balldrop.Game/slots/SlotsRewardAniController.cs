using System.Numerics;
using Balldrop.Engine;

namespace Balldrop.Game;

/// <summary>The icon of a won slot result: it flies to its HUD counter while it shrinks, then goes back to its pool.</summary>
public class SlotsRewardAniController : Component
{
    // Made once: a lambda here would be a new delegate on every win.
    Action? mBackToPool;

    public void Play(Vector2 target, float time)
    {
        mBackToPool ??= BackToPool;
        Node.DoLocalMove(target, time).SetEase(Ease.InCubic);
        Node.DoScale(new Vector2(50f, 50f), time).SetEase(Ease.InCubic).OnComplete(mBackToPool);
    }

    void BackToPool() => PoolExtension.SetPool(PoolEnums.PoolId.SlotsReward, Node);
}

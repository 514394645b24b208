using System.Numerics;
using Balldrop.Engine;

namespace Balldrop.Game;

/// <summary>The icon of a won slot result: it flies to its HUD counter while it shrinks, then is gone.</summary>
public class SlotsRewardAniController : Component
{
    public void Play(Vector2 target, float time)
    {
        Node.DoLocalMove(target, time).SetEase(Ease.InCubic);
        Node.DoScale(new Vector2(50f, 50f), time).SetEase(Ease.InCubic).OnComplete(() => Node.Destroy());
    }
}

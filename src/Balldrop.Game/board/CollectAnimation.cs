using System.Numerics;
using Balldrop.Engine;

namespace Balldrop.Game;

/// <summary>
/// The burst of coin or chip icons that flies to a counter: icons burst out around the start, pause, then fly
/// to the target on real time (so they also run under a paused game); the first to arrive calls the callback.
/// </summary>
public class CollectAnimation : Component
{
    public int maxIcon = 12;
    public int minIcon = 7;
    public float range = 160f;
    public float timeToBoom = 0.3f;
    public float timeToStop = 0.15f;
    public float timeToCollect = 0.6f;
    public string chipIcon = "com_img_token";
    public string coinIcon = "com_img_coin";
    public Vector2 from;
    public readonly List<Node> currencyObj = new();

    readonly Random mRandom = new();

    public void BoomToCollectChips(Vector2 from, Vector2 to, Action? action) => Burst(chipIcon, from, to, action);

    public void BoomToCollectCoins(Vector2 from, Vector2 to, Action? action) => Burst(coinIcon, from, to, action);

    void Burst(string icon, Vector2 start, Vector2 to, Action? action)
    {
        from = start;
        int n = mRandom.Next(minIcon, maxIcon);
        var pending = action;
        for (int i = 0; i < n; i++)
        {
            var node = Node.CreateChild("icon");
            node.Size = new Vector2(64f, 64f);
            var image = node.AddComponent<Image>();
            image.SpriteName = icon;
            image.RaycastTarget = false;
            node.Position = start;
            currencyObj.Add(node);
            float angle = (float)(mRandom.NextDouble() * Math.PI * 2);
            float dist = (float)Math.Sqrt(mRandom.NextDouble()) * range;
            var burst = start + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * dist;
            Scene.Tweens.Sequence()
                .Append(node.DoMove(burst, timeToBoom).SetEase(Ease.OutQuad))
                .AppendInterval(timeToStop)
                .Append(node.DoMove(to, timeToCollect).SetEase(Ease.InQuad))
                .AppendCallback(() =>
                {
                    var call = pending;
                    pending = null;
                    call?.Invoke();
                    currencyObj.Remove(node);
                    node.Destroy();
                })
                .SetUnscaled();
        }
    }
}

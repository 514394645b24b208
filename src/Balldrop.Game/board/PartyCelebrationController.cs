/*
 * Plays a one-shot burst by restarting tweens on every child node, then switches the whole node
 * off once they have run.
 */
using System.Numerics;
using Balldrop.Engine;

namespace Balldrop.Game;

/// <summary>The burst when party time starts: its sparks fly out from the middle of the board, spin and fade.</summary>
public class PartyCelebrationController : Component
{
    const float Life = 1.4f;

    public void Play()
    {
        Node.SetActive(true);
        for (int i = 0; i < Node.ChildCount; i++)
        {
            var spark = Node.GetChild(i);
            float angle = i * MathF.Tau / Node.ChildCount;
            spark.LocalPosition = Vector2.Zero;
            spark.LocalScale = new Vector2(0.4f, 0.4f);
            spark.DoKill();
            // Angles split the circle evenly, so 8 sparks sit 45 degrees apart; distances cycle
            // through 380, 470 and 560 units.
            spark.DoLocalMove(new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * (380f + 90f * (i % 3)), Life).SetEase(Ease.OutCubic);
            spark.DoScale(1.3f, Life).SetEase(Ease.OutQuad);
            spark.DoRotate(360f, Life);
            if (spark.GetComponent<Image>() is { } image)
            {
                // The last burst left the image faded to 0, so it must be opaque again before
                // fading.
                image.Alpha = 1f;
                image.DoFade(0f, Life).SetEase(Ease.InQuad);
            }
        }
        // Waits the same Life as the tweens, so no spark is cut short.
        StartCoroutine(GameTool.DelayToInvoke(() => Node.SetActive(false), Life));
    }
}

/*
 * Shows a reward amount in a banner that runs on a countdown: PlayAni fills and starts it, Update
 * scales the body and hides it when the time is up.
 */
using System.Numerics;
using Balldrop.Engine;

namespace Balldrop.Game;

/// <summary>The big-reward banner: shows "+amount", pops in, holds and hides itself again.</summary>
public class GetCoinAniController : Component
{
    public const float ClipLength = 1.5f;

    Label? mAmountText;
    Node? mBody;
    /// <summary>
    /// Seconds left of the clip; below zero means idle, so Update does nothing until PlayAni sets
    /// it.
    /// </summary>
    float mLeft = -1f;

    public override void Awake()
    {
        mBody = Node.FindChild("body");
        mAmountText = Node.Find("body/Text")?.GetComponent<Label>();
        mBody?.SetActive(false);
    }

    public void PlayAni(double amount)
    {
        if (mAmountText != null) mAmountText.Text = MoneyTipController.FormatAmount(amount, null);
        mBody?.SetActive(true);
        mLeft = ClipLength;
    }

    public override void Update()
    {
        if (mLeft < 0f || mBody == null) return;
        mLeft -= Clock.DeltaTime;
        float t = 1f - mLeft / ClipLength;
        // Grows from 0.5 to 1.1 by t = 0.15 (0.225 s), then settles to 1 by t = 0.25 (0.375 s).
        float s = t < 0.15f ? 0.5f + t / 0.15f * 0.6f : t < 0.25f ? 1.1f - (t - 0.15f) : 1f;
        mBody.LocalScale = new Vector2(s, s);
        if (mLeft < 0f) mBody.SetActive(false);
    }
}

using System.Numerics;
using Balldrop.Engine;

namespace Balldrop.Game;

/// <summary>
/// Base of the HUD's balance counters: finds the "Amount" label, refreshes on "UpdateBalance" (and once at
/// creation) and gives the number a short pop whenever its text changes. Balances change on most hits, so a
/// counter formats its number into <see cref="mFormatted"/> and the label copies it, making no strings.
/// </summary>
public abstract class HudCounterController : Component
{
    const float PulseLength = 0.25f;

    public Label? amount;
    float mPulse = -1f;

    /// <summary>The counter's text, formatted in place; room for any decimal with group separators.</summary>
    protected readonly char[] mFormatted = new char[64];

    public override void Awake()
    {
        amount = Node.FindChild("Amount")?.GetComponent<Label>();
        var btn = Node.FindChild("btn")?.GetComponent<Button>();
        btn?.OnClick.AddListener(OnButton);
        FindChildren();
        NotificationExtension.AddObserver(this, NotificationExtension.MSGT_UpdateBalance);
        UpdateBalance();
    }

    protected virtual void FindChildren()
    {
    }

    protected abstract void OnButton();

    public abstract void UpdateBalance();

    /// <summary>Shows a new text, popping the number when it differs from what was shown.</summary>
    protected void SetAmountText(ReadOnlySpan<char> text)
    {
        if (amount == null || amount.TextSpan.SequenceEqual(text)) return;
        bool first = amount.TextSpan.IsEmpty;
        amount.SetText(text);
        if (!first) mPulse = PulseLength;
    }

    public override void Update()
    {
        if (mPulse < 0f || amount == null) return;
        mPulse -= Clock.UnscaledDeltaTime;
        float t = Math.Clamp(1f - mPulse / PulseLength, 0f, 1f);
        float s = 1f + 0.25f * MathF.Sin(t * MathF.PI);
        amount.Node.LocalScale = new Vector2(s, s);
    }
}

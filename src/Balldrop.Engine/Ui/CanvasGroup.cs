namespace Balldrop.Engine;

/// <summary>
/// Groups a node's subtree for fading and input: every graphic below is drawn with its alpha times
/// <see cref="Alpha"/> (nested groups multiply), and with <see cref="BlocksRaycasts"/> off the subtree takes no taps.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    /// <summary>Opacity of the whole subtree, 0..1 (clamped).</summary>
    public float Alpha
    {
        get => _alpha;
        set => _alpha = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>Whether graphics of the subtree can be hit by the pointer raycast.</summary>
    public bool BlocksRaycasts { get; set; } = true;
}

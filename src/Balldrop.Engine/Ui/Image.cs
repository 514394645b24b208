namespace Balldrop.Engine;

/// <summary>A sprite, looked up by name from the game's sprite provider, drawn in the node's rectangle.</summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    /// <summary>Name of the sprite; null or empty draws a plain rectangle of <see cref="Graphic.Color"/>.</summary>
    public string? SpriteName { get; set; }

    /// <summary>Simple or filled.</summary>
    public ImageType Type { get; set; } = ImageType.Simple;

    /// <summary>Fraction drawn when <see cref="Type"/> is Filled, 0..1 (clamped).</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>Direction of the fill.</summary>
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>0 = start at left / bottom / top; 1 = start at right / top / bottom, per method.</summary>
    public int FillOrigin { get; set; }

    /// <summary>Sweep direction of the radial fill.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>Keeps the sprite's aspect ratio inside the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Sets the node's size to the sprite's pixel size (one pixel = one canvas unit).</summary>
    public void SetNativeSize()
    {
        if (string.IsNullOrEmpty(SpriteName)) return;
        var img = Scene.Resources.GetSprite(SpriteName);
        if (img != null) Node.Size = new System.Numerics.Vector2(img.Width, img.Height);
    }
}

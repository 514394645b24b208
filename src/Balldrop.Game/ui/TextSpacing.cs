using Balldrop.Engine;

namespace Balldrop.Game;

/// <summary>
/// Widens the gap between consecutive characters of its label by <see cref="Spacing"/>, line by line,
/// each line keeping its alignment. The renderer lays the widened lines out, so the label's text and
/// size stay as the scene set them.
/// </summary>
public class TextSpacing : Component
{
    public enum HorizontalAligmentType
    {
        Left = 0,
        Center = 1,
        Right = 2,
    }

    float mSpacing;
    Label? mLabel;

    /// <summary>Extra gap between consecutive characters, in canvas units.</summary>
    public float Spacing
    {
        get => mSpacing;
        set
        {
            mSpacing = value;
            Apply();
        }
    }

    /// <summary>How the label's lines are anchored horizontally, which fixes the character that stays put.</summary>
    public HorizontalAligmentType Alignment => AlignmentOf(mLabel?.Alignment ?? TextAnchor.MiddleCenter);

    public static HorizontalAligmentType AlignmentOf(TextAnchor anchor) => anchor switch
    {
        TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft => HorizontalAligmentType.Left,
        TextAnchor.UpperCenter or TextAnchor.MiddleCenter or TextAnchor.LowerCenter => HorizontalAligmentType.Center,
        _ => HorizontalAligmentType.Right,
    };

    public override void Awake() => mLabel = GetComponent<Label>();

    public override void OnEnable() => Apply();

    public override void OnDisable()
    {
        if (mLabel != null)
            mLabel.CharacterSpacing = 0;
    }

    void Apply()
    {
        if (mLabel != null && IsActiveAndEnabled)
            mLabel.CharacterSpacing = mSpacing;
    }
}

namespace Balldrop.Engine;

/// <summary>A line (or lines, split at '\n') of text drawn in the node's rectangle. Not a raycast target unless set.</summary>
public sealed class Label : Graphic
{
    /// <summary>Creates a label; labels let taps through by default.</summary>
    public Label() => RaycastTarget = false;

    /// <summary>The text shown.</summary>
    public string Text { get; set; } = "";

    /// <summary>Font size in canvas units (line height).</summary>
    public float FontSize { get; set; } = 40f;

    /// <summary>Placement of the text in the rectangle.</summary>
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;

    /// <summary>
    /// Extra gap in canvas units between consecutive characters of a line; each line keeps its alignment
    /// on its widened width.
    /// </summary>
    public float CharacterSpacing { get; set; }

    /// <summary>Colour of an outline drawn around the glyphs; transparent means none.</summary>
    public Color OutlineColor { get; set; } = Color.Clear;
}

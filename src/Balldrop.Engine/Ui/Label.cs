namespace Balldrop.Engine;

/// <summary>A line (or lines, split at '\n') of text drawn in the node's rectangle. Not a raycast target unless set.</summary>
public sealed class Label : Graphic
{
    /// <summary>Creates a label; labels let taps through by default.</summary>
    public Label() => RaycastTarget = false;

    private string? _text = "";
    private char[] _chars = [];
    private int _length;

    /// <summary>The text shown. After <see cref="SetText"/> the string is made on first read and kept until the text changes.</summary>
    public string Text
    {
        get => _text ??= new string(_chars, 0, _length);
        set => _text = value ?? "";
    }

    /// <summary>The text shown, without making a string of it.</summary>
    public ReadOnlySpan<char> TextSpan => _text is not null ? _text.AsSpan() : _chars.AsSpan(0, _length);

    /// <summary>
    /// Shows a copy of <paramref name="text"/>, kept in a buffer of the label's own, so text that changes every
    /// frame (a counter) makes no new string unless <see cref="Text"/> is read.
    /// </summary>
    public void SetText(ReadOnlySpan<char> text)
    {
        if (TextSpan.SequenceEqual(text)) return;
        if (_chars.Length < text.Length) _chars = new char[Math.Max(text.Length, 2 * _chars.Length)];
        text.CopyTo(_chars);
        _length = text.Length;
        _text = null;
    }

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

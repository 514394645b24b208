using System.Numerics;
using System.Text;

namespace Balldrop.Engine;

/// <summary>
/// A one-line text entry: a tap on its node gives it the keyboard, typed characters go to the one field that has
/// it (one per scene), '\b' erases the last one. The text is drawn in a <see cref="Label"/> of the node, as typed or, for a
/// secret, one '*' per character; while empty it shows <see cref="Placeholder"/>.
/// </summary>
public sealed class TextField : Component, IPointerHandler
{
    readonly StringBuilder _text = new();
    Label? _display;
    string _placeholder = "";
    bool _secret;

    /// <summary>The label that shows the text (the node's own by default).</summary>
    public Label? Display
    {
        get => _display;
        set { _display = value; Refresh(); }
    }

    /// <summary>Shown, in <see cref="PlaceholderColor"/>, while the field is empty and not focused.</summary>
    public string Placeholder
    {
        get => _placeholder;
        set { _placeholder = value ?? ""; Refresh(); }
    }

    /// <summary>Colour of the typed text.</summary>
    public Color TextColor { get; set; } = Color.Black;

    /// <summary>Colour of the placeholder.</summary>
    public Color PlaceholderColor { get; set; } = new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>Shows one '*' per character instead of the text.</summary>
    public bool Secret
    {
        get => _secret;
        set { _secret = value; Refresh(); }
    }

    /// <summary>Characters beyond this many are dropped.</summary>
    public int MaxLength { get; set; } = 64;

    /// <summary>The characters a field takes; others are dropped as typed.</summary>
    public Func<char, bool> Accepts { get; set; } = static c => c is >= ' ' and <= '~';

    /// <summary>The typed text; setting it keeps only the characters the field takes, up to <see cref="MaxLength"/>.</summary>
    public string Text
    {
        get => _text.ToString();
        set
        {
            _text.Clear();
            foreach (char c in value ?? "") if (_text.Length < MaxLength && Accepts(c)) _text.Append(c);
            Refresh();
        }
    }

    /// <summary>Whether typed characters come here.</summary>
    public bool IsFocused => Scene.FocusedField == this;

    /// <summary>Finds the label and shows the placeholder.</summary>
    public override void Awake()
    {
        Display ??= Node.GetComponent<Label>();
    }

    /// <summary>Gives the keyboard to this field.</summary>
    public void Focus()
    {
        TextField? before = Scene.FocusedField;
        Scene.FocusedField = this;
        before?.Refresh();
        Refresh();
    }

    /// <summary>Takes one typed character ('\b' erases the last one).</summary>
    public void Type(char c)
    {
        if (!IsActiveAndEnabled) return;
        if (c == '\b')
        {
            if (_text.Length > 0) _text.Length--;
        }
        else if (_text.Length < MaxLength && Accepts(c))
        {
            _text.Append(c);
        }
        Refresh();
    }

    void Refresh()
    {
        if (_display == null) return;
        string shown = _secret ? new string('*', _text.Length) : _text.ToString();
        if (IsFocused) shown += "|";
        bool empty = _text.Length == 0 && !IsFocused;
        _display.Text = empty ? _placeholder : shown;
        _display.Color = empty ? PlaceholderColor : TextColor;
    }

    /// <summary>A hidden field gives the keyboard up.</summary>
    public override void OnDisable()
    {
        if (!IsFocused) return;
        Scene.FocusedField = null;
        Refresh();
    }

    void IPointerHandler.OnPointerDown(Vector2 position) { }

    void IPointerHandler.OnPointerUp(Vector2 position) { }

    void IPointerHandler.OnPointerClick(Vector2 position) => Focus();
}

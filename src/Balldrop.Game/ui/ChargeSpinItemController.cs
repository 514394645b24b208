using Balldrop.Engine;

namespace Balldrop.Game;

/// <summary>
/// One cell of the key lottery's ring (and its middle): the moving highlight, the prizes it has collected with
/// their badge in a twenty-key draw, and the pulse when its first prize arrives.
/// </summary>
public class ChargeSpinItemController : Component
{
    public Node? mask, num, particle;
    public Label? num_txt;
    public Image? icon;
    public Image? bg;
    public int number;

    public override void Awake()
    {
        mask = Node.FindChild("mask");
        num = Node.FindChild("num");
        num_txt = Node.Find("num/Text")?.GetComponent<Label>();
        icon = Node.FindChild("Image")?.GetComponent<Image>();
        particle = Node.FindChild("Confetti_slots");
        bg = GetComponent<Image>();
        mask?.SetActive(false);
        num?.SetActive(false);
        particle?.SetActive(false);
    }

    public void SetMask(bool on) => mask?.SetActive(on);

    /// <summary>Sets the cell to <paramref name="count"/> prizes without a pulse.</summary>
    public void Reset(int count, Color colour)
    {
        number = count;
        if (bg != null) bg.Color = colour;
        num?.SetActive(false);
    }

    /// <summary>A prize lands on the cell: its colour, its count badge in a twenty-key draw, a pulse for the first.</summary>
    public void AddPrize(bool many, Color colour)
    {
        number++;
        if (bg != null) bg.Color = colour;
        if (many && number > 0)
        {
            num?.SetActive(true);
            if (num_txt != null) num_txt.Text = number.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        if (number != 1 || icon == null) return;
        particle?.SetActive(true);
        var node = icon.Node;
        Node.Scene.Tweens.Sequence()
            .Append(node.DoScale(0.8f, 0.25f).SetUnscaled())
            .Append(node.DoScale(1f, 0.25f).SetUnscaled())
            .AppendCallback(() => particle?.SetActive(false));
    }
}

using Balldrop.Engine;

namespace Balldrop.Game;

/// <summary>One of the six steps of the ball refill's progress: five refills each, the current one filling.</summary>
public class AdTipItemController : Component
{
    public int index;
    public Label? text1;
    public Label? text2;
    public Image? progress;
    public Color color1;
    public Color color2;

    public override void Awake()
    {
        text1 = Node.Find("number")?.GetComponent<Label>();
        text2 = Node.Find("desc")?.GetComponent<Label>();
        progress = Node.Find("image_progress")?.GetComponent<Image>();
        if (text1 != null) color1 = text1.Color;
        if (text2 != null) color2 = text2.Color;
    }

    /// <summary>Shows the step for <paramref name="remaining"/> free refills left today.</summary>
    public void Refresh(int remaining)
    {
        int used = ADTipDynamicController.DailyRefills - remaining;
        int current = used / 5;
        bool isCurrent = index == current;
        Color color = isCurrent ? color1 : color2;
        if (text1 != null) text1.Color = color;
        if (text2 != null)
        {
            text2.Color = color;
            text2.Text = isCurrent ? used + "/" + (5 * index + 5) : (5 * index + 5).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        if (progress != null)
            progress.FillAmount = isCurrent ? System.Math.Clamp((used % 5) / 5f, 0f, 1f) : index < current ? 1f : 0f;
    }
}

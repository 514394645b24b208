/*
 * Builds the whole scene without running it and measures the dialogs as laid out: label contrast
 * on buttons, titles against the header band, and the width of one long line. The contrast test
 * walks the tree with All, paints each button's sprite to get its brightness, and compares that
 * with the label's colour through Luminance and Contrast. Each test holds its BuiltScene in a
 * using, so the scene and its registered singletons are gone before the next one builds.
 */
using System.Numerics;
using Balldrop.Engine;

namespace Balldrop.Game.Tests.Ui;

/// <summary>The dialogs as built: titles in their header band, and every button's words readable on their button.</summary>
[Collection("Scene")]
public class DialogLayoutTests
{
    /// <summary>
    /// Yields the node itself, then its descendants depth first. Active state is not looked at, so
    /// dialogs that are switched off are checked too.
    /// </summary>
    static IEnumerable<Node> All(Node n)
    {
        yield return n;
        for (int i = 0; i < n.ChildCount; i++)
            foreach (var d in All(n.GetChild(i))) yield return d;
    }

    /// <summary>
    /// Relative luminance as WCAG defines it: each sRGB channel in 0..1 is made linear, then
    /// weighted. White gives 1, black 0 and a mid grey of 0.5 about 0.21.
    /// </summary>
    static double Luminance(float r, float g, float b)
    {
        static double Channel(float c) => c <= 0.03928 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
        return 0.2126 * Channel(r) + 0.7152 * Channel(g) + 0.0722 * Channel(b);
    }

    /// <summary>
    /// The lighter value goes on top, so argument order does not matter, and the 0.05 keeps black
    /// from dividing by zero. White on black gives 1.05 / 0.05 = 21.
    /// </summary>
    static double Contrast(double a, double b) => (Math.Max(a, b) + 0.05) / (Math.Min(a, b) + 0.05);

    // The button picture's mean colour in the middle, where its words sit.
    static double ButtonLuminance(string sprite)
    {
        var canvas = SpriteArt.Paint(sprite)!;
        double sum = 0;
        int n = 0;
        // On a 200×100 picture this reads rows 30 to 59 and columns 50 to 149, leaving out rims
        // and corners.
        for (int y = canvas.Height * 3 / 10; y < canvas.Height * 6 / 10; y++)
            for (int x = canvas.Width / 4; x < canvas.Width * 3 / 4; x++)
            {
                var c = canvas[x, y];
                // Mostly transparent pixels would pull the mean towards a colour that is hardly
                // seen.
                if (c.A < 0.5f) continue;
                sum += Luminance(c.R, c.G, c.B);
                n++;
            }
        // With no opaque pixel the sum is 0 and the result is 0, the luminance of black, instead
        // of NaN.
        return sum / Math.Max(1, n);
    }

    [Fact]
    public void Every_button_label_meets_a_contrast_of_four_and_a_half_to_one()
    {
        using var built = new BuiltScene();
        var scene = built.Scene;
        // The seven-day rows are made as the panel opens: one is made here to be read with the rest.
        DailySceneTool.SevenRow(scene.Root.CreateChild("rows"));
        int checkedLabels = 0;
        foreach (var node in All(scene.Root))
        {
            if (node.GetComponent<Button>() is null || node.GetComponent<Image>() is not { SpriteName.Length: > 0 }) continue;
            foreach (var child in All(node))
            {
                // Skips nodes without a label, and labels on a node that is itself another button
                // inside this one.
                if (child.GetComponent<Label>() is not { } label || child.GetComponent<Button>() is not null && child != node) continue;
                // Empty labels are passed over unless they bear one of these two names; those are
                // still judged by their colour.
                if (label.Text.Length == 0 && child.Name is not ("text" or "btn_text")) continue;
                // The words stand on the nearest picture under them: the button's own, or a plate on it.
                var backdrop = child.Parent!;
                while (backdrop != node && backdrop.GetComponent<Image>() is not { SpriteName.Length: > 0 }) backdrop = backdrop.Parent!;
                string under = backdrop.GetComponent<Image>()!.SpriteName ?? "";
                double ratio = Contrast(Luminance(label.Color.R, label.Color.G, label.Color.B), ButtonLuminance(under));
                Assert.True(ratio >= 4.5, $"{node.Name}/{child.Name} '{label.Text}' on {under}: {ratio:0.00}:1");
                checkedLabels++;
            }
        }
        // Guards against a pass with nothing measured, should the filters above stop matching the
        // scene.
        Assert.True(checkedLabels >= 8, checkedLabels + " labels");
    }

    // Panel, frame height, title path.
    public static TheoryData<string, string> Titles => new()
    {
        { UIPanelName.UI_PANEL_AD_BAG_DIALOG_TIP, "bag/title" },
        { UIPanelName.UI_PANEL_AD_BAG_DIALOG_TIP, "reward/title" },
        { UIPanelName.UI_PANEL_AD_BAG_SUPER_TIP, "bag/title" },
        { UIPanelName.UI_PANEL_AD_TIP_DYNAMIC, "bg/ball/title" },
        { UIPanelName.UI_PANEL_AD_MULTIPLE_TIP, "title" },
        { UIPanelName.UI_PANEL_AD_SLOTS_AGAIN, "header" },
        { UIPanelName.UI_PANEL_AD_SKILL_TIP, "header" },
        { UIPanelName.UI_PANEL_TIPS, "text" },
        { UIPanelName.UI_PANEL_QUIT, "text" },
        { UIPanelName.UI_PANEL_AD_FRUITS, "title" },
        { UIPanelName.UI_PANEL_MENU, "title" },
        { UIPanelName.UI_PANEL_SETTING, "title" },
        { UIPanelName.UI_PANEL_TEST, "title" },
        { UIPanelName.UI_PANEL_AD_MISSION, "title" },
        { UIPanelName.UI_PANEL_SEVEN, "title" },
        { UIPanelName.UI_PANEL_AD_SIGIN_TIP, "title" },
        { UIPanelName.UI_PANEL_RATE, "title" },
        { UIPanelName.UI_PANEL_SHOP, "title" },
    };

    [Theory]
    [MemberData(nameof(Titles))]
    public void A_dialog_title_sits_inside_its_header_band(string panel, string title)
    {
        // Panels are looked up with inactive ones included, and the title path is relative to the
        // panel.
        using var built = new BuiltScene();
        var root = built.Scene.FindByName(panel, includeInactive: true)!;
        var frame = root.Find("frame")!;
        var label = root.Find(title)!;
        // Position is the frame's centre, so a frame 1000 high at y 0 has its top at 500, and the
        // band reaches down from there by 1000 × HeaderShare.
        float top = frame.Position.Y + frame.Size.Y / 2, band = frame.Size.Y * AdSceneTool.HeaderShare;
        float size = label.GetComponent<Label>()!.FontSize;
        float y = label.Position.Y;
        // The font size stands in for the text's height, and both its upper and lower edge must
        // lie in the band.
        Assert.InRange(y + size / 2, top - band, top);
        Assert.InRange(y - size / 2, top - band, top);
    }

    [Fact]
    public void The_refill_line_with_its_longest_count_fits_the_dialog_body()
    {
        using var built = new BuiltScene();
        var panel = built.Scene.FindByName(UIPanelName.UI_PANEL_AD_TIP_DYNAMIC, includeInactive: true)!;
        var label = panel.Find("bg/ball/desc_times")!.GetComponent<Label>()!;
        // DailyRefills is the count used as the widest case. The lower bound of 1 below catches a
        // line that measures as nothing.
        float width = TextMeasureTool.Width(ADTipDynamicController.TimesText(ADTipDynamicController.DailyRefills), label.FontSize);
        // The cream body is the frame less its rims.
        Assert.InRange(width, 1f, panel.Find("frame")!.Size.X - 80f);
    }
}

using Balldrop.Engine;
using MyJsonData;

namespace Balldrop.Game;

/// <summary>One token option of the cash-out screen: what it pays, its selection mark and its tries badge.</summary>
public class RedeemItemController : Component
{
    public const string NoTriesText = "明日可提";
    public const string TriesFormat = "今日剩余{0}次";

    public Node? image_select;
    public Node? image_new;
    public Image? image_times;
    public Label? output;
    public Label? times;
    public Color color1;
    public Color color2;

    public override void Awake()
    {
        image_select = Node.FindChild("image_select");
        image_new = Node.FindChild("image_new");
        image_times = Node.FindChild("image_times")?.GetComponent<Image>();
        output = Node.FindChild("output")?.GetComponent<Label>();
        times = Node.Find("image_times/times")?.GetComponent<Label>();
    }

    public void SetContent(bool select, CashItem item)
    {
        image_select?.SetActive(select);
        image_new?.SetActive(false);
        int t = PlayerManager.Shared().GetUserCashTimes(item.id ?? "");
        if (image_times != null)
        {
            image_times.Node.SetActive(t != -1);
            if (t != -1)
            {
                image_times.Color = t <= 0 ? color2 : color1;
                if (times != null) times.Text = t <= 0 ? NoTriesText : string.Format(System.Globalization.CultureInfo.InvariantCulture, TriesFormat, t);
            }
        }
        if (output != null) output.Text = item.out_amount + "元";
    }
}

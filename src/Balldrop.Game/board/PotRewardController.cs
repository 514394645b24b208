using System.Globalization;
using System.Numerics;
using Balldrop.Engine;

namespace Balldrop.Game;

/// <summary>
/// The reward badge on a bottom pot's front plate: the icon and amount of the pot's current skill, laid out side
/// by side with a gap and centred on <see cref="mImageOriginalPos"/>; a long amount gets a smaller font so the
/// pair stays within <see cref="BadgeWidth"/>.
/// </summary>
public class PotRewardController : Component
{
    public const float BadgeWidth = 164f;
    public const float Gap = 8f;
    public const float AmountSize = 34f;
    const float IconScale = 1.05f;

    public static readonly PotRewardController?[] mPots = new PotRewardController?[4];

    public int potIndex = 1;
    public Vector2 mImageOriginalPos;

    Image? mImage;
    Label? mText;
    bool mSubscribed;

    public override void Awake()
    {
        mImage = Node.FindChild("rewardImg")?.GetComponent<Image>();
        mText = Node.FindChild("Text")?.GetComponent<Label>();
    }

    // The scene sets potIndex after adding the badge, so it takes its slot when it starts.
    public override void Start()
    {
        if (potIndex >= 1 && potIndex <= 4) mPots[potIndex - 1] = this;
    }

    public static void InitAllPots()
    {
        foreach (var pot in mPots)
            if (pot != null && !pot.IsDestroyed) pot.Init();
    }

    public void Init()
    {
        UpdatePotSkill();
        if (mSubscribed) return;
        mSubscribed = true;
        NotificationExtension.AddObserver(this, [NotificationExtension.MSGT_UpdatePotSkill]);
    }

    public void UpdatePotSkill(Notification? notification = null)
    {
        var skill = PotSkillController.Instance?.GetPotSkillWithIndex(potIndex);
        if (skill != null) UpdateSkillUI(skill);
    }

    // Every payout redraws all four badges from a handful of amounts and fruit ids, so each text is made once.
    // One cache per thread: scenes run side by side on their own threads in tests and tools.
    [ThreadStatic] static Dictionary<double, string>? t_textCache;

    static string Text(double value)
    {
        var cache = t_textCache ??= new();
        if (cache.TryGetValue(value, out var text)) return text;
        text = value.ToString(CultureInfo.InvariantCulture);
        if (cache.Count < 1024) cache[value] = text;
        return text;
    }

    public void UpdateSkillUI(Skill skill)
    {
        if (mImage == null) return;
        var imageNode = mImage.Node;
        string amount = Text(skill.rewardAmount);
        switch (skill.rewardType)
        {
            case ITEM_ID.NONE or ITEM_ID.COIN: Show("com_img_coin", amount, new Vector2(54f, 54f), mImageOriginalPos); break;
            case ITEM_ID.TOKEN: Show("com_img_token", amount, new Vector2(54f, 54f), mImageOriginalPos); break;
            case ITEM_ID.BALL: Show("home_ball", amount, new Vector2(54f, 54f), mImageOriginalPos); break;
            case ITEM_ID.FRUIT: Show(Text(skill.fruitID), amount, new Vector2(54f, 54f), mImageOriginalPos); break;
            case ITEM_ID.COIN_BLOCK: Show("home_shining_coins", null, new Vector2(75f, 72f), mImageOriginalPos - new Vector2(0f, 16f)); break;
            case ITEM_ID.TOKEN_BLOCK: Show("home_img_to_token", "金币", new Vector2(96f, 36f), mImageOriginalPos); break;
            default: mImage.SpriteName = "com_img_coin"; break;
        }

        void Show(string sprite, string? text, Vector2 size, Vector2 pos)
        {
            mImage.SpriteName = sprite;
            var icon = size * IconScale;
            imageNode.Size = icon;
            imageNode.LocalPosition = pos;
            if (mText == null) return;
            mText.Node.SetActive(text != null);
            if (text == null) return;
            mText.Text = text;
            float font = TextMeasureTool.FitSize(text, AmountSize, BadgeWidth - icon.X - Gap);
            float width = TextMeasureTool.Width(text, font);
            float left = pos.X - (icon.X + Gap + width) / 2f;
            imageNode.LocalPosition = new Vector2(left + icon.X / 2f, pos.Y);
            mText.FontSize = font;
            mText.Node.Size = new Vector2(width, font * 1.3f);
            mText.Node.LocalPosition = new Vector2(left + icon.X + Gap + width / 2f, mImageOriginalPos.Y);
        }
    }
}

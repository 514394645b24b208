using Balldrop.Engine;

namespace Balldrop.Game;

/// <summary>The pop coin: three hits, a picture per strength; its break bursts into up to ten coin bricks.</summary>
public class PopCoinController : SpecialItemController
{
    public static readonly string[] ImageNames = ["home_dollarpop_1", "home_dollarpop_2", "home_dollarpop_3"];

    /// <summary>The picture shown while it bursts.</summary>
    public string ani_sprite = SceneArtName.PopCoinBurst;

    Image? mImage;

    protected override float MaxHp => MAXHP.POPCOIN;

    public override void Awake() => mImage = GetComponent<Image>();

    public override void SetHp(float value)
    {
        hp = value;
        if (mImage != null && value > 0f && value <= 3f) mImage.SpriteName = ImageNames[3 - (int)MathF.Ceiling(value)];
    }

    protected override void AfterContact(GameCanvasController board, float amount) =>
        Node.FindChild("particle")?.GetComponent<BurstController>()?.Play();

    protected override void OnBreak(GameCanvasController board, Collision? other)
    {
        DisableCollider();
        if (mImage != null) mImage.SpriteName = ani_sprite;
        mBoard = board;
        RunCoroutine((mBurst ??= new StepRoutine(Burst)).Restart());
    }

    static readonly WaitForSecondsRealtime BurstDelay = new(0.25f);
    static readonly WaitForSecondsRealtime RemoveDelay = new(0.5f);

    // The break's run: the burst a quarter second on, the removal half a second later. The item breaks once per
    // placement, so one routine serves all its breaks.
    StepRoutine? mBurst;
    GameCanvasController? mBoard;

    YieldInstruction? Burst(int step)
    {
        var board = mBoard!;
        switch (step)
        {
            case 0:
                return BurstDelay;
            case 1:
                var holder = board.GetItemHolder(index);
                if (holder != null) board.BoomPopCoin(holder);
                return RemoveDelay;
            default:
                RemoveFromBoard(board);
                return null;
        }
    }
}

using Balldrop.Engine;

namespace Balldrop.Game;

/// <summary>The split ball: five hits, its number showing what is left; its break releases three free balls.</summary>
public class BallSplitController : SpecialItemController
{
    static readonly string[] HpTexts = ["", "1", "2", "3", "4", "5"];

    public Label? text;
    public Node? particle;
    Image? mImage;

    protected override float MaxHp => MAXHP.SPLITBALL;

    public override void Awake() => mImage = GetComponent<Image>();

    // Looked up on first use: the scene adds the number and the burst to the item after this component woke.
    Label? Number => text ??= Node.FindChild("text")?.GetComponent<Label>();
    Node? Particle => particle ??= Node.FindChild("particle");

    public override void SetHp(float value)
    {
        hp = value;
        if (mImage != null) mImage.Enabled = true;
        if (Number is not { } number) return;
        number.Node.SetActive(value > 0f);
        if (value > 0f && value <= 5f) number.Text = HpTexts[(int)MathF.Ceiling(value)];
    }

    protected override void OnBreak(GameCanvasController board, Collision? other)
    {
        Number?.Node.SetActive(false);
        if (mImage != null) mImage.Enabled = false;
        DisableCollider();
        Particle?.GetComponent<BurstController>()?.Play();
        mBoard = board;
        RunCoroutine((mRemoveLater ??= new StepRoutine(RemoveLater)).Restart());
        var holder = board.GetItemHolder(index);
        if (holder != null) board.BoomSplitBall(holder);
    }

    static readonly WaitForSecondsRealtime RemoveDelay = new(1.2f);

    // The removal 1.2 s after the break; the item breaks once per placement, so one routine serves all its breaks.
    StepRoutine? mRemoveLater;
    GameCanvasController? mBoard;

    YieldInstruction? RemoveLater(int step)
    {
        if (step == 0) return RemoveDelay;
        RemoveFromBoard(mBoard!);
        return null;
    }
}

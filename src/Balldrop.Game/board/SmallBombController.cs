using System.Numerics;
using Balldrop.Engine;

namespace Balldrop.Game;

/// <summary>The small bomb: three hits, a picture per strength; its break blows up the bricks and obstacles around it.</summary>
public class SmallBombController : SpecialItemController
{
    public static readonly string[] ImageNames = ["home_minibomb_1", "home_minibomb_2", "home_minibomb_3"];

    /// <summary>Game time from the break to the blast, and to the bomb's removal.</summary>
    public const float BlastDelay = 0.5f;
    public const float RemoveDelay = 1.4f;

    Image? mImage;

    protected override float MaxHp => MAXHP.SMALLBOMB;

    public override void Awake() => mImage = GetComponent<Image>();

    // Only logged: no operation of the board kills a small bomb.
    public override void Kill() => DebugLog.Log(">>>>>KILL: " + Node.Name);

    public override void SetHp(float value)
    {
        hp = value;
        if (mImage == null) return;
        mImage.Color = Color.White;
        if (value > 0f && value <= 3f) mImage.SpriteName = ImageNames[3 - (int)MathF.Ceiling(value)];
    }

    protected override void OnContact(GameCanvasController board)
    {
        var holder = board.GetItemHolder(index);
        if (holder != null) board.PlayRipple(Vector2.Zero, holder);
    }

    protected override void OnBreak(GameCanvasController board, Collision? other)
    {
        DisableCollider();
        var holder = board.GetItemHolder(index);
        var explosion = PoolExtension.GetPool(PoolEnums.PoolId.MiniBomb, true);
        var effects = board.Node.Find("ani_parent");
        if (explosion != null)
        {
            if (effects != null) explosion.SetParent(effects);
            explosion.LocalScale = new Vector2(100f, 100f);
            explosion.LocalPosition = holder?.LocalPosition ?? Vector2.Zero;
            explosion.GetComponent<BurstController>()?.Play();
        }
        board.SetRecoverBrickEnable(false, RemoveDelay);
        if (mImage != null) mImage.Color = Color.White.WithAlpha(0f);
        mBoard = board;
        mExplosion = explosion;
        RunCoroutine((mBlast ??= new StepRoutine(Blast)).Restart());
    }

    static readonly WaitForSeconds BlastWait = new(BlastDelay);
    static readonly WaitForSeconds RemoveWait = new(RemoveDelay - BlastDelay);

    // The break's run: the blast, then the removal and the explosion's return to its pool. The bomb breaks once per
    // placement, so one routine serves all its breaks.
    StepRoutine? mBlast;
    GameCanvasController? mBoard;
    Node? mExplosion;

    YieldInstruction? Blast(int step)
    {
        var board = mBoard!;
        switch (step)
        {
            case 0:
                return BlastWait;
            case 1:
                GameCanvasController.PlaySound(AudioName.BoomExplosion);
                var holder = board.GetItemHolder(index);
                if (holder != null) board.BoomSmallBomb(holder);
                return RemoveWait;
            default:
                RemoveFromBoard(board);
                var explosion = mExplosion;
                mExplosion = null;
                if (explosion != null && !explosion.IsDestroyed) PoolExtension.SetPool(PoolEnums.PoolId.MiniBomb, explosion);
                return null;
        }
    }
}

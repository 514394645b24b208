using System.Collections;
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
    public override void Kill() => Debuger.Log(">>>>>KILL: " + Node.Name);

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
        StartCoroutine(Blast(board, explosion));
    }

    IEnumerator Blast(GameCanvasController board, Node? explosion)
    {
        yield return new WaitForSeconds(BlastDelay);
        GameCanvasController.PlaySound(AudioName.BoomExplosion);
        var holder = board.GetItemHolder(index);
        if (holder != null) board.BoomSmallBomb(holder);
        yield return new WaitForSeconds(RemoveDelay - BlastDelay);
        RemoveFromBoard(board);
        if (explosion != null && !explosion.IsDestroyed) PoolExtension.SetPool(PoolEnums.PoolId.MiniBomb, explosion);
    }
}

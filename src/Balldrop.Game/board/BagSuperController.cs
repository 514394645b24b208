using Balldrop.Engine;

namespace Balldrop.Game;

/// <summary>The super bag (blocking red bag): it breaks at its first counted contact and offers an advertisement.</summary>
public class BagSuperController : SpecialItemController
{
    protected override float MaxHp => 5f;
    protected override string ContactSound => AudioName.AUDIO_COIN_EFFECT;

    protected override void OnBreak(GameCanvasController board, Collision? other)
    {
        DisableCollider();
        RemoveFromBoard(board);
        board.BoomBagSuper();
    }
}

using Balldrop.Engine;

namespace Balldrop.Game;

/// <summary>A side wall: makes its sound when something hits it.</summary>
public class WallController : Component
{
    public override void OnCollisionEnter(Collision collision) => PlayRewardEffect();

    public void PlayRewardEffect() => GameCanvasController.PlaySound("AUDIO_WALL_EFFECT");
}

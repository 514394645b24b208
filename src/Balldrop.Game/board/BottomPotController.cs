/*
 * Ties the pot's magic sparkle to its light: the pot animation switches the sparkle on, and Update
 * switches it off once the light is inactive.
 */
using Balldrop.Engine;

namespace Balldrop.Game;

/// <summary>A bottom pot's look: light, pot particles and the magic sparkle when it pays.</summary>
public class BottomPotController : PotController
{
    public Node? magicParticle;

    public override void Start()
    {
        base.Start();
        magicParticle = Node.FindChild("magic");
        magicParticle?.SetActive(false);
    }

    public void PlayMagicParticle() => magicParticle?.SetActive(true);

    public override void PlayPotAnimation()
    {
        base.PlayPotAnimation();
        PlayMagicParticle();
    }

    public override void PlayRewardEffect() => GameCanvasController.PlaySound("AUDIO_BOTTOM_POT_EFFECT");

    public override void Update()
    {
        base.Update();
        // The sparkle has no timer here, so the light sets its length; shown while the light is
        // off, it is hidden at the next Update.
        if (magicParticle != null && magicParticle.ActiveSelf && mPotLight != null && !mPotLight.ActiveSelf)
            magicParticle.SetActive(false);
    }
}

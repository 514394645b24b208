/*
 * Start finds the two child nodes and hides them, the play methods show them, and Update hides
 * both once the countdown set by PlayPotLight runs out.
 */
using Balldrop.Engine;

namespace Balldrop.Game;

/// <summary>The moving pot's look: its light flashes for 0.6 s of game time when a ball drops in.</summary>
public class PotController : Component
{
    public Node? potParticle;
    protected Node? mPotLight;
    /// <summary>
    /// Seconds of flash left; below zero means idle, so Update does nothing until a flash starts.
    /// </summary>
    float mLightLeft = -1f;

    public override void Start()
    {
        mPotLight = Node.FindChild("pot_light");
        potParticle = Node.FindChild("pot_particle");
        mPotLight?.SetActive(false);
        potParticle?.SetActive(false);
    }

    public void SetPotLightEnable(bool e) => mPotLight?.SetActive(e);

    public void PlayPotLight()
    {
        SetPotLightEnable(true);
        // A ball dropping in during a flash restarts the full time.
        mLightLeft = 0.6f;
    }

    /// <summary>
    /// Sets no countdown, so the particle node stays on until a flash from PlayPotLight ends.
    /// </summary>
    public void PlayPotParticle() => potParticle?.SetActive(true);

    public virtual void PlayPotAnimation()
    {
        PlayPotLight();
        PlayPotParticle();
    }

    public virtual void PlayRewardEffect() => GameCanvasController.PlaySound("AUDIO_REWARD_EFFECT");

    public override void Update()
    {
        if (mLightLeft < 0f) return;
        mLightLeft -= Clock.DeltaTime;
        if (mLightLeft >= 0f) return;
        SetPotLightEnable(false);
        potParticle?.SetActive(false);
    }
}

using System.Numerics;
using Balldrop.Engine;

namespace Balldrop.Game;

/// <summary>The big bomb's look: a white flash over the board at the blast, and a fireball that swells and fades.</summary>
public class BigBoomController : Component
{
    public void Play()
    {
        if (Node.Find("flash")?.GetComponent<Image>() is { } flash)
        {
            flash.Alpha = 0f;
            flash.DoFade(0.95f, 0.12f).SetDelay(GameCanvasController.BombBlastDelay - 0.05f)
                .OnComplete(() => flash.DoFade(0f, 0.7f).SetEase(Ease.InQuad));
        }
        if (Node.Find("fireball") is { } fireball)
        {
            fireball.LocalScale = new Vector2(0.2f, 0.2f);
            fireball.DoScale(2.6f, 1.2f).SetDelay(GameCanvasController.BombBlastDelay - 0.1f).SetEase(Ease.OutCubic);
            if (fireball.GetComponent<Image>() is { } image)
            {
                image.Alpha = 1f;
                image.DoFade(0f, 0.9f).SetDelay(GameCanvasController.BombBlastDelay + 0.3f);
            }
        }
    }
}

using System.Numerics;
using Balldrop.Engine;

namespace Balldrop.Game;

/// <summary>
/// The login screen's falling ball: drops from the top of its track, bounces twice and starts again.
/// Runs on real time, so it keeps moving while the game clock is stopped behind a dialog.
/// </summary>
public class LoginBallController : Component
{
    public const float FallDuration = 1.2f;
    public float top = 300f;
    public float bottom = -100f;

    public bool IsPlaying { get; private set; }
    float mTime;

    public void PlayBallAnimation()
    {
        Node.SetActive(true);
        IsPlaying = true;
        mTime = 0f;
    }

    public void StopBallAnimation()
    {
        IsPlaying = false;
        Node.SetActive(false);
    }

    public void OnFallDownComplete() { }

    public override void Update()
    {
        if (!IsPlaying) return;
        mTime = (mTime + Clock.UnscaledDeltaTime) % FallDuration;
        Node.LocalPosition = new Vector2(Node.LocalPosition.X, HeightAt(mTime / FallDuration));
    }

    // A fall under gravity to the floor (first 60 %), then two shrinking bounces.
    float HeightAt(float t)
    {
        float h = top - bottom;
        float y;
        if (t < 0.6f)
        {
            float u = t / 0.6f;
            y = h * (1f - u * u);
        }
        else if (t < 0.85f)
        {
            float u = (t - 0.6f) / 0.25f;
            y = h * 0.25f * 4f * u * (1f - u);
        }
        else
        {
            float u = (t - 0.85f) / 0.15f;
            y = h * 0.08f * 4f * u * (1f - u);
        }
        return bottom + y;
    }
}

namespace Balldrop.Engine;

/// <summary>
/// Handle to a running tween. Tween objects are pooled: once a tween has finished or been killed, its handle
/// becomes inert (every call does nothing), so keeping an old handle is safe. The default value is inert too.
/// </summary>
public readonly struct Tween
{
    internal readonly TweenCore? Core;
    internal readonly int Id;

    internal Tween(TweenCore core)
    {
        Core = core;
        Id = core.Id;
    }

    internal TweenCore? Live => Core != null && Core.Id == Id && Core.Alive ? Core : null;

    /// <summary>True while the tween exists (not finished, not killed).</summary>
    public bool IsActive => Live != null;

    /// <summary>True while the tween exists and is not paused.</summary>
    public bool IsPlaying => Live is { Paused: false };

    /// <summary>Length of one loop, seconds.</summary>
    public float Duration => Live?.LoopDuration ?? 0f;

    /// <summary>Sets the easing curve (default OutQuad; sequences default to Linear).</summary>
    public Tween SetEase(Ease ease)
    {
        if (Live is { } c) c.Ease = ease;
        return this;
    }

    /// <summary>Plays <paramref name="loops"/> times (-1 = endlessly), restarting or going back and forth.</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        if (Live is { } c)
        {
            c.Loops = loops < 0 ? -1 : Math.Max(1, loops);
            c.LoopType = type;
        }
        return this;
    }

    /// <summary>Waits before starting, seconds on the tween's clock.</summary>
    public Tween SetDelay(float seconds)
    {
        if (Live is { } c) c.Delay = Math.Max(0, seconds);
        return this;
    }

    /// <summary>Runs on real time (true: goes on while the time scale is 0) or on game time (false, the default).</summary>
    public Tween SetUnscaled(bool unscaled = true)
    {
        if (Live is { } c) c.Unscaled = unscaled;
        return this;
    }

    /// <summary>Sets the callback run once when the tween finishes (not when it is killed).</summary>
    public Tween OnComplete(Action callback)
    {
        if (Live is { } c) c.Completed = callback;
        return this;
    }

    /// <summary>Pauses the tween.</summary>
    public Tween Pause()
    {
        if (Live is { } c) c.Paused = true;
        return this;
    }

    /// <summary>Resumes a paused tween.</summary>
    public Tween Play()
    {
        if (Live is { } c) c.Paused = false;
        return this;
    }

    /// <summary>Stops the tween where it is; with <paramref name="complete"/> it first jumps to the end and runs OnComplete.</summary>
    public void Kill(bool complete = false)
    {
        if (Live is not { } c) return;
        TweenManager.Of(c)?.Kill(c, complete);
    }

    /// <summary>Jumps to the end and finishes (endless loops end at the end of the current loop).</summary>
    public void Complete() => Kill(complete: true);
}

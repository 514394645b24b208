namespace Balldrop.Engine;

/// <summary>
/// Handle to a sequence: tweens played one after another (<see cref="Append"/>), together (<see cref="Join"/>),
/// with pauses and callbacks. Tweens added to a sequence are driven by it and follow its clock and loops.
/// </summary>
public readonly struct Sequence
{
    private readonly Tween _tween;

    internal Sequence(TweenCore core) => _tween = new Tween(core);

    /// <summary>The sequence as a plain tween handle.</summary>
    public static implicit operator Tween(Sequence s) => s._tween;

    /// <summary>True while the sequence exists.</summary>
    public bool IsActive => _tween.IsActive;

    /// <summary>Length of one loop, seconds.</summary>
    public float Duration => _tween.Duration;

    /// <summary>Adds a tween after everything so far.</summary>
    public Sequence Append(Tween tween) => Add(tween, null, 0, false);

    /// <summary>Adds a tween starting together with the previous appended one.</summary>
    public Sequence Join(Tween tween) => Add(tween, null, 0, true);

    /// <summary>Adds a tween at an absolute time in the sequence.</summary>
    public Sequence Insert(float time, Tween tween)
    {
        if (_tween.Live is not { } seq || tween.Live is not { } child || !Adopt(seq, child)) return this;
        seq.Items.Add(new SequenceItem(Math.Max(0, time), child.TotalDuration, child, null));
        return this;
    }

    /// <summary>Adds a pause after everything so far.</summary>
    public Sequence AppendInterval(float seconds) => Add(default, null, Math.Max(0, seconds), false);

    /// <summary>Adds a callback after everything so far.</summary>
    public Sequence AppendCallback(Action callback) => Add(default, callback, 0, false);

    /// <summary>See <see cref="Tween.SetLoops"/>.</summary>
    public Sequence SetLoops(int loops, LoopType type = LoopType.Restart) { _tween.SetLoops(loops, type); return this; }

    /// <summary>See <see cref="Tween.SetEase"/>.</summary>
    public Sequence SetEase(Ease ease) { _tween.SetEase(ease); return this; }

    /// <summary>See <see cref="Tween.SetDelay"/>.</summary>
    public Sequence SetDelay(float seconds) { _tween.SetDelay(seconds); return this; }

    /// <summary>See <see cref="Tween.SetUnscaled"/>.</summary>
    public Sequence SetUnscaled(bool unscaled = true) { _tween.SetUnscaled(unscaled); return this; }

    /// <summary>See <see cref="Tween.OnComplete"/>.</summary>
    public Sequence OnComplete(Action callback) { _tween.OnComplete(callback); return this; }

    /// <summary>See <see cref="Tween.Kill"/>.</summary>
    public void Kill(bool complete = false) => _tween.Kill(complete);

    private Sequence Add(Tween tween, Action? callback, float interval, bool join)
    {
        if (_tween.Live is not { } seq) return this;
        float end = seq.LoopDuration;
        if (tween.Core != null)
        {
            if (tween.Live is not { } child) return this;
            float delay = child.Delay;
            if (!Adopt(seq, child)) return this;
            float start = join ? seq.LastAppendStart : end;
            // A delay set on the tween becomes a gap before it inside the sequence.
            seq.Items.Add(new SequenceItem(start + delay, child.TotalDuration, child, null));
            if (!join) seq.LastAppendStart = start;
        }
        else if (callback != null)
        {
            seq.Items.Add(new SequenceItem(end, 0, null, callback));
        }
        else
        {
            var pause = TweenManager.Of(seq)!.NewCore(TweenKind.Interval);
            pause.Duration = interval;
            pause.Parent = seq;
            seq.Items.Add(new SequenceItem(end, interval, pause, null));
            seq.LastAppendStart = end;
        }
        return this;
    }

    private static bool Adopt(TweenCore seq, TweenCore child)
    {
        if (child == seq || child.Parent != null || child.Started) return false;
        if (child.Loops < 0) child.Loops = 1;
        child.Parent = seq;
        child.Delay = 0;
        return true;
    }
}

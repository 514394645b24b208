/*
 * Holds the state of one pooled animation and works out what its target should show at a given
 * time. Each frame TweenManager calls Advance on a top-level tween, which uses up the delay, adds
 * to Elapsed and hands a time to EvaluateAt. EvaluateAt turns that time into a loop number and
 * eased progress, then goes to Apply for a plain tween, or through EvaluateSequence to RunItems
 * for a sequence. RunItems calls EvaluateAt on child tweens directly, so a child's own Elapsed,
 * Delay and Paused play no part there. The manager ends a tween in two stages: Release clears
 * Alive at once, and Reset runs later, when its list is compacted.
 */
using System.Numerics;

namespace Balldrop.Engine;

/// <summary>The pooled state of one tween or sequence. Handles (<see cref="Tween"/>) refer to it with an id that changes on reuse.</summary>
internal sealed class TweenCore
{
    public int Id;
    public TweenManager? Owner;
    /// <summary>
    /// Kept by the manager rather than by Reset; Recycle returns early when it is set, so one
    /// object can't be pushed on the pool twice.
    /// </summary>
    public bool InPool;
    public bool Alive;
    public bool Paused;
    public TweenKind Kind;
    public Node? Node;
    public Graphic? Graphic;
    public CanvasGroup? Group;
    public Action<float>? Setter;
    /// <summary>
    /// Single-number kinds (rotation, alpha, fill, value) use only X of From and To.
    /// </summary>
    public Vector2 From;
    public Vector2 To;
    public Color FromColor;
    public Color ToColor;
    /// <summary>
    /// True once the start value is known. Value tweens set it at creation because their start is
    /// given, so Capture is skipped for them.
    /// </summary>
    public bool Captured;
    public float Duration;
    public float Delay;
    public float DelayElapsed;
    public float Elapsed;
    public Ease Ease = Ease.OutQuad;
    public int Loops = 1;
    public LoopType LoopType;
    public bool Unscaled;
    public Action? Completed;
    public TweenCore? Parent;
    public bool Started;

    // Sequence state.
    public readonly List<SequenceItem> Items = new();
    public float LastAppendStart;
    /// <summary>
    /// -1 means no loop has been evaluated yet, so the first evaluation sets up LastLocal without
    /// finishing an earlier loop.
    /// </summary>
    public int LastLoop = -1;
    public float LastLocal = -1f;

    public float LoopDuration => Kind == TweenKind.Sequence ? SequenceDuration() : Duration;

    /// <summary>Length of all loops; infinity for endless loops.</summary>
    public float TotalDuration => Loops < 0 ? float.PositiveInfinity : LoopDuration * Math.Max(1, Loops);

    /// <summary>
    /// The latest end among the items, not the sum of their lengths, since items may overlap: 0 to
    /// 2 and 1 to 1.5 give 2. Without items it is 0.
    /// </summary>
    private float SequenceDuration()
    {
        float end = 0;
        foreach (var item in Items)
        {
            float e = item.Start + item.Length;
            if (e > end) end = e;
        }
        return end;
    }

    public void Reset()
    {
        // A handle made before this point holds the old number and so stops matching when the
        // object is reused.
        Id++;
        Alive = false;
        Paused = false;
        Node = null;
        Graphic = null;
        Group = null;
        Setter = null;
        Captured = false;
        Duration = Delay = DelayElapsed = Elapsed = 0;
        Ease = Ease.OutQuad;
        Loops = 1;
        LoopType = LoopType.Restart;
        Unscaled = false;
        Completed = null;
        Parent = null;
        Started = false;
        Items.Clear();
        LastAppendStart = 0;
        LastLoop = -1;
        LastLocal = -1f;
    }

    /// <summary>True when the target is gone, so the tween dies quietly.</summary>
    public bool TargetGone =>
        (Node != null && (Node.IsDestroyed || Node.IsDestroyPending)) ||
        (Graphic != null && (Graphic.IsDestroyed || Graphic.NodeOrNull == null || Graphic.Node.IsDestroyPending)) ||
        (Group != null && (Group.IsDestroyed || Group.NodeOrNull == null || Group.Node.IsDestroyPending));

    /// <summary>Advances a top-level tween; returns true when it has finished.</summary>
    public bool Advance(float dt)
    {
        // Comes before the delay, so a pause freezes the waiting time too.
        if (Paused) return false;
        if (DelayElapsed < Delay)
        {
            DelayElapsed += dt;
            if (DelayElapsed < Delay) return false;
            // Only the time beyond the delay counts: with a delay of 0.5, 0.45 already waited and
            // a step of 0.1, the tween starts with 0.05.
            dt = DelayElapsed - Delay;
        }
        Elapsed += dt;
        float total = TotalDuration;
        bool done = Elapsed >= total;
        EvaluateAt(done ? total : Elapsed);
        return done;
    }

    /// <summary>Puts the target where the tween is at <paramref name="time"/> (0..total, loops included).</summary>
    public void EvaluateAt(float time)
    {
        if (!Alive || TargetGone) return;
        Started = true;
        float loopLen = LoopDuration;
        int loop;
        float local;
        if (loopLen <= 0f)
        {
            // Zero length would divide by zero, so progress is fixed at 1 in the last loop. With
            // two yoyo loops that is loop 1, which runs backwards and leaves the target at its
            // start value.
            loop = Math.Max(0, Loops - 1);
            local = 0f;
        }
        else
        {
            loop = (int)(time / loopLen);
            local = time - loop * loopLen;
            // The exact end belongs to the last loop. With length 2 and 3 loops, time 6 gives loop
            // 3 and local 0, which would snap back to the start; this makes it loop 2, local 2.
            if (Loops >= 0 && loop >= Loops) { loop = Loops - 1; local = loopLen; }
        }
        bool backwards = LoopType == LoopType.Yoyo && (loop & 1) == 1;
        float t = loopLen <= 0f ? 1f : local / loopLen;
        if (backwards) t = 1f - t;
        if (Kind == TweenKind.Sequence)
        {
            float eased = Ease == Ease.Linear ? t : EaseTool.Evaluate(Ease, t);
            EvaluateSequence(loop, eased * loopLen, backwards);
        }
        else
        {
            Apply(EaseTool.Evaluate(Ease, t));
        }
    }

    private void EvaluateSequence(int loop, float local, bool backwards)
    {
        if (loop != LastLoop)
        {
            // Finish what the previous loop left undone before starting over.
            if (LastLoop >= 0 && !backwards && LoopType == LoopType.Restart) RunItems(SequenceDuration(), true);
            LastLoop = loop;
            // Must follow the finishing pass, which still needs the old position. Starting from -1
            // lets a callback placed at 0 run in each forward loop.
            LastLocal = backwards ? SequenceDuration() + 1f : -1f;
        }
        RunItems(local, !backwards);
        LastLocal = local;
    }

    /// <summary>
    /// A callback runs when its start lies after LastLocal and not after the new position, so steps
    /// from 0.9 to 1.1 and on to 1.3 run one placed at 1.0 once. The index loop tolerates callbacks
    /// that change Items, where foreach would throw.
    /// </summary>
    private void RunItems(float local, bool forward)
    {
        for (int i = 0; i < Items.Count; i++)
        {
            var item = Items[i];
            if (item.Tween != null)
            {
                var child = item.Tween;
                if (local < item.Start)
                {
                    // Going backwards past a child's start puts it at its beginning. A child that
                    // never started is left alone, as evaluating it would capture its start value
                    // too early.
                    if (!forward && child.Started) child.EvaluateAt(0f);
                    continue;
                }
                child.EvaluateAt(Math.Min(local - item.Start, child.TotalDuration));
            }
            else if (item.Callback != null && forward && item.Start > LastLocal && item.Start <= local)
            {
                item.Callback();
                // The callback may have killed this sequence.
                if (!Alive) return;
            }
        }
    }

    private void Apply(float e)
    {
        // Read at the first evaluation, not at creation, so the tween starts from wherever a delay
        // or earlier sequence items left the target. Later loops reuse the same value.
        if (!Captured) Capture();
        switch (Kind)
        {
            // Lerp does not clamp, so an easing value above 1 carries the target past To.
            case TweenKind.Move: Node!.Position = Vector2.Lerp(From, To, e); break;
            case TweenKind.LocalMove: Node!.LocalPosition = Vector2.Lerp(From, To, e); break;
            case TweenKind.Scale: Node!.LocalScale = Vector2.Lerp(From, To, e); break;
            // Plain interpolation without taking the shorter way round: from 350 to 10, halfway is
            // 180.
            case TweenKind.Rotate: Node!.LocalRotation = From.X + (To.X - From.X) * e; break;
            case TweenKind.Fade: Graphic!.Alpha = From.X + (To.X - From.X) * e; break;
            case TweenKind.Fill: ((Image)Graphic!).FillAmount = From.X + (To.X - From.X) * e; break;
            case TweenKind.GroupFade: Group!.Alpha = From.X + (To.X - From.X) * e; break;
            case TweenKind.Color:
                Graphic!.Color = new Color(
                    FromColor.R + (ToColor.R - FromColor.R) * e,
                    FromColor.G + (ToColor.G - FromColor.G) * e,
                    FromColor.B + (ToColor.B - FromColor.B) * e,
                    FromColor.A + (ToColor.A - FromColor.A) * e);
                break;
            case TweenKind.Value: Setter!(From.X + (To.X - From.X) * e); break;
            // Writes nothing; it only lets time pass until the manager runs Completed.
            case TweenKind.Interval: break;
        }
    }

    private void Capture()
    {
        Captured = true;
        switch (Kind)
        {
            case TweenKind.Move: From = Node!.Position; break;
            case TweenKind.LocalMove: From = Node!.LocalPosition; break;
            case TweenKind.Scale: From = Node!.LocalScale; break;
            case TweenKind.Rotate: From = new Vector2(Node!.LocalRotation, 0); break;
            case TweenKind.Fade: From = new Vector2(Graphic!.Alpha, 0); break;
            case TweenKind.Fill: From = new Vector2(((Image)Graphic!).FillAmount, 0); break;
            case TweenKind.GroupFade: From = new Vector2(Group!.Alpha, 0); break;
            case TweenKind.Color: FromColor = Graphic!.Color; break;
        }
    }
}

/// <summary>What a tween animates.</summary>
internal enum TweenKind
{
    Move,
    LocalMove,
    Scale,
    Rotate,
    Fade,
    Fill,
    GroupFade,
    Color,
    Value,
    Interval,
    Sequence,
}

/// <summary>One entry of a sequence: a tween, or a callback, placed at a start time.</summary>
internal readonly record struct SequenceItem(float Start, float Length, TweenCore? Tween, Action? Callback);

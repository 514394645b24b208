using System.Numerics;

namespace Balldrop.Engine;

/// <summary>
/// Runs the scene's tweens once per frame after the coroutines: game-time tweens stop at time scale 0, unscaled
/// ones go on. Tween objects are pooled, so a running tween allocates nothing per frame.
/// </summary>
public sealed class TweenManager
{
    private readonly Scene _scene;
    private readonly List<TweenCore> _active = new();
    private readonly Stack<TweenCore> _pool = new();
    private bool _updating;

    internal TweenManager(Scene scene) => _scene = scene;

    /// <summary>Tweens and sequences running at top level.</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var c in _active) if (c.Alive && c.Parent == null) n++;
            return n;
        }
    }

    internal static TweenManager? Of(TweenCore core) => core.Owner;

    /// <summary>Moves a node to a scene position.</summary>
    public Tween Move(Node node, Vector2 to, float duration) => Start(TweenKind.Move, node, null, to, duration);

    /// <summary>Moves a node to a position relative to its parent.</summary>
    public Tween LocalMove(Node node, Vector2 to, float duration) => Start(TweenKind.LocalMove, node, null, to, duration);

    /// <summary>Scales a node to a local scale.</summary>
    public Tween Scale(Node node, Vector2 to, float duration) => Start(TweenKind.Scale, node, null, to, duration);

    /// <summary>Turns a node to a local rotation in degrees (no wrapping: -360 is a full turn).</summary>
    public Tween Rotate(Node node, float to, float duration) => Start(TweenKind.Rotate, node, null, new Vector2(to, 0), duration);

    /// <summary>Fades a graphic's alpha.</summary>
    public Tween Fade(Graphic graphic, float to, float duration) => Start(TweenKind.Fade, null, graphic, new Vector2(to, 0), duration);

    /// <summary>Fades a whole subtree through its canvas group.</summary>
    public Tween Fade(CanvasGroup group, float to, float duration)
    {
        var t = Start(TweenKind.GroupFade, null, null, new Vector2(to, 0), duration);
        t.Live!.Group = group;
        return t;
    }

    /// <summary>Animates an image's fill amount.</summary>
    public Tween Fill(Image image, float to, float duration) => Start(TweenKind.Fill, null, image, new Vector2(to, 0), duration);

    /// <summary>Animates a graphic's whole colour.</summary>
    public Tween Color(Graphic graphic, Color to, float duration)
    {
        var t = Start(TweenKind.Color, null, graphic, Vector2.Zero, duration);
        t.Live!.ToColor = to;
        return t;
    }

    /// <summary>Animates a number from one value to another, handing each value to <paramref name="setter"/>.</summary>
    public Tween Value(float from, float to, float duration, Action<float> setter)
    {
        var t = Start(TweenKind.Value, null, null, new Vector2(to, 0), duration);
        var c = t.Live!;
        c.Setter = setter;
        c.From = new Vector2(from, 0);
        c.Captured = true;
        return t;
    }

    /// <summary>Calls <paramref name="callback"/> after a delay (game time unless made unscaled).</summary>
    public Tween DelayedCall(float delay, Action callback)
    {
        var t = Start(TweenKind.Interval, null, null, Vector2.Zero, Math.Max(0, delay));
        t.Live!.Completed = callback;
        t.Live!.Ease = Ease.Linear;
        return t;
    }

    /// <summary>Starts an empty sequence (linear, game time).</summary>
    public Sequence Sequence()
    {
        var core = NewCore(TweenKind.Sequence);
        core.Ease = Ease.Linear;
        _active.Add(core);
        return new Sequence(core);
    }

    /// <summary>Kills every tween animating this node or a graphic on it; with <paramref name="complete"/> they jump to the end first.</summary>
    public int KillTweensOf(Node node, bool complete = false)
    {
        int killed = 0;
        int count = _active.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _active[i];
            if (!c.Alive || c.Parent != null) continue;
            if (c.Node == node || (c.Graphic != null && c.Graphic.NodeOrNull == node) || (c.Group != null && c.Group.NodeOrNull == node))
            {
                Kill(c, complete);
                killed++;
            }
        }
        return killed;
    }

    /// <summary>Kills every tween.</summary>
    public void KillAll()
    {
        for (int i = 0; i < _active.Count; i++)
            if (_active[i].Alive && _active[i].Parent == null) Kill(_active[i], false);
    }

    internal TweenCore NewCore(TweenKind kind)
    {
        var core = _pool.Count > 0 ? _pool.Pop() : new TweenCore();
        core.Owner = this;
        core.InPool = false;
        core.Kind = kind;
        core.Alive = true;
        return core;
    }

    private Tween Start(TweenKind kind, Node? node, Graphic? graphic, Vector2 to, float duration)
    {
        var core = NewCore(kind);
        core.Node = node;
        core.Graphic = graphic;
        core.To = to;
        core.Duration = Math.Max(0, duration);
        _active.Add(core);
        return new Tween(core);
    }

    internal void Kill(TweenCore core, bool complete)
    {
        if (!core.Alive) return;
        if (complete && !core.TargetGone)
        {
            if (core.Loops < 0) core.Loops = Math.Max(1, (int)(core.Elapsed / Math.Max(1e-6f, core.LoopDuration)) + 1);
            core.EvaluateAt(core.TotalDuration);
            var cb = core.Completed;
            Release(core);
            if (cb != null)
            {
                try { cb(); }
                catch (Exception ex) { _scene.ReportException(ex, "tween OnComplete"); }
            }
            return;
        }
        Release(core);
    }

    /// <summary>Advances every top-level tween; called by the loop once per frame.</summary>
    internal void Update(float scaledDelta, float unscaledDelta)
    {
        _updating = true;
        int count = _active.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _active[i];
            if (!c.Alive || c.Parent != null) continue;
            if (c.TargetGone) { Release(c); continue; }
            bool done;
            try
            {
                done = c.Advance(c.Unscaled ? unscaledDelta : scaledDelta);
            }
            catch (Exception ex)
            {
                _scene.ReportException(ex, "tween");
                Release(c);
                continue;
            }
            if (!done || !c.Alive) continue;
            var cb = c.Completed;
            Release(c);
            if (cb != null)
            {
                try { cb(); }
                catch (Exception ex) { _scene.ReportException(ex, "tween OnComplete"); }
            }
        }
        _updating = false;
        Compact();
    }

    private void Release(TweenCore core)
    {
        if (!core.Alive) return;
        core.Alive = false;
        foreach (var item in core.Items)
            if (item.Tween != null) Release(item.Tween);
    }

    private void Compact()
    {
        if (_updating) return;
        int write = 0;
        for (int read = 0; read < _active.Count; read++)
        {
            var c = _active[read];
            if (c.Alive && c.Parent == null)
            {
                _active[write++] = c;
                continue;
            }
            // A tween adopted by a sequence leaves this list; the sequence recycles it with itself.
            if (c.Parent != null) continue;
            Recycle(c);
        }
        if (write < _active.Count) _active.RemoveRange(write, _active.Count - write);
    }

    private void Recycle(TweenCore c)
    {
        if (c.InPool) return;
        var items = c.Items;
        for (int i = 0; i < items.Count; i++)
            if (items[i].Tween is { } child) Recycle(child);
        c.Reset();
        c.InPool = true;
        _pool.Push(c);
    }
}

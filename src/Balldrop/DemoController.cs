/*
 * Keeps a stream of balls falling and answers the button. Setup must run first, because it
 * supplies the nodes that Drop and the click handler use; Start then hooks up taps and begins the
 * timed coroutine. Taps, timer and clicks all end in Drop, which adds the new ball to a queue, and
 * Update takes fallen balls off its front.
 */
using System.Collections;
using System.Numerics;
using Balldrop.Engine;

namespace Balldrop;

/// <summary>Drops balls from the top on a timer, on taps of the board and on clicks of the button.</summary>
public sealed class DemoController : Component
{
    public const int MaxBalls = 40;
    public const float BallRadius = 26;

    private static readonly PhysicsMaterial Bouncy = new() { Bounciness = 0.55f, Friction = 0.1f };

    /// <summary>
    /// Oldest ball first; the front is the one given up when the limit is reached.
    /// </summary>
    private readonly Queue<Node> _live = new();
    /// <summary>
    /// The fixed seed repeats the same numbers each run, but taps and clicks also draw from it and
    /// shift what later drops get.
    /// </summary>
    private readonly Random _random = new(7);
    private Node _balls = null!;
    private Label _buttonLabel = null!;
    private Node _button = null!;
    private int _clicks;
    private int _dropped;

    public int Clicks => _clicks;

    public int LiveBalls => _live.Count;

    internal void Setup(Node balls, Button button, Label buttonLabel, Node pulse)
    {
        _balls = balls;
        _buttonLabel = buttonLabel;
        _button = button.Node;
        button.OnClick.AddListener(OnDropClicked);
        pulse.DoScale(1.06f, 0.8f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        ShowClicks();
    }

    public override void Start()
    {
        Scene.Pointer.UnclaimedTap += point => Drop(point.X);
        StartCoroutine(DropEvery(0.35f));
    }

    public override void Update()
    {
        // Looks at the front only: a fallen ball behind one still in play stays queued and counted
        // until it gets there.
        while (_live.Count > 0 && (_live.Peek().IsDestroyed || _live.Peek().Position.Y < -1000))
            _live.Dequeue().Destroy();
    }

    public void Drop(float x)
    {
        if (_live.Count >= MaxBalls)
            _live.Dequeue().Destroy();
        var ball = Scene.CreateNode($"Ball{++_dropped}", _balls);
        // The walls' inner faces are at ±540, so a ball of radius 26 dropped at ±500 reaches 526
        // and starts clear of them.
        ball.LocalPosition = new Vector2(Math.Clamp(x, -500, 500), 700);
        ball.Size = new Vector2(2 * BallRadius, 2 * BallRadius);
        var image = ball.AddComponent<Image>();
        image.SpriteName = DemoArt.Ball;
        image.RaycastTarget = false;
        image.Color = new Color(1f, 0.55f + 0.4f * _random.NextSingle(), 0.3f);
        var body = ball.AddComponent<Rigidbody>();
        body.Velocity = new Vector2(_random.NextSingle() * 120 - 60, 0);
        ball.AddComponent(new CircleCollider { Radius = BallRadius, Material = Bouncy });
        _live.Enqueue(ball);
    }

    private IEnumerator DropEvery(float seconds)
    {
        while (true)
        {
            Drop(_random.NextSingle() * 900 - 450);
            yield return new WaitForSeconds(seconds);
        }
    }

    private void OnDropClicked()
    {
        _clicks++;
        ShowClicks();
        Scene.Audio.Play(DemoArt.DropSound);
        // Ends the tween of an earlier click, which would otherwise compete with the new one for
        // the scale.
        _button.DoKill();
        _button.LocalScale = new Vector2(0.9f, 0.9f);
        _button.DoScale(1f, 0.25f).SetEase(Ease.OutBack);
        Drop(0);
    }

    private void ShowClicks() => _buttonLabel.Text = _clicks == 0 ? "点我掉球" : $"掉球 ×{_clicks}";
}

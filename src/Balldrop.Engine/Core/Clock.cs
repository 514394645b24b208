namespace Balldrop.Engine;

/// <summary>
/// Game and real time. Game time advances by the frame time times <see cref="TimeScale"/>; at time scale 0 it
/// stops, and with it physics, game-time waits and game-time tweens. Real time always advances.
/// </summary>
public sealed class Clock
{
    private float _timeScale = 1f;

    /// <summary>Seconds of game time per physics step.</summary>
    public const float FixedStep = 0.02f;

    /// <summary>Multiplier of game time; 0 pauses the game, 1 is normal speed. Negative values count as 0.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value > 0f && float.IsFinite(value) ? value : 0f;
    }

    /// <summary>Longest frame game time accepts; a longer pause (debugger, suspended window) counts as this long for game time and physics, so they do not try to catch up. Real time is not capped.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Game time since start, seconds (scaled; stops at time scale 0).</summary>
    public double Time { get; private set; }

    /// <summary>Scaled time of the current frame, seconds; inside FixedUpdate and contact callbacks the fixed step.</summary>
    public float DeltaTime => InFixedStep ? FixedStep : ScaledFrameDelta;

    /// <summary>Unscaled time of the current frame, seconds.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Real (unscaled) time since start, seconds. The headless backend advances it by its fixed frame time.</summary>
    public double RealTimeSinceStartup { get; private set; }

    /// <summary>Game time of physics at the current step, seconds.</summary>
    public double FixedTime { get; private set; }

    /// <summary>Frames run so far.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Physics steps run so far.</summary>
    public long StepCount { get; private set; }

    /// <summary>True while physics steps run (FixedUpdate, world step, contact callbacks).</summary>
    public bool InFixedStep { get; internal set; }

    internal float ScaledFrameDelta { get; private set; }

    private double _fixedAccumulator;

    internal void BeginFrame(float realDelta)
    {
        if (!(realDelta >= 0f) || !float.IsFinite(realDelta)) realDelta = 0f;
        UnscaledDeltaTime = realDelta;
        RealTimeSinceStartup += realDelta;
        ScaledFrameDelta = Math.Min(realDelta, MaximumDeltaTime) * _timeScale;
        Time += ScaledFrameDelta;
        _fixedAccumulator += ScaledFrameDelta;
        FrameCount++;
    }

    /// <summary>Forgets game time not yet stepped (after a frame hit the step limit).</summary>
    internal void DropPendingSteps() => _fixedAccumulator = 0;

    /// <summary>Takes one physics step from the accumulated game time when enough has built up.</summary>
    internal bool TryTakeStep()
    {
        // A tiny tolerance keeps 50 steps per second of game time despite float rounding of frame times.
        if (_fixedAccumulator + 1e-6 < FixedStep) return false;
        _fixedAccumulator -= FixedStep;
        if (_fixedAccumulator < 0) _fixedAccumulator = 0;
        FixedTime += FixedStep;
        StepCount++;
        return true;
    }
}

using Balldrop.Engine;

namespace Balldrop.Game;

/// <summary>
/// What the slot machine and the super slot machine share: the spin requests, the states stepped every physics
/// step, the spins queued while one runs, the re-spin offer after a spin that paid nothing visible, and the
/// delays, which run on game time.
/// </summary>
public abstract class SlotsMachineController : Component
{
    /// <summary>Seconds between a queued spin's turn and its start.</summary>
    public const float QueuedSpinDelay = 1f;

    public SlotsState state = SlotsState.EndedTask;
    /// <summary>Spins waiting to start.</summary>
    public int mTimes;
    /// <summary>The spin in progress is an advertisement re-spin.</summary>
    public bool isSlotsAgain;

    protected SlotsItemController[] mReels = [];
    float mDelayLeft = -1f;
    Action? mDelayed;
    Action? mStartQueued;
    Action? mOfferAgain;
    Action<bool>? mAgainDone;
    /// <summary>Ends the machine's task: what a wait for the machines to change runs at its end.</summary>
    protected Action? mEndTask;

    protected abstract string ReelName(int i);

    protected abstract int ReelCount { get; }

    public override void Awake()
    {
        mReels = new SlotsItemController[ReelCount];
        for (int i = 0; i < ReelCount; i++)
        {
            var reel = Node.Find(ReelName(i));
            mReels[i] = reel?.GetComponent<SlotsItemController>() ?? reel!.AddComponent<SlotsItemController>();
        }
        mStartQueued = () =>
        {
            mTimes--;
            StartSlots(false, false);
        };
        mOfferAgain = OfferAgain;
        mEndTask = () => state = SlotsState.EndedTask;
        mAgainDone = AgainDone;
        NotificationExtension.AddObserver(this, NotificationExtension.MSGT_OnCloseSlots);
    }

    // Once the machine's own parts are found: a spin may start in the frame the machine is first shown.
    public override void Start()
    {
        if (state == SlotsState.EndedTask && !IsMoving()) InitSlotItems();
    }

    /// <summary>Asks for a spin; false when the machine refuses it.</summary>
    public bool StartSlots(bool again, bool skill)
    {
        if (!Node.ActiveInHierarchy && mTimes <= 0)
        {
            mTimes++;
            return true;
        }
        if (state == SlotsState.WaitChange) return false;
        if (state is SlotsState.Start or SlotsState.Slots)
        {
            if (!skill) return false;
            mTimes++;
            return true;
        }
        if (state == SlotsState.WaitAgain && !again) return false;
        bool withAd = state == SlotsState.WaitAgain;
        GameCanvasController.SendFunnel("Slots_turn");
        FunnelTool.FinishSlots();
        GameCanvasController.PlaySound(AudioName.AUDIO_SLOTS_START_EFFECT);
        isSlotsAgain = again;
        state = SlotsState.Start;
        CalcSlostResults(withAd);
        UpdateFruitUI();
        state = SlotsState.Slots;
        for (int i = 0; i < mReels.Length; i++) mReels[i].StartScroll(ResultOfReel(i));
        return true;
    }

    /// <summary>Reads the result of the spin about to start and steers the reels to it.</summary>
    protected abstract void CalcSlostResults(bool withAd);

    protected abstract int ResultOfReel(int i);

    /// <summary>Shows the fruit pictures of the results on every reel.</summary>
    public abstract void UpdateFruitUI();

    /// <summary>Casts the finished spin and plays its effect; true when something visible was paid.</summary>
    protected abstract bool CastAndPlay();

    /// <summary>Sets the reels to a losing combination without motion.</summary>
    public abstract void InitSlotItems();

    public bool IsEndedSlots() => state == SlotsState.EndedTask;

    public SlotsState GetSlotsState() => state;

    public bool IsMoving()
    {
        for (int i = 0; i < mReels.Length; i++)
            if (mReels[i].GetMovingState()) return true;
        return false;
    }

    public SlotsItemController Reel(int i) => mReels[i];

    /// <summary>The re-spin dialog was closed without watching: the result is forgotten.</summary>
    public virtual void OnCloseSlots() => state = SlotsState.Idle;

    public override void FixedUpdate()
    {
        if (mDelayLeft >= 0f && (mDelayLeft -= Clock.FixedStep) < 0f)
        {
            var action = mDelayed;
            mDelayed = null;
            action?.Invoke();
        }
        switch (state)
        {
            case SlotsState.Idle:
                if (mTimes > 0)
                {
                    state = SlotsState.WaitTimes;
                    After(QueuedSpinDelay, mStartQueued!);
                }
                else state = SlotsState.EndedTask;
                break;
            case SlotsState.Slots:
                if (!IsMoving())
                {
                    state = SlotsState.Ended;
                    GameCanvasController.PlaySound(AudioName.AUDIO_SLOTS_STOP_EFFECT);
                }
                break;
            case SlotsState.Ended:
                SlotsEnded();
                break;
            case SlotsState.EndedTask:
                OnEndedTask();
                break;
        }
    }

    protected virtual void OnEndedTask() { }

    void SlotsEnded()
    {
        bool again = isSlotsAgain;
        bool visible = CastAndPlay();
        if (!again) AfterFreeSpin();
        if (!again && !visible)
        {
            state = SlotsState.WaitAgain;
            After(1f, mOfferAgain!);
            return;
        }
        state = SlotsState.Idle;
    }

    /// <summary>After a free spin, before the re-spin offer.</summary>
    protected virtual void AfterFreeSpin() { }

    // The re-spin offer: a watched video spins again from the ad queue; a closed offer, or none to show, forgets the result.
    void OfferAgain()
    {
        if (state != SlotsState.WaitAgain) return;
        GameCanvasController.SendFunnel("Slots_turn_more_open");
        if (!ADSlotsAgainTipPanelController.Offer(mAgainDone)) OnCloseSlots();
    }

    void AgainDone(bool taken)
    {
        if (!taken && state == SlotsState.WaitAgain) OnCloseSlots();
    }

    /// <summary>Runs <paramref name="action"/> after <paramref name="seconds"/> of game time; one delay at a time.</summary>
    protected void After(float seconds, Action action)
    {
        mDelayLeft = seconds;
        mDelayed = action;
    }
}

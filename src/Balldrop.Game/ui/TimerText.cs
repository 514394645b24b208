/*
 * Counts timeValue up or down in a coroutine and writes it to a label as a clock. Run starts the
 * loop, and Stop or disabling the component only clears isRunning, which the loop checks after
 * each wait. SetTime and AddTime change the value and redraw at once, even while the loop runs.
 */
using System;
using System.Collections;
using Balldrop.Engine;

namespace Balldrop.Game;

/// <summary>A label that counts seconds up or down once per second and shows them as a clock.</summary>
public class TimerText : Component
{
    public bool countUp = true;
    public bool runOnStart;
    public int timeValue;
    public bool showHour;
    public bool showMinute = true;
    public bool showSecond = true;
    public Action? onCountDownComplete;
    public bool isRunning;
    public Label? textUI;

    Coroutine? mLoop;

    public override void Awake()
    {
        textUI ??= GetComponent<Label>();
        Refresh();
        if (runOnStart) Run();
    }

    public override void OnDisable() => isRunning = false;

    public override void OnDestroy() => StopCoroutine(mLoop);

    public void SetTime(int v)
    {
        timeValue = Math.Max(v, 0);
        Refresh();
    }

    public void AddTime(int v)
    {
        timeValue += v;
        Refresh();
    }

    public void Run()
    {
        if (isRunning) return;
        if (timeValue > 0)
        {
            isRunning = true;
            // A loop ended by Stop may still be waiting out its second; without this, a quick Stop
            // and Run would leave two loops counting.
            StopCoroutine(mLoop);
            mLoop = StartCoroutine(Loop());
        }
        else
        {
            onCountDownComplete?.Invoke();
        }
    }

    public void Stop() => isRunning = false;

    IEnumerator Loop()
    {
        while (isRunning)
        {
            Refresh();
            yield return new WaitForSeconds(1f);
            if (!isRunning) yield break;
            if (countUp)
            {
                timeValue++;
            }
            else if (timeValue <= 0)
            {
                // Zero stays on the label for a full second before the callback: a countdown from
                // 3 shows 3, 2, 1, 0 and completes after the fourth wait.
                isRunning = false;
                onCountDownComplete?.Invoke();
            }
            else
            {
                timeValue--;
            }
        }
    }

    public string Format()
    {
        // The span's parts are used, not totals: 3725 seconds give "01:02:05" with all three flags
        // set and "02:05" without showHour.
        var span = TimeSpan.FromSeconds(timeValue);
        if (showHour && showMinute)
        {
            return showSecond
                ? string.Format("{0:D2}:{1:D2}:{2:D2}", span.Hours, span.Minutes, span.Seconds)
                : string.Format("{0:D2}:{1:D2}", span.Hours, span.Minutes);
        }
        return string.Format("{0:D2}:{1:D2}", span.Minutes, span.Seconds);
    }

    void Refresh()
    {
        if (textUI != null) textUI.Text = Format();
    }
}

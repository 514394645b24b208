/*
 * Presents short messages handed in through GameTool.TipPresenter, which Awake points at
 * ShowMessage. A message passes through the queue to Show, which reveals the children and starts
 * ShowFor; that coroutine sizes the strip, waits, hides it and clears isShowing. While isShowing
 * is set ShowMessage returns early, so the queue holds at most one entry.
 */
using System.Collections;
using System.Collections.Generic;
using Balldrop.Engine;

namespace Balldrop.Game;

/// <summary>
/// The short-lived message strip. A message that arrives while one is showing (or hiding) is dropped,
/// not queued, so bursts of the same warning do not pile up.
/// </summary>
public class Toast : Component
{
    public const float HideDuration = 0.2f;

    public static Toast? Instance { get; private set; }

    public Node? backgroundTransform;
    public Label? messageTransform;
    public bool isShowing;
    public readonly Queue<AToast> queue = new Queue<AToast>();

    public override void Awake()
    {
        Instance = this;
        GameTool.TipPresenter = ShowMessage;
        backgroundTransform ??= Node.Find("bg");
        messageTransform ??= Node.Find("bg/msg")?.GetComponent<Label>() ?? Node.Find("msg")?.GetComponent<Label>();
        SetChildrenActive(false);
    }

    public override void OnDestroy()
    {
        // If another toast has since taken over Instance, destroying this one must not clear the
        // newer registration.
        if (Instance != this) return;
        Instance = null;
        GameTool.TipPresenter = null;
    }

    public void ShowMessage(string msg, float time)
    {
        if (isShowing) return;
        queue.Enqueue(new AToast(msg, time));
        ShowOldestToast();
    }

    void ShowOldestToast()
    {
        if (queue.Count == 0 || isShowing) return;
        Show(queue.Dequeue());
    }

    void Show(AToast t)
    {
        Node.SetAsLastSibling();
        if (messageTransform != null) messageTransform.Text = t.msg;
        SetChildrenActive(true);
        isShowing = true;
        StartCoroutine(ShowFor(t.time));
    }

    IEnumerator ShowFor(float seconds)
    {
        yield return null;
        if (backgroundTransform != null && messageTransform != null)
        {
            // Ten CJK characters at font size 40 measure 400 × 52, which makes the background 420
            // × 92.
            var size = TextSize(messageTransform);
            messageTransform.Node.Size = size;
            backgroundTransform.Size = new System.Numerics.Vector2(size.X + 20f, size.Y + 40f);
        }
        yield return new WaitForSecondsRealtime(seconds);
        // The strip stays visible and new messages are still dropped during this extra time, so a
        // 2 second message occupies it for about 2.2. Real time is used, so a paused game does not
        // hold it up.
        yield return new WaitForSecondsRealtime(HideDuration);
        SetChildrenActive(false);
        // Must be cleared before the next call, which returns at once while it is set.
        isShowing = false;
        ShowOldestToast();
    }

    static System.Numerics.Vector2 TextSize(Label label) =>
        new(TextMeasureTool.Width(label.TextSpan, label.FontSize), label.FontSize * 1.3f);

    void SetChildrenActive(bool active)
    {
        for (int i = 0; i < Node.ChildCount; i++) Node.GetChild(i).SetActive(active);
    }
}

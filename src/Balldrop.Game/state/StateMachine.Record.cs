using Balldrop.Rules;

namespace Balldrop.Game;

// Every play and queue operation asks a rule, which either changes the state and writes its command or refuses
// and changes nothing; this is the one place that turns that answer into a journal entry or a log line.
public sealed partial class StateMachine
{
    /// <summary>How a rule's refusal is logged.</summary>
    private enum RefusalLog
    {
        Silent,
        Info,
        Warning,
        Error,
    }

    /// <summary>
    /// Takes a rule's answer: a <paramref name="refusal"/> is logged after <paramref name="message"/> and nothing is
    /// recorded; otherwise <paramref name="command"/> joins the open section, counted as an advertisement when
    /// <paramref name="withAd"/>. True when recorded.
    /// </summary>
    private bool Record(string? refusal, in RuleCommand command, string message, RefusalLog log = RefusalLog.Warning, bool withAd = false)
    {
        if (refusal != null)
        {
            switch (log)
            {
                case RefusalLog.Info: Log(message, refusal); break;
                case RefusalLog.Warning: LogWarning(message, refusal); break;
                case RefusalLog.Error: LogError(message, refusal); break;
            }
            return false;
        }
        mStateChange.Push(command);
        if (withAd)
            mStateChange.AddAd();
        return true;
    }
}

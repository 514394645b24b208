using Balldrop.Protocol;
using Balldrop.Rules;

namespace Balldrop.Server;

/// <summary>
/// A player's rewarded views that may still pay a journal command, as one sync's replay uses them up: each
/// ad-paid command takes the oldest view of the position that pays it. The views taken are marked paid in the
/// store only when the body is accepted.
/// </summary>
public sealed class UnpaidViews(List<(long Id, string Placement)> views)
{
    private readonly List<(long Id, string Placement)> _left = views;

    /// <summary>The views the replay took, in the order it took them.</summary>
    public List<long> Taken { get; } = [];

    /// <summary>Takes the oldest view at <paramref name="placement"/>; false when there is none.</summary>
    public bool Take(string placement)
    {
        int i = _left.FindIndex(v => v.Placement == placement);
        if (i < 0) return false;
        Taken.Add(_left[i].Id);
        _left.RemoveAt(i);
        return true;
    }

    /// <summary>Whether a body has a command at or after <paramref name="from"/> that an advertisement pays for.</summary>
    public static bool Needed(List<JournalCommand> commands, int from)
    {
        foreach (var c in commands)
        {
            if (c.ChangeIndex >= from && JournalReplayer.IsAdPaid(c)) return true;
        }
        return false;
    }
}

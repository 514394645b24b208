using System.Text;
using Balldrop.Protocol;
using Balldrop.Rules;

namespace Balldrop.Game;

/// <summary>
/// The open journal section. Commands are appended as they happen; consecutive commands of a
/// merging type share one segment, and the section's text is its segments joined with ",".
/// Closed segments and the running one live in one builder, so appending allocates nothing
/// once the builder has grown.
/// </summary>
public sealed class StateChange
{
    /// <summary>Type of the segment being built; '?' when none.</summary>
    public char currentChangeType = '?';
    /// <summary>The section's text so far: the closed segments and the running one.</summary>
    public readonly StringBuilder currentChangesBuilder;
    public readonly StateMachineShot mBeginShot;
    public readonly int mBeginIndex;
    /// <summary>
    /// Server seconds when the section was opened; moved back to the reading at which a ball was spent while
    /// the section was unsent, when an answer has set the server clock behind the opening since.
    /// </summary>
    public long mBeginTime;
    public StateMachineShot? mEndShot;
    /// <summary>Change index of the last command appended.</summary>
    public int mChangeIndex;
    /// <summary>Advertisement records by change index, filled in place.</summary>
    public readonly Dictionary<int, List<string>> mAds = new();

    private readonly IStateMachineHost mHost;

    /// <summary>Opens a section at <paramref name="snapshot"/>, numbering from its change index.</summary>
    /// <param name="builder">
    /// A builder to reuse (emptied here), so a long run of sections allocates no new buffer; the
    /// section it came from must already have been turned into a shot.
    /// </param>
    public StateChange(StateMachineShot snapshot, IStateMachineHost host, StringBuilder? builder = null)
    {
        mHost = host;
        mBeginShot = snapshot;
        mBeginIndex = mChangeIndex = snapshot.mChangeIndex;
        mBeginTime = host.GetServerTime();
        currentChangesBuilder = builder?.Clear() ?? new StringBuilder();
    }

    /// <summary>Appends one command; a null value is treated as empty.</summary>
    public void Push(char type, string? value)
    {
        Open(type);
        currentChangesBuilder.Append(value);
        mChangeIndex++;
    }

    /// <summary>Appends the command a rule wrote.</summary>
    public void Push(in RuleCommand command)
    {
        Open(command.Type);
        command.AppendValueTo(currentChangesBuilder);
        mChangeIndex++;
    }

    private void Open(char type) => JournalWriter.Begin(currentChangesBuilder, ref currentChangeType, type);

    /// <summary>Records the last rewarded video under the command just appended.</summary>
    public void AddAd()
    {
        mHost.GetLastAdRecord(out string networkId, out string networkName, out string ecpm, out string value);
        mAds[mChangeIndex] = new List<string>(4) { networkId, networkName, ecpm, value };
    }

    public int GetChangeIndex() => mChangeIndex;

    public bool HasChange() => mBeginIndex < mChangeIndex;

    public StateMachineShot GetBeginShot() => mBeginShot;

    /// <summary>Closes the section at <paramref name="endShot"/>.</summary>
    public void EndWithShot(StateMachineShot endShot)
    {
        mEndShot = endShot;
        currentChangeType = '?';
    }

    /// <summary>The section as a closed shot; it shares this section's advertisement map.</summary>
    public StateChangeShot SnapShot() => new()
    {
        mBeginShot = mBeginShot,
        mEndShot = mEndShot,
        mCommand = currentChangesBuilder.ToString(),
        mBeginIndex = mBeginIndex,
        mEndIndex = mChangeIndex,
        mBeginTime = mBeginTime,
        mAds = mAds,
    };
}

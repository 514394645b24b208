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

    public static bool IsMerge(char type) => JournalAlphabet.IsMerge(type);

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

    private void Push(char type, char value)
    {
        Open(type);
        currentChangesBuilder.Append(value);
        mChangeIndex++;
    }

    private void Push(char type, char value1, char value2)
    {
        Open(type);
        currentChangesBuilder.Append(value1).Append(value2);
        mChangeIndex++;
    }

    private void Push(char type, int number)
    {
        Open(type);
        currentChangesBuilder.Append(number);
        mChangeIndex++;
    }

    private void Open(char type)
    {
        if (type == currentChangeType && IsMerge(type))
            return;
        if (currentChangesBuilder.Length > 0)
            currentChangesBuilder.Append(',');
        currentChangesBuilder.Append(type);
        currentChangeType = type;
    }

    private static char Cell(int index) => IndexCodec.IndexToChar(index);

    public void HitAt(int index) => Push(JournalAlphabet.Hit, Cell(index));

    /// <summary>A hit under multiplier 2–5; any other multiplier writes nothing.</summary>
    public void HitAtMultiple(int index, decimal multiple)
    {
        if (multiple == 2m)
            Push(JournalAlphabet.HitDouble, Cell(index));
        else if (multiple == 3m)
            Push(JournalAlphabet.Multiplied, JournalAlphabet.MultipliedHit3, Cell(index));
        else if (multiple == 4m)
            Push(JournalAlphabet.Multiplied, JournalAlphabet.MultipliedHit4, Cell(index));
        else if (multiple == 5m)
            Push(JournalAlphabet.Multiplied, JournalAlphabet.MultipliedHit5, Cell(index));
    }

    public void KillAt(int index) => Push(JournalAlphabet.Kill, Cell(index));

    /// <summary>A kill under multiplier 2–5; any other multiplier writes nothing.</summary>
    public void KillAtMultiple(int index, decimal multiple)
    {
        if (multiple == 2m)
            Push(JournalAlphabet.KillDouble, Cell(index));
        else if (multiple == 3m)
            Push(JournalAlphabet.Multiplied, JournalAlphabet.MultipliedKill3, Cell(index));
        else if (multiple == 4m)
            Push(JournalAlphabet.Multiplied, JournalAlphabet.MultipliedKill4, Cell(index));
        else if (multiple == 5m)
            Push(JournalAlphabet.Multiplied, JournalAlphabet.MultipliedKill5, Cell(index));
    }

    public void FillAt(int index, int value) => Push(JournalAlphabet.Fill, Cell(index), StageCodec.ValueToChar(value));

    public void FillAtPartyTime(int index, int value) => Push(JournalAlphabet.FillPartyTime, Cell(index), StageCodec.ValueToChar(value));

    /// <summary>Pot <paramref name="index"/> (1-based) paid out and now shows <paramref name="newReward"/>.</summary>
    public void PotSkillCast(int index, char newReward)
    {
        Open(JournalAlphabet.PotCast);
        currentChangesBuilder.Append(index).Append(newReward);
        mChangeIndex++;
    }

    /// <summary>A ball was spent, <paramref name="remain"/> are left.</summary>
    public void CostBall(int remain) => Push(JournalAlphabet.CostBall, JournalAlphabet.BallsLeftChar(remain));

    /// <summary>1–30 balls added below the cap.</summary>
    public void AddBallNormal(int amount) => Push(JournalAlphabet.AddBall, JournalAlphabet.BallsAddedChar(amount));

    public void AddBallExtra(int amount) => Push(JournalAlphabet.AddBallExtra, amount);

    public void RecoverBall()
    {
        Push(JournalAlphabet.Event, JournalAlphabet.EventRecoverBall);
        AddAd();
    }

    /// <summary>Records the last rewarded video under the command just appended.</summary>
    public void AddAd()
    {
        mHost.GetLastAdRecord(out string networkId, out string networkName, out string ecpm, out string value);
        mAds[mChangeIndex] = new List<string>(4) { networkId, networkName, ecpm, value };
    }

    public void PotRegisterFruit(int index) => Push(JournalAlphabet.PotFruit, index);

    public void AllToToken(int index) => Push(JournalAlphabet.ToToken, Cell(index));

    public void AllToCoin(int index) => Push(JournalAlphabet.ToCoin, Cell(index));

    public void BallThroughSlots() => Push(JournalAlphabet.Event, JournalAlphabet.EventBallThroughSlots);

    public void CastSlots() => Push(JournalAlphabet.Event, JournalAlphabet.EventCastSlots);

    public void CastSlotsWithAd()
    {
        Push(JournalAlphabet.Event, JournalAlphabet.EventCastSlotsWithAd);
        AddAd();
    }

    public void CastSlotsSuper() => Push(JournalAlphabet.Event, JournalAlphabet.EventCastSlotsSuper);

    public void CastSlotsSuperWithAd()
    {
        Push(JournalAlphabet.Event, JournalAlphabet.EventCastSlotsSuperWithAd);
        AddAd();
    }

    public void SkillBegin()
    {
        Push(JournalAlphabet.Event, JournalAlphabet.EventSkillBegin);
        AddAd();
    }

    public void SkillEnd() => Push(JournalAlphabet.Event, JournalAlphabet.EventSkillEnd);

    public void SkillIgnored() => Push(JournalAlphabet.Event, JournalAlphabet.EventSkillIgnored);

    /// <summary>A fruit (index 1–25, decimal text) granted for an advertisement.</summary>
    public void AddFruitByAd(string order)
    {
        Push(JournalAlphabet.AdFruit, order);
        AddAd();
    }

    /// <summary>A multiplier bought with an advertisement.</summary>
    public void AdsMultiplicity()
    {
        Push(JournalAlphabet.Multiple, null);
        AddAd();
    }

    /// <summary>A free multiplier.</summary>
    public void Multiplicity() => Push(JournalAlphabet.Multiple, JournalAlphabet.MultipleFree);

    public void BalloonCreate() => Push(JournalAlphabet.Balloon, JournalAlphabet.BalloonCreate);

    public void BalloonCollision() => Push(JournalAlphabet.Balloon, JournalAlphabet.BalloonCollision);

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

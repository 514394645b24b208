using System.Reflection;
using Balldrop.Game;
using MyJsonData;

namespace Balldrop.Game.Tests;

/// <summary>
/// The reply shapes and the records they map onto name the same members: a member added to a reply record without a
/// bound in <see cref="ReplyShapes"/> fails here, so nothing the client applies slips past the check.
/// </summary>
public class ReplyShapeCoverageTests
{
    /// <summary>The record's members the shape gives no bound, and the shape's members the record lacks.</summary>
    static List<string> Gaps(ReplyShape shape, Type record)
    {
        // The envelope's members are inherited by some "data" records but are never part of their data.
        var fields = record.GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Where(f => f.DeclaringType != typeof(BaseResponce))
            .Select(f => f.Name).ToHashSet();
        var bounded = shape.Members.Select(m => m.Name).ToHashSet();
        return fields.Except(bounded).Select(f => record.Name + "." + f + " has no bound")
            .Concat(bounded.Except(fields).Select(m => record.Name + "." + m + " is bounded but no member of the record"))
            .Order().ToList();
    }

    [Fact]
    public void Every_member_of_every_reply_record_has_a_bound()
    {
        List<ReplyShape> shapes = ReplyShapes.All().ToList();
        var gaps = shapes.Where(s => s.Record != null).SelectMany(s => Gaps(s, s.Record!)).ToList();
        Assert.True(gaps.Count == 0, string.Join("\n", gaps));
        // Every record the replies map onto is reached: the applied replies and everything nested in them.
        var records = shapes.Select(s => s.Record).OfType<Type>().ToHashSet();
        foreach (Type t in new[] { typeof(LoginResponce), typeof(GameInfoData), typeof(BalanceData), typeof(SyncData), typeof(ECPMRewardResponce),
                     typeof(AdServeResponce), typeof(AdCompleteResponce), typeof(BalanceAfterData), typeof(HitConfg), typeof(SevenDaysTaskInfo), typeof(MissionData), typeof(ChargeInfo) })
            Assert.Contains(t, records);
    }

    /// <summary>A copy of the balances record with one member more, as a developer might add it.</summary>
    sealed class BalanceWithGems : BalanceData
    {
        public string? gems = null;
    }

    [Fact]
    public void A_member_added_to_a_reply_record_without_a_bound_fails()
    {
        Assert.Empty(Gaps(ReplyShapes.Balance, typeof(BalanceData)));
        Assert.Equal(["BalanceWithGems.gems has no bound"], Gaps(ReplyShapes.Balance, typeof(BalanceWithGems)));
        // A bound left behind for a member the record lost, or misspelt, is a gap too.
        var misspelt = new ReplyShape(typeof(BalanceData), ("money", ReplyBound.Money(1m)), ("chip", ReplyBound.Money(1m)));
        Assert.Equal(["BalanceData.chip is bounded but no member of the record", "BalanceData.chips has no bound"], Gaps(misspelt, typeof(BalanceData)));
    }
}

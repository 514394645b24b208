/*
 * Checks the replay of a client's command journal: what valid commands pay, which ones are
 * refused, and how advertisements, refills and play budgets bound them. Each row gives a setup
 * text, which State turns into a PlayerState, and a journal text, which Replay parses and applies
 * one command at a time until the first refusal. Run is the variant for journals that must be
 * accepted whole. The replayer changes the state it is handed, so tests read results both from
 * that state and from the replayer's totals.
 */
using Balldrop.Protocol;
using Balldrop.Rules;

namespace Balldrop.Server.Tests;

public class JournalReplayTests
{
    private const long Now = 1_800_000_000;

    /// <summary>
    /// Starts from a playable default and lets the space-separated words of the setup override
    /// single fields. A repeated word wins over the earlier one, and a word with no case below is
    /// ignored, so a new setup word needs its own case.
    /// </summary>
    private static PlayerState State(string setup)
    {
        // The stamp lies 18,000 seconds before Now, which leaves balls on the clock; the word
        // noballs moves it up to Now, so there are none to spend.
        var s = new PlayerState
        {
            BallLifeStamp = Now - 30 * 600, JarStage = "aaaa", JarFruitStage = "0000", JarReserve = "abcd", DailyOutput = 5,
            DailyBigDollar = 1, DailyBigCoin = 1, OpportunityAdBall = 30, SlotsCommonReserve = "a", SlotsAdReserve = "a",
        };
        foreach (string part in setup.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // A word such as "jarq=" yields an empty second part and so empties that queue. A word
            // without "=" has no second part, which is why noballs must not read kv[1].
            string[] kv = part.Split('=');
            switch (kv[0])
            {
                case "cell0": s.Stage[0] = int.Parse(kv[1]); break;
                case "thorn": s.ThornBreaksLeft = int.Parse(kv[1]); break;
                case "jar": s.JarStage = kv[1]; break;
                case "jarq": s.JarReserve = kv[1]; break;
                case "jarfruitq": s.JarFruitReserve = kv[1]; break;
                case "common": s.SlotsCommonReserve = kv[1]; break;
                case "ad": s.SlotsAdReserve = kv[1]; break;
                case "fix": s.FixSlots = int.Parse(kv[1]); break;
                case "super": s.SuperSlotsReserve = kv[1]; break;
                case "superspins": s.SuperSpinsLeft = int.Parse(kv[1]); break;
                case "fruit1": s.Fruit1Reserve = kv[1]; break;
                case "daily": s.DailyOutput = int.Parse(kv[1]); break;
                case "refills": s.OpportunityAdBall = int.Parse(kv[1]); break;
                case "noballs": s.BallLifeStamp = Now; break;
                case "contacts": s.ContactsLeft = int.Parse(kv[1]); break;
                case "money": s.MoneyLeft = decimal.Parse(kv[1]); break;
                case "chips": s.ChipsLeft = decimal.Parse(kv[1]); break;
                case "multiplied": s.MultipliedLeft = int.Parse(kv[1]); break;
                case "mult": s.DailyAdMultiple = int.Parse(kv[1]); break;
                case "draws": s.BoardDraws = int.Parse(kv[1]); break;
            }
        }
        return s;
    }

    private static readonly GameRules Rules = new(GameDesign.Rules);

    /// <summary>Replays <paramref name="commands"/> as the server does, every advertisement watched; the first refusal, if any.</summary>
    private static (JournalReplayer Replay, PlayerState State, string? Refusal) Replay(string setup, string commands, bool watched = true)
    {
        var state = State(setup);
        // Both times are Now, so no time passes during the replay, and the callback gives the same
        // answer for every advertisement view asked about.
        var replay = new JournalReplayer(Rules, state, Now, Now, _ => watched);
        foreach (var c in JournalParser.Parse(commands, 0))
        {
            // Stops here because a refused command may already have changed the state, so nothing
            // applied after it would mean much.
            if (replay.Apply(c) is { } refusal) return (replay, state, refusal);
        }
        return (replay, state, null);
    }

    private static (JournalReplayer Replay, PlayerState State) Run(string setup, string commands)
    {
        var (replay, state, refusal) = Replay(setup, commands);
        Assert.Null(refusal);
        return (replay, state);
    }

    /// <summary>
    /// One plain hit on value 5 is worth 10 chips: after la, 4a pays 20, and after two multipliers
    /// kaa pays 30. 5a clears a whole brick, so value 3 pays 3 x 10 = 30, and 6a doubles that to
    /// 60. Value 70 pays 0.05 for one hit and 0.25 when cleared. In "31a" a ball lands in pot 1 and
    /// the pot then shows a, the front of the jar queue. After the g spin, "cab" converts cells a
    /// and b, leaving 47 of 49 targets.
    /// </summary>
    [Theory]
    [InlineData("cell0=5", "la,4a", "0", "20", "cell0=4")]
    [InlineData("cell0=5", "l,la,kaa", "0", "30", "cell0=4")]
    [InlineData("cell0=3", "5a", "0", "30", "cell0=0")]
    [InlineData("cell0=3", "la,6a", "0", "60", "cell0=0")]
    [InlineData("cell0=70", "5a", "0.25", "0", "cell0=0")]
    [InlineData("cell0=70", "1a", "0.05", "0", "cell0=69")]
    [InlineData("cell0=52", "1a", "0", "50", "cell0=0")]
    [InlineData("cell0=7 thorn=1", "1a", "0", "2", "cell0=0")]
    [InlineData("cell0=51", "1a", "0", "0", "cell0=50")]
    [InlineData("jar=faaa jarfruitq=c", "a1,31a", "0", "0", "fruit2=1 jar=aaaa")]
    [InlineData("jar=caaa", "31a", "0", "200", "jar=aaaa")]
    [InlineData("jar=aaaa", "32a", "0.03125", "0", "jar=aaaa")]
    [InlineData("fix=1 common=da ad=a fruit1=c", "fe,fe", "0.125", "0", "fix=0 fruit2=1")]
    [InlineData("super=dd fruit1=ab superspins=1", "fi", "0", "0", "fruit0=1 fruit1=1")]
    [InlineData("common=g", "fd,cab", "0", "0", "targets=47")]
    // Draw 253 of the seed-0 sequence puts a coin brick into cell 0 of an empty board.
    [InlineData("daily=1 draws=253", "2a6", "0", "0", "daily=0")]
    public void Valid_commands_pay_and_change_the_state_like_the_client(string setup, string commands, string money, string chips, string expect)
    {
        var (replay, s) = Run(setup, commands);
        Assert.Equal(decimal.Parse(money), replay.Money);
        Assert.Equal(decimal.Parse(chips), replay.Chips);
        foreach (string part in expect.Split(' '))
        {
            string[] kv = part.Split('=');
            // The jar is compared as text, so its value must not be parsed as a number.
            int v = kv[0] == "jar" ? 0 : int.Parse(kv[1]);
            switch (kv[0])
            {
                case "cell0": Assert.Equal(v, s.Stage[0]); break;
                case "jar": Assert.Equal(kv[1], s.JarStage); break;
                case "fix": Assert.Equal(v, s.FixSlots); break;
                // The targets are a bit mask with one bit per cell, so the expected number is its
                // count of set bits.
                case "targets": Assert.Equal(v, System.Numerics.BitOperations.PopCount(s.CoinTargets)); break;
                case "daily": Assert.Equal(v, s.DailyOutput); break;
                // Takes words like fruit2: cutting off the first five characters leaves the index
                // into Fruit.
                default: Assert.Equal(v, s.Fruit[int.Parse(kv[0][5..])]); break;
            }
        }
    }

    /// <summary>
    /// Many rows are a valid row with one condition removed. 4a lacks a multiplier, and kaa claims
    /// three times after only one was taken. 31b names a jar entry that is not at the front of the
    /// queue, and "jar=faaa" lacks the a1 that must settle the fruit first. The brick 2a6 needs
    /// both draw 253 and something left of the daily output.
    /// </summary>
    [Theory]
    [InlineData("cell0=5", "4a")]
    [InlineData("cell0=5", "la,kaa")]
    [InlineData("cell0=56", "la,4a")]
    [InlineData("cell0=0", "1a")]
    [InlineData("cell0=0", "5a")]
    [InlineData("cell0=7", "1a")]
    [InlineData("cell0=7 thorn=1", "1a,1a")]
    [InlineData("jar=faaa", "31a")]
    [InlineData("jar=aaaa", "31b")]
    [InlineData("jarq=", "31a")]
    [InlineData("", "a1")]
    [InlineData("", "a5")]
    [InlineData("common=", "fd")]
    [InlineData("ad=", "fe")]
    [InlineData("common=d fruit1=", "fd")]
    [InlineData("super=d", "fi")]
    [InlineData("", "fh")]
    [InlineData("", "ca")]
    [InlineData("daily=0 draws=253", "2a6")]
    [InlineData("daily=-100 draws=253", "2a6")]
    [InlineData("daily=1", "2a6")]
    [InlineData("daily=1 draws=253", "2a6,2a6")]
    [InlineData("", "2aa")]
    [InlineData("refills=0", "dD,fa")]
    [InlineData("noballs", "9b")]
    public void Impossible_commands_are_refused(string setup, string commands)
    {
        // A refusal of any command satisfies this, so leading ones such as la rely on the accepted
        // rows above to show that they are valid themselves.
        Assert.NotNull(Replay(setup, commands).Refusal);
    }

    /// <summary>
    /// The multiplier l is listed but la is not, since la is the free one and needs no view.
    /// </summary>
    [Theory]
    [InlineData("dD,fa")]
    [InlineData("fe")]
    [InlineData("ff")]
    [InlineData("fj")]
    [InlineData("j3")]
    [InlineData("l")]
    public void Commands_an_advertisement_pays_for_need_a_rewarded_view(string commands)
    {
        var (_, s, refusal) = Replay("super=aa", commands, watched: false);
        // Matching the message keeps a refusal for another reason, such as an empty queue, from
        // passing.
        Assert.Contains("rewarded view", refusal);
        Assert.Equal(0, s.Fruit[2]);
    }

    /// <summary>
    /// A refill pays more balls as fewer refills remain: with 30 left it covers dD exactly, so one
    /// extra ball from e1 stays unpaid, while with 25 left it covers dD and the five of e5. Without
    /// fa nothing is paid, and all seven of e7 stay open.
    /// </summary>
    [Theory]
    [InlineData(30, "dD,fa", 0)]
    [InlineData(25, "dD,e5,fa", 0)]
    [InlineData(30, "dD,e1,fa", 1)]
    [InlineData(30, "e7", 7)]
    public void Balls_granted_are_matched_against_the_refills_that_pay_them(int refills, string commands, int unpaid)
    {
        var (replay, s) = Run($"refills={refills}", commands);
        Assert.Equal(unpaid, replay.UnpaidBalls);
        // Only fa uses up a refill, so the e7 row must leave the count untouched.
        Assert.Equal(refills - (commands.Contains("fa") ? 1 : 0), s.OpportunityAdBall);
    }

    /// <summary>
    /// Each budget fails on the hit that passes it. With chips=15 the first hit takes 10 and the
    /// second would need 20 in all. With contacts=0 a hit is accepted only because 9E spends a ball
    /// first, and la likewise brings the running time that the two hits of 4aa use.
    /// </summary>
    [Theory]
    // Contacts and pay come only from the balls spent: each ball brings its share, the budget holds 40 balls' worth.
    [InlineData("cell0=5 contacts=1", "1aa", "contacts")]
    [InlineData("cell0=5 contacts=0", "9E,1a", null)]
    [InlineData("cell0=6 money=0", "1a", "cash")]
    [InlineData("cell0=6 money=0", "9E,1a", null)]
    [InlineData("cell0=5 chips=15", "1aa", "tokens")]
    // Hits under a multiplier are bounded by the running time of the multipliers taken.
    [InlineData("cell0=5 mult=1 multiplied=1", "4aa", "multiplied")]
    [InlineData("cell0=5 mult=0 multiplied=0", "la,4aa", null)]
    public void Contacts_and_pay_stay_within_what_the_balls_and_multipliers_allow(string setup, string commands, string? refused)
    {
        var (replay, _, refusal) = Replay(setup, commands);
        if (refused == null)
        {
            Assert.Null(refusal);
            return;
        }
        Assert.Contains(refused, refusal);
        // The flag tells a budget that ran out from a command the rules themselves forbid, so the
        // message alone is not enough.
        Assert.True(replay.BeyondBounds);
    }
}

using Balldrop.Game;
using Balldrop.Protocol;
using Balldrop.Server;

namespace Balldrop.Rules.Tests;

/// <summary>
/// A short text that sets up a server state ("cell3=56 jar=faaa daily=0") or plays on the client's state
/// machine ("hit 3; pot 1; slot"), so that a table row reads as the case it is. Cells are server cells.
/// "free=N" leaves the first N cells empty and fills the rest with coin bricks; "day" and "coin" are the
/// login day and confirmed balance the client shows (see <see cref="SetupHost"/>).
/// </summary>
public static class Script
{
    /// <summary>
    /// Sets up a player in play: the budget of the balls spent before is full, ten balls are in play (none of them
    /// still above the slot machine), and the balls spent and tokens won before owe three balloons, a split ball and a
    /// small bomb, unless the setup says otherwise.
    /// </summary>
    public static void Setup(PlayerState s, string setup)
    {
        (s.ContactsLeft, s.MoneyLeft, s.ChipsLeft, s.MultipliedLeft) = (PlayBounds.ContactsFull, PlayBounds.MoneyFull, PlayBounds.ChipsFull, PlayBounds.MultipliedPerMultiplier);
        (s.BallsInPlay, s.BallsUnpassed, s.SpinsOwed) = (10, 0, 0);
        (s.BalloonsDue, s.SplitBallsDue, s.SmallBombsDue) = (SpecialRules.MaxBalloons, 1, 1);
        foreach (string part in setup.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            string[] kv = part.Split('=');
            string key = kv[0], value = kv[1];
            int n = int.TryParse(value, out int v) ? v : 0;
            if (key is "day" or "coin") continue;
            if (key.StartsWith("cell", StringComparison.Ordinal))
            {
                s.Stage[int.Parse(key[4..])] = n;
                continue;
            }
            switch (key)
            {
                case "jar": s.JarStage = value; break;
                case "jarq": s.JarReserve = value; break;
                case "jarfruit": s.JarFruitStage = value; break;
                case "jarfruitq": s.JarFruitReserve = value; break;
                case "common": s.SlotsCommonReserve = value; break;
                case "ad": s.SlotsAdReserve = value; break;
                case "fix": s.FixSlots = n; break;
                case "super": s.SuperSlotsReserve = value; break;
                case "fruit1": s.Fruit1Reserve = value; break;
                case "fruit2": s.Fruit2Reserve = value; break;
                case "skillq": s.SkillReserve = value; break;
                case "daily": s.DailyOutput = n; break;
                case "bigdollar": s.DailyBigDollar = n; break;
                case "bigcoin": s.DailyBigCoin = n; break;
                case "boom": s.DailyBoom = n; break;
                case "split": s.DailySplitBall = n; break;
                case "refills": s.OpportunityAdBall = n; break;
                case "mult": s.DailyAdMultiple = n; break;
                case "balloons": s.BalloonNum = n; break;
                case "party": s.PartyFillsLeft = n; break;
                case "meter": s.PartyMeter = n; break;
                case "starts": s.PartyStarts = n; break;
                case "superspins": s.SuperSpinsLeft = n; break;
                case "slots": s.TotalSlotsCommon = n; break;
                case "extra": s.BallExtra = n; break;
                case "clock": s.BallLifeStamp = BothSides.Now - (long)n * BallClock.Cd; break;
                case "free":
                    for (int c = 0; c < BoardLayout.Cells; c++) s.Stage[c] = c < n ? StageCodec.Empty : StageCodec.Coin;
                    break;
                case "obstacles":
                    for (int c = 0; c < n; c++) s.Stage[BoardLayout.Cells - 1 - c] = StageCodec.Obstacle;
                    break;
                case "tokens":
                    for (int c = 0, left = n; c < BoardLayout.Cells && left > 0; c++)
                    {
                        if (s.Stage[c] is StageCodec.Empty or StageCodec.Obstacle) continue;
                        s.Stage[c] = StageCodec.TokenFull;
                        left--;
                    }
                    break;
                case "draws": s.BoardDraws = n; break;
                case "inplay": s.BallsInPlay = n; break;
                case "unpassed": s.BallsUnpassed = n; break;
                case "spins": s.SpinsOwed = n; break;
                case "spent": s.BallsSpent = n; break;
                case "balloonsdue": s.BalloonsDue = n; break;
                case "splitdue": s.SplitBallsDue = n; break;
                case "bombtokens": s.SmallBombTokens = n; break;
                case "bombdue": s.SmallBombsDue = n; break;
                case "superbags": s.OpportunitySpecialRedBag = n; break;
                default: throw new ArgumentException("unknown setup " + key);
            }
        }
    }

    /// <summary>The login day and confirmed balance of a setup text.</summary>
    public static void SetupHost(BothSides game, string setup)
    {
        foreach (string part in setup.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            string[] kv = part.Split('=');
            if (kv[0] == "day") game.LoginDay = int.Parse(kv[1]);
            if (kv[0] == "coin") game.ConfirmedCoin = decimal.Parse(kv[1], System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    public static void Play(BothSides game, string actions)
    {
        foreach (string action in actions.Split(';', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            string[] a = action.Split(' ');
            // "@KIND" names the cell where an item of that kind stands on the client's board.
            int Arg(int i) => a[i][0] == '@' ? CellOf(game, Kind(a[i][1..])) : int.Parse(a[i]);
            if (a[0] == "special") Play(game, a[0], 0, Kind(a[1]));
            else Play(game, a[0], a.Length > 1 ? Arg(1) : 0, a.Length > 2 ? Kind(a[2]) : 0);
        }
    }

    /// <summary>One move on the client; <paramref name="a"/> is a server cell, a pot, an amount or a fruit.</summary>
    public static void Play(BothSides game, string verb, int a, int b)
    {
        var m = game.Client;
        var (x, y) = Position(a);
        switch (verb)
        {
            case "hit": m.HitAt(BoardLayout.SceneIndex(x, y)); break;
            case "kill": m.KillAt(BoardLayout.SceneIndex(x, y)); break;
            case "fill": m.FillAt(x, y, b); break;
            case "totoken":
                // What the board does for a to-token result: obstacles become token bricks, then every token brick is restored.
                for (int c = 0; c < BoardLayout.Cells; c++)
                {
                    var (ox, oy) = Position(c);
                    if (m.mDesktopStage[c] == StageCodec.Obstacle) m.FillAt(ox, oy, (int)RewardTag.TOKEN);
                }
                for (int c = 0; c < BoardLayout.Cells; c++)
                {
                    var (tx, ty) = Position(c);
                    if (m.mDesktopStage[c] is >= 1 and <= StageCodec.TokenFull) m.AllToToken(tx, ty);
                }
                break;
            case "refill":
                if (m.NextRefill(out int index, out int kind)) m.FillAt(BoardLayout.RowOf(index), BoardLayout.ColumnOf(index), kind);
                break;
            case "party": m.FillAtPartyTime(x, y, b); break;
            // What the board does: a special item on the cell the draw chose, party time's next item, a pop coin's trails.
            case "special":
                int cell = m.NextSpecialCell(b);
                if (cell >= 0) m.FillAt(BoardLayout.RowOf(cell), BoardLayout.ColumnOf(cell), b);
                break;
            case "partyfill":
                if (m.NextPartyFill(out int partyCell, out int partyKind)) m.FillAtPartyTime(BoardLayout.RowOf(partyCell), BoardLayout.ColumnOf(partyCell), partyKind);
                break;
            case "poptargets":
                var targets = new List<int>();
                m.PopTargets(targets);
                foreach (int t in targets) m.AllToCoin(BoardLayout.RowOf(t), BoardLayout.ColumnOf(t));
                break;
            // What the board does as it shows a result that pays coin bricks: each cell the rules picked turns.
            case "cointargets":
                var picked = new List<int>();
                m.CoinTargets(picked);
                foreach (int t in picked) m.AllToCoin(BoardLayout.RowOf(t), BoardLayout.ColumnOf(t));
                break;
            case "token": m.AllToToken(x, y); break;
            case "coin": m.AllToCoin(x, y); break;
            case "custom": m.CustomTo(x, y, b); break;
            case "cost": if (m.GetBallCount() > 0) m.CostBall(); break;
            case "add": m.AddBall(a); break;
            case "recover": m.RecoverBall(a); break;
            case "fruit": m.PotRegisterFruit(a); break;
            case "pot": m.PotSkillCast(a); break;
            case "slot": m.SlotsCast(); break;
            case "slotad": m.SlotsCastWithAd(); break;
            case "super": m.SlotsSuperCast(); break;
            case "superad": m.SlotsSuperCastWithAd(); break;
            case "skill": m.SkillBegin(); break;
            case "skillend": m.SkillEnd(); break;
            case "skillno": m.SkillIgnored(); break;
            case "multi": m.MultipleFree(); break;
            case "multiad": m.MultipleAds(); break;
            case "timer": game.Multiple = a == 0 ? 60 : 0; break;
            case "balloon": m.BalloonCreate(); break;
            case "pop": m.BalloonCollision(); break;
            case "adfruit": m.AdAddFruit(a); break;
            case "through": m.BallThroughSlots(); break;
            // Party time has no command of its own yet: the row opens it on the server with its setup, here on the client.
            case "partytime": m.mMachine.mRules.PartyFillsLeft = a; break;
            default: throw new ArgumentException("unknown move " + verb);
        }
    }

    /// <summary>Board row and column of server cell <paramref name="cell"/>.</summary>
    public static (int X, int Y) Position(int cell)
    {
        for (int x = 0; x < 7; x++)
        {
            for (int y = 0; y < 8; y++)
            {
                if (BoardLayout.CellAt(x, y) == cell) return (x, y);
            }
        }
        return (0, 0);
    }

    private static int CellOf(BothSides game, int kind)
    {
        for (int c = 0; c < BoardLayout.Cells; c++)
        {
            int v = game.Client.mDesktopStage[c];
            if (v != StageCodec.Empty && CellRules.Decode(v).Kind == kind) return c;
        }
        throw new ArgumentException("no item of kind " + kind);
    }

    private static int Kind(string name) => (int)Enum.Parse<RewardTag>(name);
}

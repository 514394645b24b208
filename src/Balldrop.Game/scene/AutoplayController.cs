using System.Globalization;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Balldrop.Engine;
using Balldrop.Protocol;

namespace Balldrop.Game;

/// <summary>
/// Plays the board by itself: once the board is laid out it drops <see cref="BallCount"/> paid balls at seeded
/// random x positions, the next one when the previous has left the board (never two within 0.5 s of game
/// time), lets the board settle, syncs, reads the balances back from the server and writes a JSON report.
/// Everything that steers play runs on game time, so a seed replays the same journal.
/// </summary>
public class AutoplayController : Component
{
    const float MinInterval = 0.5f;
    const float SettleTime = 2f;
    const double LoginTimeout = 60;
    const double SyncTimeout = 30;
    // Wall-clock limits of the phases that steer by game time, which stops while a dialog pauses the game.
    const double DropTimeout = 30;
    const double SettleTimeout = 60;

    public int BallCount;
    public int Seed;
    public string? ReportPath;
    /// <summary>Whether the run also visits the reward screens (<see cref="AutoplayScreens"/>).</summary>
    public bool VisitScreens;
    /// <summary>Called once when the run is over, with true on success.</summary>
    public Action<bool>? Finished;

    enum Phase { WaitBoard, Dropping, Settling, Syncing, ReadingBack, Done }

    Phase mPhase = Phase.WaitBoard;
    Random mDrops = new(0);
    int mDropped;
    double mLastDrop;
    double mPhaseStart;
    double mWallPhaseStart;
    // Timeouts count wall-clock time: the headless clock runs as fast as frames go, while the server does not.
    readonly System.Diagnostics.Stopwatch mWall = System.Diagnostics.Stopwatch.StartNew();
    string? mError;
    decimal mServerMoney;
    decimal mServerChips;
    int mSyncsSent;
    int mSyncsAcknowledged;
    bool mStopped;
    APIRequest? mTrackedSync;
    readonly SortedDictionary<int, string> mSections = new();
    AutoplayOfferController? mOffers;

    public int Dropped => mDropped;

    public override void Start()
    {
        mDrops = new Random(Seed);
        mOffers = Node.GetComponent<AutoplayOfferController>() ?? Node.AddComponent<AutoplayOfferController>();
        mOffers.VisitScreens = VisitScreens;
        GameCanvasController.Current()?.SetRandomSeed(Seed);
        mPhaseStart = mWall.Elapsed.TotalSeconds;
        mWallPhaseStart = mPhaseStart;
    }

    public override void LateUpdate()
    {
        TrackSyncs();
        // Nothing presses the dialog's "重试" here: a lost connection ends the run with the failed request's reason.
        if (LoginManager.Instance?.LostConnectFailure is { } failure)
        {
            Fail("a request failed and the lost-connection dialog opened: " + failure);
            return;
        }
        var board = GameCanvasController.Current();
        switch (mPhase)
        {
            case Phase.WaitBoard:
                if (board != null && board.initCompleted && GameCanvasController.Machine != null)
                {
                    // The first ball waits a second of game time, so the refill has stocked the board. The play timers
                    // start with play, from the seed, so the special items come at the same drops on every run.
                    board.ResetMovePot();
                    PlayerManager.Shared().InitPlayTimers(new Random(Seed));
                    Enter(Phase.Dropping);
                    mLastDrop = Clock.Time + 1.0 - MinInterval;
                }
                else if (mWall.Elapsed.TotalSeconds - mPhaseStart > LoginTimeout)
                {
                    Fail("the board was not ready within " + LoginTimeout + " s (login or configuration failed)");
                }
                break;
            case Phase.Dropping:
                // Party time and the slot machines keep balls of their own in play; the drop limit counts from their end.
                if (board != null && board.IsBoardEventRunning()) mWallPhaseStart = mWall.Elapsed.TotalSeconds;
                if (WallSeconds > DropTimeout) Fail("no ball could be dropped for " + DropTimeout + " s after " + mDropped + " drops" + Paused());
                else if (board != null) Drop(board);
                break;
            case Phase.Settling:
                if (WallSeconds > SettleTimeout) Fail("the board did not settle within " + SettleTimeout + " s" + Paused());
                if (board == null || mPhase == Phase.Done || OfferShowing(board, startOffers: false)) break;
                // Party time and the slot machines drop balls of their own; the board settles once they are over, and
                // the wall-clock limit counts from then, as a window run plays them out in real time.
                if (board.IsBoardEventRunning())
                {
                    mPhaseStart = Clock.Time;
                    mWallPhaseStart = mWall.Elapsed.TotalSeconds;
                }
                else if (board.GetBallsInPlay() > 0) mPhaseStart = Clock.Time;
                else if (Clock.Time - mPhaseStart >= SettleTime) StartFinalSync();
                break;
            case Phase.Syncing:
                if (mWall.Elapsed.TotalSeconds - mPhaseStart > SyncTimeout) Fail("the final sync was not acknowledged");
                else if (PlayerManager.Shared().syncRequest != null) break;
                else if (GameCanvasController.Machine?.mStateChange.HasChange() == true) PlayerManager.Shared().SyncStateToServer(null);
                else if (GameCanvasController.Machine?.mLastChanges.Count == 0) ReadBack();
                break;
            case Phase.ReadingBack:
                if (mWall.Elapsed.TotalSeconds - mPhaseStart > SyncTimeout) Fail("the server balances could not be read back");
                break;
        }
        // A sync sent above may be answered before the next frame's update.
        TrackSyncs();
    }

    void Enter(Phase phase)
    {
        mPhase = phase;
        mWallPhaseStart = mWall.Elapsed.TotalSeconds;
        mPhaseStart = phase is Phase.Settling ? Clock.Time : mWallPhaseStart;
    }

    // Wall-clock seconds since the phase began (for dropping: since the last drop).
    double WallSeconds => mWall.Elapsed.TotalSeconds - mWallPhaseStart;

    string Paused() => Clock.TimeScale == 0f ? " (game time is stopped)" : "";

    void Drop(GameCanvasController board)
    {
        double now = Clock.Time;
        if (mDropped >= BallCount)
        {
            Enter(Phase.Settling);
            return;
        }
        // The first ball drops before any offer is taken, as a player's first tap does.
        if (OfferShowing(board, startOffers: mDropped > 0)) return;
        if (now - mLastDrop < MinInterval) return;
        if (board.GetBallsInPlay() > 0) return;
        // A refused sync logs in again: play waits for the state the server holds.
        if (GameCanvasController.Machine is not { } machine) return;
        if (machine.GetBallCount() <= 0)
        {
            Fail("no balls left after " + mDropped + " drops");
            return;
        }
        float x = mDrops.Next(-480, 481);
        // Played like a tap: the first one dismisses the first-play guide, and each restarts the interstitial's idle timer.
        if (board.bShowBallGuide) board.HideBallGuide();
        GameSceneController.mShow_inters_time = now;
        board.StartGame(new Vector2(x, 0f));
        mDropped++;
        mLastDrop = now;
        mWallPhaseStart = mWall.Elapsed.TotalSeconds;
    }

    // An ad offer on screen (or its video) is answered before play goes on.
    bool OfferShowing(GameCanvasController board, bool startOffers) =>
        mOffers != null && GameCanvasController.Machine is { } machine && mOffers.Busy(board, machine, startOffers);

    // The sync itself is sent by the next frame's check, which also sends whatever the board changed meanwhile.
    void StartFinalSync() => Enter(Phase.Syncing);

    // Every closed section is on its way to the server (or already there); keep each one's commands by its first index.
    void TrackSyncs()
    {
        var machine = GameCanvasController.Machine;
        if (machine == null) return;
        foreach (var shot in machine.mLastChanges)
            mSections.TryAdd(shot.mBeginIndex, shot.mCommand);
        var request = PlayerManager.Shared().syncRequest;
        if (request == mTrackedSync) return;
        mTrackedSync = request;
        if (request == null) return;
        mSyncsSent++;
        // Counted by the sync's own answer: an ad reward's state also posts the merge message, but is no sync.
        request.AddSuccessedHandler(_ => mSyncsAcknowledged++);
    }

    void ReadBack()
    {
        Enter(Phase.ReadingBack);
        var request = APIManager.Shared().CreateRequest("user/auto_login", "post").SetRetryTime(0);
        APIManager.Shared().AddLoginParams(request);
        request.AddSuccessedHandler(data =>
        {
            var balance = data?["balance"];
            if (!decimal.TryParse(JsonTool.GetString(balance, "money", ""), NumberStyles.Number, CultureInfo.InvariantCulture, out mServerMoney) ||
                !decimal.TryParse(JsonTool.GetString(balance, "chips", ""), NumberStyles.Number, CultureInfo.InvariantCulture, out mServerChips))
            {
                Fail("the server's login reply carried no readable balance");
                return;
            }
            var player = PlayerManager.Shared();
            // The screens pay through the server's answers only, so the client's balances must be the server's.
            if (VisitScreens && (player.GetPlayerCoin() != mServerMoney || player.GetPlayerToken() != mServerChips))
            {
                Fail("the client's balances (" + player.GetPlayerCoin() + ", " + player.GetPlayerToken() + ") differ from the server's ("
                    + mServerMoney + ", " + mServerChips + ")");
                return;
            }
            Complete();
        });
        request.AddFailedHandler((code, content, msg) => Fail("reading the balances back failed: " + code + " " + msg));
        request.Send(10, false);
    }

    void Fail(string error)
    {
        if (mPhase == Phase.Done) return;
        mError = error;
        Complete();
    }

    void Complete()
    {
        mPhase = Phase.Done;
        bool ok = mError == null;
        if (!WriteReport()) ok = false;
        if (mError != null) DebugLog.LogError(">>>>>自动游戏失败: " + mError);
        Finished?.Invoke(ok);
    }

    /// <summary>A run ended from outside (Ctrl+C, the window closed) still reports what it played up to the quit.</summary>
    public override void OnApplicationQuit()
    {
        if (mPhase == Phase.Done) return;
        mStopped = true;
        WriteReport();
    }

    bool WriteReport()
    {
        if (ReportPath == null) return true;
        JsonObject report;
        try
        {
            report = BuildReport();
        }
        catch (Exception e)
        {
            // Whatever fails while the run is summed up, the run still ends and says why.
            mError ??= "the report could not be built: " + e.GetType().Name + ": " + e.Message;
            EngineLog.Error(">>>>>自动游戏报告无法生成: " + e);
            return false;
        }
        try
        {
            File.WriteAllText(ReportPath, report.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            mError ??= "the report could not be written: " + e.Message;
            EngineLog.Error(">>>>>自动游戏报告无法写入: " + e.Message);
            return false;
        }
    }

    public string? Error => mError;

    /// <summary>The journal sent this run as one text, merged across sections, and its commands.</summary>
    public (string Text, List<JournalCommand> Commands) SentJournal() => JoinSections(mSections);

    /// <summary>
    /// Sections (by first change index) joined into the text one section holding all their commands would have:
    /// where to cut the journal depends on when syncs happened, which is not part of play.
    /// </summary>
    public static (string Text, List<JournalCommand> Commands) JoinSections(SortedDictionary<int, string> sections)
    {
        var commands = new List<JournalCommand>();
        foreach (var (begin, text) in sections)
            commands.AddRange(JournalParser.Parse(text, begin));
        var sb = new StringBuilder();
        char current = '?';
        foreach (var c in commands)
        {
            if (c.Type != current || !JournalAlphabet.IsMerge(c.Type))
            {
                if (sb.Length > 0) sb.Append(',');
                sb.Append(c.Type);
                current = c.Type;
            }
            sb.Append(c.Value);
        }
        return (sb.ToString(), commands);
    }

    static readonly string[] SpecialKinds = ["", "", "", "", "bag_token", "bag_coin", "pop_coin", "small_bomb", "split_ball", "thorn_ball", "bag_super"];

    /// <summary>Special items placed during the run and broken, by kind.</summary>
    static JsonObject Specials(GameCanvasController board)
    {
        var specials = new JsonObject();
        for (int tag = 4; tag < SpecialKinds.Length; tag++)
            specials[SpecialKinds[tag]] = new JsonObject { ["spawned"] = board.mSpecialSpawned[tag], ["broken"] = board.mSpecialBroken[tag] };
        return specials;
    }

    static JsonObject SlotsReport(int spins, int superSpins)
    {
        var results = new JsonObject();
        if (GameCanvasController.Current() is { } board)
            foreach (var (kind, n) in board.mSlotsTally.Results) results[kind] = n;
        return new JsonObject { ["spins"] = spins, ["super_spins"] = superSpins, ["results"] = results };
    }

    public JsonObject BuildReport()
    {
        var (text, commands) = SentJournal();
        int hits = 0, kills = 0, pots = 0, spins = 0, superSpins = 0;
        foreach (var c in commands)
        {
            switch (c.Type)
            {
                case '1' or '4': hits++; break;
                case '5' or '6': kills++; break;
                case '3': pots++; break;
                case 'f' when c.Value is "d" or "e": spins++; break;
                case 'f' when c.Value is "i" or "j": superSpins++; break;
                case 'k': if (c.Value.Length > 0 && c.Value[0] <= 'c') hits++; else kills++; break;
            }
        }
        var player = PlayerManager.Shared();
        var report = new JsonObject
        {
            ["frames"] = Clock.FrameCount,
            ["balls_dropped"] = mDropped,
            ["hits"] = hits,
            ["kills"] = kills,
            ["pot_payouts"] = pots,
            ["slots"] = SlotsReport(spins, superSpins),
            ["party_times"] = GameCanvasController.Current()?.mSlotsTally.PartyTimes ?? 0,
            ["journal_commands"] = commands.Count,
            ["journal_sha256"] = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text))),
            ["syncs_sent"] = mSyncsSent,
            ["syncs_acknowledged"] = mSyncsAcknowledged,
            ["client"] = new JsonObject
            {
                ["money"] = player.GetPlayerCoin().ToString(CultureInfo.InvariantCulture),
                ["chips"] = player.GetPlayerToken().ToString(CultureInfo.InvariantCulture),
                ["balls"] = player.GetPlayerBall(),
            },
        };
        int adPaid = 0;
        foreach (var c in commands)
            if (Balldrop.Rules.JournalReplayer.IsAdPaid(c)) adPaid++;
        var ads = AdsManager.Shared();
        report["ads"] = new JsonObject
        {
            ["rewarded"] = ads.RewardedCount,
            ["interstitial"] = ads.IntersCount,
            ["paid"] = adPaid + ads.ServerRewardCount,
        };
        // A stopped run never read the server's balances back.
        if (mStopped) report["stopped"] = true;
        else
            report["server"] = new JsonObject
            {
                ["money"] = mServerMoney.ToString(CultureInfo.InvariantCulture),
                ["chips"] = mServerChips.ToString(CultureInfo.InvariantCulture),
            };
        if (GameCanvasController.Current() is { } board) report["specials"] = Specials(board);
        if (VisitScreens && mOffers != null) report["screens"] = mOffers.Screens.Report();
        if (mError != null) report["error"] = mError;
        return report;
    }
}

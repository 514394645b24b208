/*
 * Runs the game on the main thread while a second thread only queues lines from standard input.
 * After each frame the loop takes the waiting commands, applies them and writes a status snapshot
 * for each, so game state is changed between frames and not by the reader. Replies keep the order
 * of the commands. The loop ends when a quit has been requested, by command or by the end of the
 * input, and then shuts down and gives open requests a short time to finish.
 */
using System.Collections.Concurrent;
using System.Text.Json.Nodes;
using Balldrop.Engine;
using Balldrop.Game;
using Balldrop.Rules;

namespace Balldrop.EndToEnd.Tests;

/// <summary>
/// The headless client in the child process. It runs the real start-up flow frame by frame and takes one
/// command per line on standard input, answering each with one JSON line on standard output.
/// </summary>
public static class ClientHost
{
    public static int Run(string[] args)
    {
        string server = Option(args, "--server")!;
        string key = Option(args, "--auth-key")!;
        string data = Option(args, "--data")!;

        // Standard output carries the command replies only.
        EngineLog.Sink = (level, message) => Console.Error.WriteLine(message);
        var scene = new Scene();
        var backend = new HeadlessBackend();
        var loop = new GameLoop(scene, backend);
        LoginManager login = GameStartTool.Start(scene, data, server, key);

        var commands = new BlockingCollection<string>();
        var reader = new Thread(() =>
        {
            // Blocks until a line arrives, which is why it has its own thread; as a background
            // thread it cannot keep the process alive once Run returns.
            string? line;
            while ((line = Console.In.ReadLine()) != null) commands.Add(line);
            // End of input counts as a quit, so the client stops when the parent closes the pipe.
            commands.Add("quit");
        }) { IsBackground = true };
        reader.Start();

        var targets = new JsonArray();
        // The starting value is not recorded, only later changes as seen after a frame. Going from
        // 0 through 1, 1 and 3 on successive frames gives [1, 3]; two changes within one frame
        // leave only the last.
        int lastTarget = login.fillCount;
        while (!loop.QuitRequested)
        {
            loop.RunFrame();
            if (login.fillCount != lastTarget)
            {
                lastTarget = login.fillCount;
                targets.Add(lastTarget);
            }
            // Empties the queue before the next frame, so commands that arrive together act on the
            // same frame, and those queued behind a quit are still answered.
            while (commands.TryTake(out string? command))
            {
                JsonObject reply = Execute(command, loop, login, targets);
                Console.Out.WriteLine(reply.ToJsonString());
                Console.Out.Flush();
            }
            Thread.Sleep(2);
        }
        loop.Shutdown();
        // Waits at most five seconds for requests still under way.
        scene.Http.WaitAll(TimeSpan.FromSeconds(5));
        return 0;
    }

    static string? Option(string[] args, string name)
    {
        // Gives null when the name is absent or is the last argument. With "--server X --data",
        // "--server" gives X and "--data" gives null.
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    /// <summary>
    /// An empty or unknown command changes nothing but still gets a status, so the parent can poll
    /// with one. The commands play, step, away and shift need whole numbers after their name; "step
    /// 2 60" plays two rounds and moves the server clock by 60.
    /// </summary>
    static JsonObject Execute(string command, GameLoop loop, LoginManager login, JsonArray targets)
    {
        string[] parts = command.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        PlayerManager player = PlayerManager.Shared();
        APIManager api = APIManager.Shared();
        switch (parts.Length == 0 ? "" : parts[0])
        {
            case "play":
                Play(player.mStateMachine, int.Parse(parts[1]));
                break;
            case "sync":
                player.SyncStateToServer(null);
                break;
            case "background":
                CanvasController.Instance!.GoBackground();
                break;
            case "foreground":
                CanvasController.Instance!.ComeForeground();
                break;
            case "retry":
                // Calls the dialog's confirm handler directly, without a tap and without checking
                // that the dialog is showing.
                UIPanelManager.Instance.GetUIPanel<TipsController>(UIPanelName.UI_PANEL_TIPS)!.OnSureClick();
                break;
            case "step":
                // Play and move the server clock within one frame, so no monitor tick falls between them.
                Play(player.mStateMachine, int.Parse(parts[1]));
                api.timeDt += long.Parse(parts[2]);
                break;
            case "away":
                // A trip to the background that lasted the given seconds.
                CanvasController.Instance!.GoBackground();
                // Moved between leaving and returning, so that the return measures the longer
                // absence: "away 90" puts the leave time 90 seconds earlier.
                CanvasController.Instance!.app_leave_time -= long.Parse(parts[1]);
                CanvasController.Instance!.ComeForeground();
                break;
            case "drain":
                // As if play had taken the last entry of the pot reward queue.
                if (player.mStateMachine != null) player.mStateMachine.mMachine.mJarReserve = "";
                break;
            case "shift":
                // Moves the server clock; the next reply sets it back.
                api.timeDt += long.Parse(parts[1]);
                break;
            case "quit":
                // Only asks for the end: this command still gets its reply, and the frame loop
                // stops at its next check.
                loop.RequestQuit();
                break;
        }
        return Status(loop, login, targets);
    }

    // Spends a ball and destroys the first cell that holds something, once per round.
    static void Play(StateMachine? machine, int rounds)
    {
        // Until a state machine exists there is nothing to play, and the command only reports
        // status.
        if (machine == null) return;
        for (int r = 0; r < rounds; r++)
        {
            // Each round scans again from index 0, because the previous kill may have changed the
            // board. If all 56 cells are empty, the round spends no ball.
            for (int index = 0; index < 56; index++)
            {
                StatePoint? point = machine.GetGamePointAt(BoardLayout.RowOf(index), BoardLayout.ColumnOf(index));
                if (point == null || point.type == (int)RewardTag.NONE) continue;
                machine.CostBall();
                machine.KillAt(index);
                break;
            }
        }
    }

    /// <summary>
    /// Reads state without changing it. Amounts are written as invariant-culture strings, which
    /// keeps the decimals exact and independent of the machine's locale. Without a state machine
    /// the counts are 0 and the flags false. The target list is cloned because a JSON node can have
    /// only one parent, and the same list goes into every reply.
    /// </summary>
    static JsonObject Status(GameLoop loop, LoginManager login, JsonArray targets)
    {
        PlayerManager player = PlayerManager.Shared();
        APIManager api = APIManager.Shared();
        StateMachine? machine = player.mStateMachine;
        TipsController? tips = UIPanelManager.Instance.GetUIPanel<TipsController>(UIPanelName.UI_PANEL_TIPS);
        // The dialog text is reported only while its node is active, so null tells the parent that
        // no tip is showing or that it has no text.
        bool dialog = tips != null && tips.Node.ActiveSelf;
        return new JsonObject
        {
            ["frame"] = loop.Scene.Clock.FrameCount,
            ["label"] = login.fillText?.Text,
            ["targets"] = targets.DeepClone(),
            ["home"] = login.HomeShownCount,
            ["login"] = api.GetLoginSuccess(),
            ["dialog"] = dialog ? tips!.text?.Text : null,
            ["timeScale"] = loop.Scene.Clock.TimeScale,
            ["auth"] = PlayerData.GetAuth(),
            ["cache"] = PlayerData.GetStateCache()?.Length ?? 0,
            ["coin"] = player.mPlayerData.mCoin.ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["token"] = player.mPlayerData.mToken.ToString(System.Globalization.CultureInfo.InvariantCulture),
            // Confirmed balances plus what play has won and the server has not confirmed yet.
            ["coinTotal"] = player.GetPlayerCoin().ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["tokenTotal"] = player.GetPlayerToken().ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["unacked"] = machine?.mLastChanges.Count ?? 0,
            ["open"] = machine?.mStateChange.HasChange() ?? false,
            ["syncing"] = player.syncRequest != null,
            ["changeIndex"] = machine?.mStateChange.GetChangeIndex() ?? 0,
            ["changeSeen"] = player.lastStateMachineChangeIndex,
        };
    }
}

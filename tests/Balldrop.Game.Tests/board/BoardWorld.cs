using System.Numerics;
using Balldrop.Engine;
using Balldrop.Game;
using MyJsonData;

namespace Balldrop.Game.Tests.Board;

/// <summary>A headless home board on a state machine of the test configuration.</summary>
public sealed class BoardWorld
{
    public readonly Scene Scene = new() { RethrowExceptions = true };
    public readonly GameLoop Loop;
    public readonly HeadlessBackend Backend;
    public readonly FakeHost Host = new();
    public readonly StateMachine Machine;
    public readonly GameCanvasController Board;

    /// <param name="info">Changes the login's game state before the state machine reads it.</param>
    public BoardWorld(string? stage = null, int seed = 1, int width = 1080, int height = 1920, Action<GameInfoData>? info = null,
        Action<ConfigManager>? config = null)
    {
        Backend = new HeadlessBackend(width, height);
        Scene.Current = Scene;
        Loop = new GameLoop(Scene, Backend);
        ConfigManager.Shared().Init(TestConfig.Document());
        config?.Invoke(Host.ConfigManager);
        var login = TestConfig.Info(stage, Host.Now);
        info?.Invoke(login);
        Host.PartyMeterShown = PlayerManager.Shared().SetPartyMeter;
        Machine = TestConfig.Machine(Host, login);
        PlayerManager.Shared().mStateMachine = Machine;
        Board = BoardSceneTool.Build(Scene);
        Board.SetRandomSeed(seed);
        Loop.RunFrame();
        Board.Init();
        PotSkillController.Instance!.Init();
        PotRewardController.InitAllPots();
    }

    /// <summary>The journal of the open section as it would be sent.</summary>
    public string Journal => Machine.mStateChange.currentChangesBuilder.ToString();

    public void Frames(int n) => Loop.RunFrames(n);

    public void RunUntil(Func<bool> done, int maxFrames = 3000)
    {
        for (int i = 0; i < maxFrames && !done(); i++) Loop.RunFrame();
    }
}

using BenchmarkDotNet.Attributes;

namespace Balldrop.Bench.Board;

/// <summary>
/// One headless frame of the real home board in play (<see cref="BoardPlayFixture"/>): every item the stage holds,
/// HUD, pools, tips and the refill, on a state machine that journals every hit, with 30 or 100 paid balls in
/// flight that leave by the pots, which pay, or by the floor, and are replaced by new paid launches. Each
/// iteration is five seconds of game time, and a sync is answered before each one, so the queues never run dry and
/// the journal is sent and acknowledged every five seconds as in play.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[InvocationCount(FramesPerSync, 1)]
public class BoardFrameBenchmarks
{
    const int FramesPerSync = 300;

    [Params(30, 100)]
    public int Balls;

    /// <summary>With sound off the figure leaves out the sound manager's per-hit work.</summary>
    [Params(true, false)]
    public bool Sound;

    BoardPlayFixture mPlay = null!;

    [GlobalSetup]
    public void Setup()
    {
        mPlay = new BoardPlayFixture(Sound);
        // Let the balls spread over the board and every pool, list, text cache and journal builder reach its working
        // size: the pools of tips and effects keep growing now and then for several minutes of play, as their peaks rise.
        mPlay.Play(200 * FramesPerSync, Balls, FramesPerSync);
        var server = mPlay.Server;
        if (server.PotPayouts == 0 || server.BallsSpent == 0)
            throw new InvalidOperationException($"the board paid {server.PotPayouts} pots and spent {server.BallsSpent} balls");
        Console.WriteLine($"// warm-up: {server.Syncs} syncs, {server.BallsSpent} balls spent, {server.PotPayouts} pot payouts");
    }

    [IterationSetup]
    public void Sync() => mPlay.Server.Sync(mPlay.Machine);

    [Benchmark]
    public void Frame() => mPlay.Frame(Balls);
}

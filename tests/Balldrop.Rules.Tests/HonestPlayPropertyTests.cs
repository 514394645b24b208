/*
 * Generates random games with CsCheck and plays each through BothSides, where the client state
 * machine journals its moves. After the last move the journal is replayed over a copy of the
 * server's starting state, and both results must match. A failure therefore means that the two
 * sides disagree about some sequence of moves.
 */
using Balldrop.Game;
using CsCheck;

namespace Balldrop.Rules.Tests;

/// <summary>Whatever an honest client does, in whatever order, the server accepts it and pays exactly what the client shows.</summary>
public class HonestPlayPropertyTests
{
    /// <summary>
    /// Repeated verbs weight the draw: "hit" fills three of the slots, so it comes up three times
    /// as often as "kill".
    /// </summary>
    private static readonly string[] Verbs =
    [
        "hit", "hit", "hit", "kill", "fill", "fill", "party", "token", "coin", "custom", "cost", "cost", "recover",
        "fruit", "pot", "pot", "slot", "slotad", "super", "superad", "skill", "skillend", "skillno", "multi",
        "multiad", "timer", "balloon", "pop", "adfruit", "through", "refill", "refill", "refill", "special", "cointargets",
    ];

    private static readonly Gen<(int Verb, int A, int B)> Move = Gen.Select(Gen.Int[0, Verbs.Length - 1], Gen.Int[0, 48], Gen.Int[0, 10]);

    // Free: that many empty cells and coin bricks elsewhere, so that the refill runs; above 49 the dealt board.
    private static readonly Gen<(ulong Seed, int Balls, int Multipliers, int Day, int Coin, int Free, (int Verb, int A, int B)[] Moves)> Game =
        Gen.Select(Gen.ULong, Gen.Int[0, 40], Gen.Int[0, 6], Gen.Int[1, 3], Gen.Int[0, 25], Gen.Int[0, 70], Move.Array[1, 300]);

    [Fact]
    public void The_server_accepts_random_honest_play_and_pays_what_the_client_shows() =>
        Game.Sample(g =>
        {
            // The ball clock takes at most 30 and the rest become extra balls, so 40 balls give
            // clock=30 extra=10.
            var game = new BothSides(g.Seed, s =>
                Script.Setup(s, $"clock={Math.Min(g.Balls, 30)} extra={Math.Max(0, g.Balls - 30)} mult={g.Multipliers}" + (g.Free <= 49 ? $" free={g.Free}" : "")));
            game.LoginDay = g.Day;
            game.ConfirmedCoin = g.Coin;
            foreach (var (verb, a, b) in g.Moves)
            {
                string v = Verbs[verb];
                // One generated number from 0 to 48 serves all verbs, so it is folded into the
                // range a verb needs, such as 1 to 25 for "adfruit".
                int arg = v switch
                {
                    "fruit" or "pot" => a % 5,
                    "recover" => 30 + a,
                    "adfruit" => a % 25 + 1,
                    "timer" => a % 2,
                    _ => a,
                };
                Script.Play(game, v, arg, b);
            }
            game.AssertServerAgrees();
        }, iter: 300);
}

using Balldrop.Game;
using CsCheck;

namespace Balldrop.Rules.Tests;

/// <summary>Whatever an honest client does, in whatever order, the server accepts it and pays exactly what the client shows.</summary>
public class HonestPlayPropertyTests
{
    private static readonly string[] Verbs =
    [
        "hit", "hit", "hit", "kill", "fill", "fill", "party", "token", "coin", "custom", "cost", "cost", "recover",
        "fruit", "pot", "pot", "slot", "slotad", "super", "superad", "skill", "skillend", "skillno", "multi",
        "multiad", "timer", "balloon", "pop", "adfruit", "through",
    ];

    private static readonly Gen<(int Verb, int A, int B)> Move = Gen.Select(Gen.Int[0, Verbs.Length - 1], Gen.Int[0, 48], Gen.Int[0, 10]);

    private static readonly Gen<(ulong Seed, int Balls, int Multipliers, (int Verb, int A, int B)[] Moves)> Game =
        Gen.Select(Gen.ULong, Gen.Int[0, 40], Gen.Int[0, 6], Move.Array[1, 300]);

    [Fact]
    public void The_server_accepts_random_honest_play_and_pays_what_the_client_shows() =>
        Game.Sample(g =>
        {
            var game = new BothSides(g.Seed, s =>
                Script.Setup(s, $"clock={Math.Min(g.Balls, 30)} extra={Math.Max(0, g.Balls - 30)} mult={g.Multipliers}"));
            foreach (var (verb, a, b) in g.Moves)
            {
                string v = Verbs[verb];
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

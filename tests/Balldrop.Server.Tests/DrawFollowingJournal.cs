using System.Text;
using Balldrop.Protocol;
using Balldrop.Rules;

namespace Balldrop.Server.Tests;

/// <summary>
/// A journal written by a cheat that knows the board's seed: before every move it refills exactly as the board
/// would, so no fill gives it away, and then journals what it likes through the shared rules.
/// </summary>
public sealed class DrawFollowingJournal
{
    private readonly GameRules _rules = new(GameDesign.Rules);
    private readonly StringBuilder _text = new();
    private RulePay _pay;
    private char _type = '?';
    private int _cell;

    public RuleState State { get; } = new();

    public string Text => _text.ToString();

    /// <summary>Hits journaled under a multiplier (some items pay the same under any multiplier and are journaled plain).</summary>
    public int Multiplied { get; private set; }

    public static async Task<DrawFollowingJournal> StartAsync(ServerHarness h, PlayerSession player)
    {
        var info = (await h.LoginAsync("user/auto_login", player.Token))["data"]!["game_info"]!;
        var j = new DrawFollowingJournal();
        j.State.BoardSeed = ulong.Parse(info["board_seed"]!.GetValue<string>());
        j.State.BoardDraws = int.Parse(info["board_draws"]!.GetValue<string>());
        j.State.DailyOutput = info["daily_output"]!.GetValue<int>();
        j.State.BallExtra = int.Parse(info["ball_extra"]!.GetValue<string>());
        StageCodec.Decode(info["desktop_stage"]!.GetValue<string>(), j.State.Stage);
        return j;
    }

    /// <summary>Refills while the board would, then hits the next item under <paramref name="multiplier"/>.</summary>
    public void Hit(int multiplier)
    {
        var terms = new RefillTerms(1, _pay.Money);
        while (RefillRules.Next(State, terms, out int cell, out int value))
        {
            Assert.Null(GameRules.Fill(State, cell, value, false, terms, out var fill));
            Push(fill);
        }
        // Obstacles only bounce ordinary balls.
        while (State.Stage[_cell] is StageCodec.Empty or StageCodec.Obstacle) _cell = (_cell + 1) % BoardLayout.Cells;
        Assert.Null(_rules.Hit(State, _cell, multiplier, ref _pay, out var hit));
        if (hit.Type != JournalAlphabet.Hit) Multiplied++;
        Push(hit);
    }

    public void FreeMultiplier()
    {
        Assert.Null(GameRules.Multiple(State, withAd: false, out var command));
        Push(command);
    }

    public void SpendBall()
    {
        if (State.BallExtra > 0) State.BallExtra--;
        Push(GameRules.CostBall(BallClock.Max + State.BallExtra));
    }

    private void Push(in RuleCommand command)
    {
        JournalWriter.Begin(_text, ref _type, command.Type);
        command.AppendValueTo(_text);
    }
}

using Balldrop.Protocol;

namespace Balldrop.Rules;

/// <summary>
/// One player's game as the rules see it: the board, the fruit counts, the reward queues and pot
/// stages, the ball clock and the daily counters. The client plays on one, the server replays on its
/// own copy; the member names are those the server stores.
/// </summary>
public class RuleState
{
    public int[] Stage { get; set; } = new int[BoardLayout.Cells];
    public int[] Fruit { get; set; } = new int[FruitCodec.Count];

    public string JarReserve { get => Text(RuleQueue.Jar); set => SetQueue(RuleQueue.Jar, value); }
    public string JarFruitReserve { get => Text(RuleQueue.JarFruit); set => SetQueue(RuleQueue.JarFruit, value); }
    public string SkillReserve { get => Text(RuleQueue.Skill); set => SetQueue(RuleQueue.Skill, value); }
    public string SlotsCommonReserve { get => Text(RuleQueue.SlotsCommon); set => SetQueue(RuleQueue.SlotsCommon, value); }
    public string SlotsAdReserve { get => Text(RuleQueue.SlotsAd); set => SetQueue(RuleQueue.SlotsAd, value); }
    public string Fruit1Reserve { get => Text(RuleQueue.Fruit1); set => SetQueue(RuleQueue.Fruit1, value); }
    public string Fruit2Reserve { get => Text(RuleQueue.Fruit2); set => SetQueue(RuleQueue.Fruit2, value); }
    public string SuperSlotsReserve { get => Text(RuleQueue.SuperSlots); set => SetQueue(RuleQueue.SuperSlots, value); }
    // A queue's text and how many entries have been taken from its front since it was last read whole: a take
    // only counts, and the text is cut once when it is read, so replaying a journal does not copy a queue per entry.
    private string[] _queues = NewQueues();
    private int[] _taken = new int[RuleQueues.Count];

    private static string[] NewQueues()
    {
        var queues = new string[RuleQueues.Count];
        Array.Fill(queues, "");
        return queues;
    }

    private string Text(RuleQueue q)
    {
        int i = (int)q;
        if (_taken[i] > 0)
        {
            _queues[i] = _queues[i][_taken[i]..];
            _taken[i] = 0;
        }
        return _queues[i];
    }

    /// <summary>Puts <paramref name="text"/> in place of what is left in <paramref name="q"/>.</summary>
    public void SetQueue(RuleQueue q, string? text)
    {
        _queues[(int)q] = text ?? "";
        _taken[(int)q] = 0;
    }

    /// <summary>Entries left in <paramref name="q"/>.</summary>
    public int QueueLength(RuleQueue q) => _queues[(int)q].Length - _taken[(int)q];

    /// <summary>The entries left in <paramref name="q"/>, read without cutting its text.</summary>
    public ReadOnlySpan<char> QueueEntries(RuleQueue q) => _queues[(int)q].AsSpan(_taken[(int)q]);

    /// <summary>Entry <paramref name="index"/> of <paramref name="q"/>, counting from its front.</summary>
    public char QueueAt(RuleQueue q, int index) => _queues[(int)q][_taken[(int)q] + index];

    /// <summary>Takes <paramref name="count"/> entries from the front of <paramref name="q"/>.</summary>
    public void QueueTake(RuleQueue q, int count = 1)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan(count, QueueLength(q));
        _taken[(int)q] += count;
    }

    /// <summary>The reward order character each pot shows, one per pot.</summary>
    public string JarStage { get => _jarStageText ??= new string(_jarStage); set => (_jarStage, _jarStageText) = PotStage(value); }

    /// <summary>The fruit character waiting in each pot, one per pot.</summary>
    public string JarFruitStage { get => _jarFruitStageText ??= new string(_jarFruitStage); set => (_jarFruitStage, _jarFruitStageText) = PotStage(value); }

    // Every pot payout writes a character of a pot stage, so a stage is kept as characters written in place, and
    // its text is made again only when it is read after a write.
    private char[] _jarStage = [];
    private char[] _jarFruitStage = [];
    private string? _jarStageText = "";
    private string? _jarFruitStageText = "";

    private static (char[], string) PotStage(string? text) => ((text ?? "").ToCharArray(), text ?? "");

    /// <summary>Pots in the reward stage.</summary>
    public int JarStageLength => _jarStage.Length;

    /// <summary>The reward order character pot <paramref name="index"/> (0-based) shows.</summary>
    public char JarStageAt(int index) => _jarStage[index];

    public void SetJarStageAt(int index, char c)
    {
        if (_jarStage[index] == c) return;
        _jarStage[index] = c;
        _jarStageText = null;
    }

    /// <summary>Pots in the fruit stage.</summary>
    public int JarFruitStageLength => _jarFruitStage.Length;

    /// <summary>The fruit character waiting in pot <paramref name="index"/> (0-based).</summary>
    public char JarFruitStageAt(int index) => _jarFruitStage[index];

    public void SetJarFruitStageAt(int index, char c)
    {
        if (_jarFruitStage[index] == c) return;
        _jarFruitStage[index] = c;
        _jarFruitStageText = null;
    }

    /// <summary>Spins still bound to the common slot queue, even when paid by an advertisement.</summary>
    public int FixSlots { get; set; }
    public long BallLifeStamp { get; set; }
    public int BallExtra { get; set; }

    /// <summary>Coin bricks the board may still create today.</summary>
    public int DailyOutput { get; set; }
    public int DailyBoom { get; set; }
    public int DailyBigDollar { get; set; }
    public int DailyBigCoin { get; set; }
    public int DailySplitBall { get; set; }
    public int OpportunityFloatRedBag { get; set; }
    public int OpportunityPopupRedBag { get; set; }
    public int OpportunitySpecialRedBag { get; set; }
    public int OpportunityAdBall { get; set; }
    public int TotalSlotsCommon { get; set; }
    public int DailyAdMultiple { get; set; }
    public int DailyAdMultipleFree { get; set; }
    public int BalloonNum { get; set; }
    public int OpportunityEcpmSpan { get; set; }
    public int EcpmSpanRate { get; set; }
    public int OpportunityEcpmFruit { get; set; }
    public int OpportunityEcpmSpanFree { get; set; }

    /// <summary>Order character of the ad skill in effect, empty when none.</summary>
    public string CurrentSkill { get; set; } = "";

    /// <summary>
    /// Cells (bit n for server cell n) that slot, pot and skill results picked for coin bricks (see
    /// <see cref="CoinBrickRules"/>) and that have not been converted yet; the board converts them as it shows the result.
    /// </summary>
    public ulong CoinTargets { get; set; }

    /// <summary>Cells that a pot's to-token result allowed to become full token bricks and that have not been converted yet.</summary>
    public int PendingTokenCells { get; set; }

    /// <summary>
    /// Cells (bit n for server cell n) that broken pop coins picked for coin bricks and whose trails have not
    /// landed yet. A special item placed on one takes it out: the trail leaves a special item standing.
    /// </summary>
    public ulong PopTargets { get; set; }

    /// <summary>
    /// The kind of brick the fill-the-gaps skill in effect drew for the board's gaps: <see cref="Balldrop.Protocol.StageCodec.Coin"/>
    /// or <see cref="Balldrop.Protocol.StageCodec.TokenFull"/>; 0 before the first.
    /// </summary>
    public int VoidFill { get; set; }

    /// <summary>The no-obstacle skill is in effect: the refill creates no obstacles until it ends.</summary>
    public bool NoObstacles { get; set; }

    /// <summary>Pop coins that slot results have paid for and the board has not placed yet.</summary>
    public int PendingPopCoins { get; set; }

    /// <summary>Obstacles the thorn balls made by broken thorn-ball items may still break.</summary>
    public int ThornBreaksLeft { get; set; }

    /// <summary>Party-time fills the board may still make; opened when party time starts.</summary>
    public int PartyFillsLeft { get; set; }

    /// <summary>The party meter: balls spent and balloons popped since party time last started.</summary>
    public int PartyMeter { get; set; }

    /// <summary>Party times started so far; the meter needs more for each of the first three.</summary>
    public int PartyStarts { get; set; }

    /// <summary>Super-slot spins the hand-overs to the super slot machine still allow.</summary>
    public int SuperSpinsLeft { get; set; }

    /// <summary>
    /// What the balls spent still allow in contacts and pay (see <see cref="PlayBounds"/>); the server keeps them,
    /// the client does not use them. A state stored before they existed starts with the full budget.
    /// </summary>
    public int ContactsLeft { get; set; } = PlayBounds.ContactsFull;
    public decimal MoneyLeft { get; set; } = PlayBounds.MoneyFull;
    public decimal ChipsLeft { get; set; } = PlayBounds.ChipsFull;

    /// <summary>
    /// Contacts that the running time of the multipliers taken still allows under a multiplier; kept by the server.
    /// A state stored before it existed starts with one multiplier's worth, for a multiplier running at the time.
    /// </summary>
    public int MultipliedLeft { get; set; } = PlayBounds.MultipliedPerMultiplier;

    /// <summary>
    /// Contacts made out of the time budget (see <see cref="PlayBounds.TimePassed"/>), and the server time up to which
    /// that budget has grown; kept by the server. A state stored before they existed starts with the full budget.
    /// </summary>
    public int ContactsByTimeUsed { get; set; }
    public long ContactsTimeAt { get; set; }

    /// <summary>Cash and tokens paid out of the time budget of pay (see <see cref="PlayBounds.MoneyPerHour"/>); kept by the server.</summary>
    public decimal MoneyByTimeUsed { get; set; }
    public decimal ChipsByTimeUsed { get; set; }

    /// <summary>Seconds of the thorn balls' time budget used (see <see cref="PlayBounds.ThornBallSeconds"/>); kept by the server.</summary>
    public int ThornBallSecondsUsed { get; set; }

    /// <summary>
    /// Balls in play, balls in play that have not passed the slot machine, and spins owed (see <see cref="BallRules"/>).
    /// A state stored before they existed starts at their caps, for the balls that were in play then.
    /// </summary>
    public int BallsInPlay { get; set; } = BallRules.MostInPlay;
    public int BallsUnpassed { get; set; } = BallRules.MostInPlay;
    public int SpinsOwed { get; set; } = BallRules.MostSpinsOwed;

    /// <summary>
    /// Balls spent so far, and the balloons and split balls that every 30th and 60th of them owe and the board has
    /// not placed yet (see <see cref="SpecialRules.BallSpent"/>).
    /// </summary>
    public int BallsSpent { get; set; }
    public int BalloonsDue { get; set; }
    public int SplitBallsDue { get; set; }

    /// <summary>
    /// Tokens the board's bricks still have to pay before the next small bomb is owed, and the small bombs owed and
    /// not placed yet (see <see cref="SpecialRules.TokensWon"/>).
    /// </summary>
    public int SmallBombTokens { get; set; } = SpecialRules.SmallBombEvery;
    public int SmallBombsDue { get; set; }

    /// <summary>Seed of the board's random sequence, dealt by the server with the game state.</summary>
    public ulong BoardSeed { get; set; }

    /// <summary>Board draws taken so far: the position of the next one in the seed's sequence.</summary>
    public int BoardDraws { get; set; }

    /// <summary>A deep copy of the rule state's members into <paramref name="copy"/>, a member-wise clone of this one.</summary>
    protected void DeepenClone(RuleState copy)
    {
        copy._queues = (string[])_queues.Clone();
        copy._taken = (int[])_taken.Clone();
        copy._jarStage = (char[])_jarStage.Clone();
        copy._jarFruitStage = (char[])_jarFruitStage.Clone();
        copy.Stage = (int[])Stage.Clone();
        copy.Fruit = (int[])Fruit.Clone();
    }

    public RuleState CloneRules()
    {
        var copy = (RuleState)MemberwiseClone();
        DeepenClone(copy);
        return copy;
    }
}

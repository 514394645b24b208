namespace Balldrop.Server;

/// <summary>Envelope "code" values the server answers with. 0 is success; everything else is a refusal.</summary>
public static class ApiCode
{
    public const int Ok = 0;
    /// <summary>
    /// Malformed request: body not a JSON object of texts, a text not Unicode, a parameter missing or repeated,
    /// one the endpoint does not take (<see cref="ApiParameters"/>), or a value out of its format or range.
    /// </summary>
    public const int BadRequest = 1001;
    /// <summary>The "signature" parameter is missing or does not match.</summary>
    public const int BadSignature = 1002;
    /// <summary>The "timestamp" parameter is missing or more than 300 s away from the server clock.</summary>
    public const int BadTimestamp = 1003;
    /// <summary>The endpoint does not exist (or is called with the wrong method).</summary>
    public const int UnknownEndpoint = 1004;
    /// <summary>The referenced record (a message) does not exist for this player.</summary>
    public const int NotFound = 1005;
    /// <summary>Guest logins from one client address beyond <see cref="GuestLoginLimit"/>; the client tries again later.</summary>
    public const int TooManyGuestLogins = 1006;
    /// <summary>Reports from one client address or device beyond <see cref="ReportLimit"/>; the report is dropped.</summary>
    public const int TooManyReports = 1007;
    /// <summary>A report whose nonce was seen before: the same form sent again.</summary>
    public const int Replayed = 1008;
    /// <summary>A player's support records beyond <see cref="PlayerEndpoints.SupportRecordsPerDay"/> today.</summary>
    public const int TooManyRecords = 1009;
    /// <summary>The login token is missing or unknown; the client logs in again as a guest.</summary>
    public const int BadToken = 1100;
    /// <summary>Unexpected server fault; nothing was changed.</summary>
    public const int ServerFault = 1500;
    /// <summary>Sync body whose first command index lies beyond the last applied index + 1.</summary>
    public const int SyncGap = 2001;
    /// <summary>Sync body with a command that cannot be replayed over the server's state.</summary>
    public const int SyncBadCommand = 2002;
    /// <summary>Sync body whose end state (queues, pot stages, fruits, slot counter) differs from the replay.</summary>
    public const int SyncStateMismatch = 2003;
    /// <summary>Sync body whose ball clock holds more balls than the server's clock allows.</summary>
    public const int SyncBallClock = 2004;
    /// <summary>Sync body whose money or chips figures differ from what the replay pays.</summary>
    public const int SyncMoneyMismatch = 2005;
    /// <summary>The body's contacts or pay exceed what the balls it spent can give.</summary>
    public const int SyncBeyondBounds = 2006;
    /// <summary>The endpoint exists but its feature is not available on this server yet.</summary>
    public const int NotAvailable = 3001;
    /// <summary>
    /// A claim of what is not earned yet: the piggy bank before the day after it was filled, fewer keys than the
    /// draw, fewer than five spins for the accumulated reward, an unfinished mission or seven-day task, a seven-day
    /// task of a day still to come or of an event that is over, the final prize with too few points.
    /// </summary>
    public const int NotYetEarned = 3002;
    /// <summary>
    /// A claim that pays once (a server day, for the daily ones), made again: the piggy bank, a mission today, a
    /// seven-day task, the final prize, today's sign-in.
    /// </summary>
    public const int AlreadyClaimed = 3003;
    /// <summary>No mission or seven-day task has that id (on that day).</summary>
    public const int UnknownTask = 3004;
    /// <summary>"ads/serve": no network of the ad service filled the request.</summary>
    public const int AdNoFill = 4001;
    /// <summary>"ads/serve": the day's rewarded videos (<see cref="Rules.AdAllowance.DailyRewarded"/>) are used up.</summary>
    public const int AdAllowanceUsed = 4002;
    /// <summary>The impression was never served, or was served to another player.</summary>
    public const int AdUnknownImpression = 4003;
    /// <summary>"ads/complete": the impression was completed before.</summary>
    public const int AdAlreadyCompleted = 4004;
    /// <summary>"ecpm/reward": the impression was not completed as a rewarded view.</summary>
    public const int AdNotRewarded = 4005;
    /// <summary>"ecpm/reward": the impression's reward was paid before.</summary>
    public const int AdAlreadyPaid = 4006;
    /// <summary>"ecpm/reward": the impression was served at a position whose view does not pay this reward type.</summary>
    public const int AdWrongPlacement = 4007;
    /// <summary>"ecpm/reward": today's chances of this reward are used up.</summary>
    public const int AdRewardUsedUp = 4008;

    /// <summary>"ads/serve": the rewarded videos served and not ended, with today's watched ones, fill today's allowance.</summary>
    public const int AdTooManyOpen = 4009;

    /// <summary>"ecpm/reward" of the fruit exchange: the fruit named is not today's.</summary>
    public const int FruitNotOnOffer = 4010;
    /// <summary>"ecpm/reward" of the fruit exchange: the player holds fewer of today's fruit than the exchange takes.</summary>
    public const int FruitNotEnough = 4011;
    /// <summary>"cash/apply/cashApplyChina": no cash-out option has this "cash_id".</summary>
    public const int CashUnknownOption = 5001;
    /// <summary>"cash/apply/cashApplyChina": the player has bound no account to pay to.</summary>
    public const int CashNotBound = 5002;
    /// <summary>"cash/apply/cashApplyChina": the option takes more than the balance it is paid from.</summary>
    public const int CashNotEnough = 5003;
    /// <summary>"cash/apply/cashApplyChina": the option's payouts for today, or a new player's offer, are used up.</summary>
    public const int CashNoTries = 5004;
    /// <summary>"user/bind/wechat": the code is not one the account provider signed.</summary>
    public const int BindBadCode = 5101;
    /// <summary>"user/bind/wechat": the code was exchanged before.</summary>
    public const int BindCodeUsed = 5102;
    /// <summary>"user/bind/wechat": the code's time (<see cref="AccountProvider.CodeSeconds"/>) is over.</summary>
    public const int BindCodeExpired = 5103;
    /// <summary>"user/bind/wechat": the code came from another player's consent step.</summary>
    public const int BindOtherPlayer = 5104;
    /// <summary>"account/authorize": wrong password for the account, or too many wrong ones lately.</summary>
    public const int AccountRefused = 5105;
}

using Microsoft.Data.Sqlite;

namespace Balldrop.Server;

public sealed partial class GameStore
{
    /// <summary>
    /// The queries of one unit of work, inside its batch's transaction. What it saves reaches the store's
    /// caches only once that transaction is committed.
    /// </summary>
    public sealed class StoreSession
    {
        private readonly GameStore _s;
        private readonly SqliteTransaction _tx;
        private readonly List<PlayerRecord> _savedPlayers = [];
        private readonly List<(string Hash, long Id)> _addedTokens = [];
        private ReplayTotals? _replays;

        internal StoreSession(GameStore store, SqliteTransaction tx)
        {
            _s = store;
            _tx = tx;
        }

        /// <summary>The unit ran to its end and its changes stay in the batch: its replay figures join the batch's.</summary>
        internal void Kept()
        {
            if (_replays is not null) _s._batchReplays.Add(_replays);
        }

        /// <summary>The transaction committed: what this unit saved is now the committed state.</summary>
        internal void Committed()
        {
            foreach (var p in _savedPlayers) _s._players.Set(p.Id, p);
            foreach (var (hash, id) in _addedTokens) _s._tokens.Set(hash, id);
        }

        public long? FindPlayerByToken(byte[] hash) => _s._playerRows.FindToken(_tx, hash);

        public void AddToken(byte[] hash, long playerId, long now)
        {
            _s._playerRows.AddToken(_tx, hash, playerId, now);
            _addedTokens.Add((Convert.ToHexString(hash), playerId));
        }

        /// <summary>Adds a player and saves <paramref name="p"/> as its record; sets and returns its id.</summary>
        public long InsertPlayer(PlayerRecord p)
        {
            p.Id = _s._playerRows.Insert(_tx, p.Udid, p.CreatedAt);
            SavePlayer(p);
            return p.Id;
        }

        /// <summary>A private copy of the player's record; changes reach the store only through <see cref="SavePlayer"/>.</summary>
        public PlayerRecord? LoadPlayer(long id)
        {
            if (_s._players.TryGetValue(id, out var cached)) return cached.Clone();
            var loaded = _s._playerRows.Load(_tx, id);
            if (loaded is not null) _s._players.TryAdd(id, loaded.Clone());
            return loaded;
        }

        /// <summary>Writes the record; once the transaction commits it is the player's committed record and must not change.</summary>
        public void SavePlayer(PlayerRecord p)
        {
            _s._playerRows.Save(_tx, p, StoredStateTool.Encode(p.State));
            Saved(p);
        }

        /// <summary>
        /// Writes a sync's balances and state (<paramref name="storedState"/>, encoded before the writer's turn);
        /// the rest of the record must be the committed one.
        /// </summary>
        public void SaveSync(PlayerRecord p, byte[] storedState)
        {
            _s._playerRows.SaveState(_tx, p, storedState);
            Saved(p);
        }

        private void Saved(PlayerRecord p)
        {
            _savedPlayers.Remove(p);
            _savedPlayers.Add(p);
        }

        public void AddSupportRecord(long playerId, string kind, string fieldsJson, long now) =>
            _s._reports.AddSupportRecord(_tx, playerId, kind, fieldsJson, now);

        public void AddReport(string kind, string fieldsJson, long now) => _s._reports.AddReport(_tx, kind, fieldsJson, now);

        public void AddOperatorSession(byte[] hash, byte[] keyHash, long expiresAt) => _s._guards.AddSession(_tx, hash, keyHash, expiresAt);

        /// <summary>Whether the session is open, was opened with this key and has not expired.</summary>
        public bool IsOperatorSession(byte[] hash, byte[] keyHash, long now) => _s._guards.FindSession(_tx, hash, keyHash, now);

        public bool EndOperatorSession(byte[] hash) => _s._guards.EndSession(_tx, hash);

        public void RevokeOperatorSessions(byte[] keyHash, long now) => _s._guards.RevokeSessions(_tx, keyHash, now);

        public void SaveGuestBucket(string key, TokenBuckets.Bucket bucket) => _s._guards.SaveBucket(_tx, key, bucket);

        public List<(string Key, TokenBuckets.Bucket Bucket)> LoadGuestBuckets(long since) => _s._guards.LoadBuckets(_tx, since);

        public void PruneGuestBuckets(long before) => _s._guards.PruneBuckets(_tx, before);

        public long CountSupportRecords(long playerId, long since) => _s._reports.CountSupportRecords(_tx, playerId, since);

        /// <summary>Notes a report's nonce; false when it was seen before.</summary>
        public bool AddReportNonce(string nonce, long now) => _s._reports.AddNonce(_tx, nonce, now);

        /// <summary>Forgets the nonces noted before <paramref name="before"/>: reports that old are refused as stale anyway.</summary>
        public void PruneReportNonces(long before) => _s._reports.PruneNonces(_tx, before);

        public long ReportDayNames(long day, string kind) => _s._reports.DayNames(_tx, day, kind);

        public bool ReportDayHas(long day, string kind, string name) => _s._reports.HasDayName(_tx, day, kind, name);

        public void AddToReportDay(long day, string kind, string name, long revenueUnits) => _s._reports.AddToDay(_tx, day, kind, name, revenueUnits);

        /// <summary>Adds what a replay brought to its day's totals, written for the whole batch when it commits.</summary>
        public void AddReplay(ReplayReport replay, long now) =>
            (_replays ??= new ReplayTotals()).Add(ReplayReport.DayOf(now), replay.Balls, ReplayReport.MoneyUnits(replay.Money), ReplayReport.ChipsUnits(replay.Chips));

        public long CountReports(string kind) => _s._reports.CountReports(_tx, kind);

        public long AddMessage(long playerId, string type, string text, string itemsJson, decimal money) =>
            _s._messages.Add(_tx, playerId, type, text, itemsJson, money);

        public List<(long Id, string Type, string Text, string Items)> UnmarkedMessages(long playerId) =>
            _s._messages.Unmarked(_tx, playerId);

        /// <summary>Marks a message read and returns the money it carries; null when it is not this player's unread message.</summary>
        public decimal? MarkMessage(long playerId, long messageId) => _s._messages.Mark(_tx, playerId, messageId);

        public void AddAdView(string impression, long playerId, string placement, string format, AdNetwork network, string unitId, decimal ecpm, long now) =>
            _s._adViews.Insert(_tx, impression, playerId, placement, format, network, unitId, ecpm, now);

        public AdView? FindAdView(string impression) => _s._adViews.Find(_tx, impression);

        /// <summary>Ads served to the player so far, completed or not.</summary>
        public long AdsServed(long playerId) => _s._adViews.Served(_tx, playerId);

        /// <summary>Rewarded views the player completed on server day <paramref name="day"/>.</summary>
        public int RewardedViews(long playerId, long day) => _s._adViews.RewardedOn(_tx, playerId, day);

        /// <summary>Rewarded videos served to the player since <paramref name="since"/> that have not ended.</summary>
        public int OpenRewardedViews(long playerId, long since) => _s._adViews.OpenRewarded(_tx, playerId, since);

        /// <summary>Records how an ad ended; false when it had ended before.</summary>
        public bool CompleteAdView(long id, string outcome, bool rewarded, long now, long day) =>
            _s._adViews.Complete(_tx, id, outcome, rewarded, now, day);

        /// <summary>Marks a rewarded view paid by a journal command; false when it was not rewarded or is paid already.</summary>
        public bool PayAdViewCommand(long id, long now) => _s._adViews.PayCommand(_tx, id, now);

        /// <summary>Marks a rewarded view paid by "ecpm/reward"; false when it was not rewarded or is paid already.</summary>
        public bool PayAdViewReward(long id, long now) => _s._adViews.PayReward(_tx, id, now);

        /// <summary>The player's rewarded views at positions that pay journal commands, not paid yet, oldest first.</summary>
        public List<(long Id, string Placement)> UnpaidCommandViews(long playerId) => _s._adViews.UnpaidCommandViews(_tx, playerId);

        public long? FindPayout(long playerId, byte[] requestKey) => _s._payouts.FindByKey(_tx, playerId, requestKey);

        public long AddPayout(long playerId, byte[] requestKey, Rules.CashOption option, string openId, long day, long now) =>
            _s._payouts.Insert(_tx, playerId, requestKey, option, openId, day, now);

        /// <summary>The player's payouts of one option that were not rejected: in all, and on server day <paramref name="day"/>.</summary>
        public (int Ever, int Today) PayoutsUsed(long playerId, int cashId, long day) => _s._payouts.Used(_tx, playerId, cashId, day);

        /// <summary>The player's latest payouts, newest first.</summary>
        public List<Payout> PayoutHistory(long playerId) => _s._payouts.History(_tx, playerId);

        public Payout? GetPayout(long id) => _s._payouts.Get(_tx, id);

        public List<PendingPayout> PendingPayouts(int limit) => _s._payouts.PendingList(_tx, limit);

        /// <summary>Moves a pending payout to <paramref name="status"/>; false when it is not pending.</summary>
        public bool DecidePayout(long id, int status, long now) => _s._payouts.Decide(_tx, id, status, now);

        public void AddPayoutDecision(long id, string decision, string reason, string by, long now) =>
            _s._payouts.AddDecision(_tx, id, decision, reason, by, now);

        public List<PayoutDecision> PayoutDecisions(long id) => _s._payouts.Decisions(_tx, id);

        /// <summary>Adds an accepted sync's balls and pay to the player's play figures.</summary>
        public void AddPlay(long playerId, long balls, decimal money, decimal chips) => _s._payouts.AddPlay(_tx, playerId, balls, money, chips);

        /// <summary>Counts a sync body of the player's that was refused.</summary>
        public void AddRefusedBody(long playerId) => _s._payouts.AddRefused(_tx, playerId);

        public Binding? BindingOf(long playerId) => _s._accounts.OfPlayer(_tx, playerId);

        public Binding? BindingOwner(string openId) => _s._accounts.Owner(_tx, openId);

        public void Bind(Binding b, long now) => _s._accounts.Bind(_tx, b, now);

        /// <summary>Notes an authorisation code used; false when it was used before.</summary>
        public bool UseAccountCode(string codeId, long now) => _s._accounts.UseCode(_tx, codeId, now);

        public ProviderAccount? FindProviderAccount(string account) => _s._accounts.FindAccount(_tx, account);

        /// <summary>Adds an account of the account provider; false when the name is taken.</summary>
        public bool AddProviderAccount(ProviderAccount a, long now) => _s._accounts.AddAccount(_tx, a, now);

        /// <summary>The prize orders (comma-separated) of the key draw this request made; null when it made none.</summary>
        public string? FindKeyDraw(long playerId, byte[] requestKey) => _s._keyDraws.Find(_tx, playerId, requestKey);

        public void AddKeyDraw(long playerId, byte[] requestKey, string orders, long now) => _s._keyDraws.Add(_tx, playerId, requestKey, orders, now);

        /// <summary>Adds what a sync replay saw to the player's day, for the missions and the seven-day event.</summary>
        public void AddTaskProgress(long playerId, long day, int balls, int broken, decimal chips) =>
            _s._tasks.Add(_tx, playerId, day, balls, broken, chips);

        public int TaskBalls(long playerId, long day) => _s._tasks.BallsOn(_tx, playerId, day);

        /// <summary>Items broken and board tokens earned from server day <paramref name="from"/> to <paramref name="to"/>.</summary>
        public (long Broken, decimal Chips) TaskTotals(long playerId, long from, long to) => _s._tasks.Since(_tx, playerId, from, to);

        /// <summary>Takes a mission's or the seven-day event's claim; false when it was taken before.</summary>
        public bool ClaimTask(long playerId, string claim, long day) => _s._tasks.Claim(_tx, playerId, claim, day);

        public HashSet<string> TaskClaims(long playerId, long day) => _s._tasks.Claims(_tx, playerId, day);

        /// <summary>Rewarded views at <paramref name="placement"/> (any placement when null) completed on days <paramref name="from"/> to <paramref name="to"/>.</summary>
        public int RewardedViewsAt(long playerId, string? placement, long from, long to) =>
            placement is null ? _s._tasks.Views(_tx, playerId, from, to) : _s._tasks.ViewsAt(_tx, playerId, placement, from, to);
    }
}

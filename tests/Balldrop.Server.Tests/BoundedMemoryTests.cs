/*
 * Checks that per-player storage and memory stay within limits. One test fills a player's daily
 * quota of support records through several endpoints, one traces the eviction order of LruCache
 * directly, and one logs in more guests than GameStore caches and then returns to the first.
 */
namespace Balldrop.Server.Tests;

/// <summary>What players can make the server keep is bounded: support records per day, cached players and tokens.</summary>
public class BoundedMemoryTests
{
    [Fact]
    public async Task A_player_leaves_a_bounded_number_of_support_records_a_day()
    {
        await using var h = await ServerHarness.StartAsync();
        var (token, _) = await h.GuestAsync();
        var (other, _) = await h.GuestAsync();
        KeyValuePair<string, string>[] ddi = [new("protocol", "2"), new("did", "d"), new("pkg", "com.balldrop.game"), new("ver", "1.0")];
        // Two endpoints take turns, so the quota is reached only if they share one count.
        for (int i = 0; i < PlayerEndpoints.SupportRecordsPerDay; i++)
        {
            var reply = i % 2 == 0 ? await h.PostAsync("ddi", token, ddi) : await h.PostAsync("support/idfa_appsflyer_id", token, [new("idfa", "x")]);
            Assert.Equal(ApiCode.Ok, ServerHarness.Code(reply));
        }
        Assert.Equal(ApiCode.TooManyRecords, ServerHarness.Code(await h.PostAsync("ddi", token, ddi)));
        // This endpoint has not been called before, yet it is refused too: the count is the
        // player's, not the endpoint's.
        Assert.Equal(ApiCode.TooManyRecords, ServerHarness.Code(await h.PostAsync("ali/security", token, [new("token", "t")])));
        Assert.Equal(ApiCode.Ok, ServerHarness.Code(await h.PostAsync("ddi", other, ddi)));

        h.Clock.Advance(TimeSpan.FromDays(1));
        Assert.Equal(ApiCode.Ok, ServerHarness.Code(await h.PostAsync("ddi", token, ddi)));
        // The two extra rows are the other player's record and the one made after the day changed;
        // the refused requests left none.
        Assert.Equal(PlayerEndpoints.SupportRecordsPerDay + 2, h.Scalar("SELECT COUNT(*) FROM support_records"));
    }

    /// <summary>
    /// From oldest to newest the keys go 1, 2, 3; reading 1 gives 2, 3, 1; setting 2 gives 3, 1, 2.
    /// TryAdd on the existing 3 neither replaces its value nor renews it, so adding 4 drops 3.
    /// </summary>
    [Fact]
    public void The_cache_drops_the_entry_used_least_recently()
    {
        var cache = new LruCache<int, string>(3);
        cache.Set(1, "a");
        cache.Set(2, "b");
        cache.Set(3, "c");
        Assert.True(cache.TryGetValue(1, out _));
        cache.Set(2, "b2");
        cache.TryAdd(3, "ignored");
        cache.Set(4, "d");
        Assert.Equal(3, cache.Count);
        Assert.False(cache.TryGetValue(3, out _));
        Assert.Equal(("a", "b2", "d"), (Get(1), Get(2), Get(4)));
        string Get(int k) => cache.TryGetValue(k, out var v) ? v : "-";
    }

    [Fact]
    public async Task Players_beyond_the_cache_are_read_back_from_the_database_whole()
    {
        // The login limits are raised so that the crowd of guests below is not refused.
        await using var h = await ServerHarness.StartAsync(guestLogins: new GuestLoginLimit(10_000, 10_000, 10_000, 10_000, 10_000, 10_000));
        var (first, _) = await h.GuestAsync();
        // Sets a value on the first player that the final login can recognise after the reload.
        await h.PostAsync("support/set_user_organic", first, [new("is_organic", "1"), new("organic_media_source", "kept")]);
        // Enough players to push the first one's record and token out of the cache.
        var logins = Enumerable.Range(0, GameStore.CachedPlayers + 10).Select(_ => h.GuestAsync());
        // The query is lazy, so logins start only as each chunk is drawn, at most 64 at once.
        // Turning it into a list first would start them all together.
        foreach (var chunk in logins.Chunk(64)) await Task.WhenAll(chunk);
        var again = await h.LoginAsync("user/auto_login", first);
        Assert.Equal(ApiCode.Ok, ServerHarness.Code(again));
        Assert.Equal(1, again["data"]!["is_organic"]!.GetValue<int>());
    }
}

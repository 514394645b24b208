/*
 * Plays ad-paid moves on a client model, posts the journal body to a real server harness and
 * checks which recorded views it uses up. Views are made through AdCalls before the body is sent,
 * and the rows of ad_views with command_paid_at set tell how many of them commands have taken. A
 * refused body must leave the server state equal to the one read just before it. Where a test
 * plays on after an accepted sync or login, it first acknowledges the returned game_info on the
 * model.
 */
using Balldrop.Rules;

namespace Balldrop.Server.Tests;

/// <summary>
/// Sync bodies whose commands an advertisement pays for, over HTTP: each such command needs a rewarded view the ad
/// service recorded for that player, at the position that pays it, and not used by anything before.
/// </summary>
public class AdPaidSyncTests
{
    /// <summary>
    /// Turns one word of a test row into a move on the client model only; nothing reaches the
    /// server yet. An unknown word throws, so a misspelt row cannot pass by playing nothing.
    /// </summary>
    private static void Play(PlayerSession p, string move, long now)
    {
        switch (move)
        {
            case "multiplier": p.Model.BuyMultiplier(); break;
            case "refill": p.Model.RefillWithAd(30, now); break;
            case "fruit": p.Model.AdFruit(3); break;
            default: throw new ArgumentException(move);
        }
    }

    /// <summary>
    /// Views before the body, each "position", "skipped:position" (closed before its end) or "other:position" (another
    /// player's); then the ad-paid moves of the body.
    /// </summary>
    [Theory]
    [InlineData("1002", "multiplier", true)]
    [InlineData("1001", "refill", true)]
    [InlineData("1007", "fruit", true)]
    [InlineData("1002 1002", "multiplier multiplier", true)]
    [InlineData("1001 1002", "refill multiplier", true)]
    [InlineData("", "multiplier", false)]
    [InlineData("1002", "multiplier multiplier", false)]
    [InlineData("1013", "multiplier", false)]
    [InlineData("1002", "refill", false)]
    [InlineData("skipped:1002", "multiplier", false)]
    [InlineData("other:1002", "multiplier", false)]
    public async Task An_ad_paid_command_is_accepted_only_with_a_rewarded_view_of_its_own_position(string views, string moves, bool accepted)
    {
        await using var h = await ServerHarness.StartAsync();
        var p = await PlayerSession.StartAsync(h);
        var (other, _) = await h.GuestAsync();
        // Dropping empty entries makes the row with no views run this loop zero times, instead of
        // serving an ad at an empty position.
        foreach (string view in views.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            string[] parts = view.Split(':');
            if (parts.Length == 1)
            {
                await AdCalls.WatchedAsync(h, p.Token, parts[0]);
                continue;
            }
            string token = parts[0] == "other" ? other : p.Token;
            string impression = await AdCalls.ServedAsync(h, token, parts[1]);
            // The prefix doubles as the outcome: "skipped:1002" completes the player's own view as
            // "skipped". For "other" the outcome is "rewarded", so ownership alone is what makes
            // that view unusable.
            await AdCalls.CompleteAsync(h, token, impression, parts[0] == "other" ? "rewarded" : parts[0]);
        }
        string[] played = moves.Split(' ');
        foreach (string move in played) Play(p, move, h.Clock.Now);
        // Read after the views are recorded and the moves played, so any later difference can only
        // come from the sync.
        var before = await p.ServerStateAsync();

        var reply = await p.SyncAsync(p.Model.Body());
        if (accepted)
        {
            Assert.True(ServerHarness.Code(reply) == 0, reply.ToJsonString());
            Assert.Equal(played.Length, h.Scalar("SELECT COUNT(*) FROM ad_views WHERE command_paid_at IS NOT NULL"));
            return;
        }
        Assert.Equal(ApiCode.SyncBadCommand, ServerHarness.Code(reply));
        Assert.Contains("rewarded view", reply["errors"]![0]!.GetValue<string>());
        Assert.Equal(before, await p.ServerStateAsync());
        // A body is refused whole: with one view at 1002 and two multipliers, the first could be
        // paid, yet its view must stay unused too.
        Assert.Equal(0, h.Scalar("SELECT COUNT(*) FROM ad_views WHERE command_paid_at IS NOT NULL"));
    }

    [Fact]
    public async Task A_view_pays_one_command_once_whether_the_body_comes_by_sync_or_with_a_login()
    {
        await using var h = await ServerHarness.StartAsync();
        var p = await PlayerSession.StartAsync(h);
        await AdCalls.WatchedAsync(h, p.Token, "1002");
        await AdCalls.WatchedAsync(h, p.Token, "1002");
        p.Model.BuyMultiplier();
        var body = p.Model.Body();
        var reply = await p.SyncAsync(body);
        Assert.Equal(0, ServerHarness.Code(reply));
        // The same body again is answered as before and takes no second view.
        Assert.Equal(0, ServerHarness.Code(await p.SyncAsync(body)));
        Assert.Equal(1, h.Scalar("SELECT COUNT(*) FROM ad_views WHERE command_paid_at IS NOT NULL"));
        // The model is moved on only after the repeated body has been checked; the next multiplier
        // then goes into a body that follows the accepted one.
        p.Model.Acknowledge(reply["data"]!["game_info"]!, h.Clock.Now);

        // A login's cached body takes the view left.
        p.Model.BuyMultiplier();
        var login = await h.LoginAsync("user/auto_login", p.Token, [new("sync_data", p.Model.CachedBody())]);
        // The login reply carries no verdict on the body here, so a last_change equal to the
        // model's change index shows that its commands were applied.
        Assert.Equal(p.Model.ChangeIndex.ToString(), login["data"]!["game_info"]!["last_change"]!.GetValue<string>());
        Assert.Equal(2, h.Scalar("SELECT COUNT(*) FROM ad_views WHERE command_paid_at IS NOT NULL"));
        p.Model.Acknowledge(login["data"]!["game_info"]!, h.Clock.Now);

        // Both views are used: another bought multiplier needs another video.
        p.Model.BuyMultiplier();
        var before = await p.ServerStateAsync();
        Assert.Equal(ApiCode.SyncBadCommand, ServerHarness.Code(await p.SyncAsync(p.Model.Body())));
        Assert.Equal(before, await p.ServerStateAsync());
        // No new multiplier is bought: the move just refused is still unacknowledged, and one
        // fresh view is enough to get it accepted.
        await AdCalls.WatchedAsync(h, p.Token, "1002");
        await p.SyncAcceptedAsync();
    }

    [Fact]
    public async Task The_free_fruits_view_pays_its_fruit_in_the_journal_and_then_its_claim()
    {
        await using var h = await ServerHarness.StartAsync();
        var p = await PlayerSession.StartAsync(h);
        string impression = await AdCalls.WatchedAsync(h, p.Token, AdPlacement.RewardFruit);
        p.Model.AdFruit(3);
        await p.SyncAcceptedAsync();

        // A view has two separate uses, one for the journal command and one for the reward claim.
        // The sync above took the first and this call takes the second; repeating either use is
        // refused.
        Assert.Equal(0, ServerHarness.Code(await AdCalls.RewardAsync(h, p.Token, AdRewardRules.RewardFruit, impression)));
        Assert.Equal(ApiCode.AdAlreadyPaid, ServerHarness.Code(await AdCalls.RewardAsync(h, p.Token, AdRewardRules.RewardFruit, impression)));
        p.Model.AdFruit(3);
        Assert.Equal(ApiCode.SyncBadCommand, ServerHarness.Code(await p.SyncAsync(p.Model.Body())));
    }
}

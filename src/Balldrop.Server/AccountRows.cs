using Microsoft.Data.Sqlite;

namespace Balldrop.Server;

/// <summary>A player's bound messaging-app account.</summary>
public sealed record Binding(long PlayerId, string OpenId, string Nickname, string HeadImgUrl);

/// <summary>An account of the account provider: its identity and the hash of its password.</summary>
public sealed record ProviderAccount(string Account, string OpenId, byte[] Salt, byte[] PasswordHash);

/// <summary>
/// Bound accounts (one identity per player and one player per identity), the account provider's accounts, and
/// the authorisation codes used so far (each may be exchanged once).
/// </summary>
internal sealed class AccountRows : IDisposable
{
    private readonly SqliteCommand _ofPlayer, _owner, _bind, _useCode, _pruneCodes, _findAccount, _addAccount;

    public AccountRows(SqliteConnection conn)
    {
        _ofPlayer = StoreCommand.Prepare(conn, "SELECT player_id, openid, nickname, headimgurl FROM wechat_bindings WHERE player_id=$p", "$p");
        _owner = StoreCommand.Prepare(conn, "SELECT player_id, openid, nickname, headimgurl FROM wechat_bindings WHERE openid=$o", "$o");
        _bind = StoreCommand.Prepare(conn, """
            INSERT INTO wechat_bindings(player_id, openid, nickname, headimgurl, bound_at) VALUES($p, $o, $n, $h, $t)
            ON CONFLICT(player_id) DO UPDATE SET openid=$o, nickname=$n, headimgurl=$h, bound_at=$t
            """, "$p", "$o", "$n", "$h", "$t");
        _useCode = StoreCommand.Prepare(conn, "INSERT INTO account_codes(code_id, used_at) VALUES($c, $t) ON CONFLICT DO NOTHING", "$c", "$t");
        _pruneCodes = StoreCommand.Prepare(conn, "DELETE FROM account_codes WHERE used_at < $t", "$t");
        _findAccount = StoreCommand.Prepare(conn, "SELECT account, openid, salt, password_hash FROM provider_accounts WHERE account=$a", "$a");
        _addAccount = StoreCommand.Prepare(conn, """
            INSERT INTO provider_accounts(account, openid, salt, password_hash, created_at) VALUES($a, $o, $s, $h, $t) ON CONFLICT DO NOTHING
            """, "$a", "$o", "$s", "$h", "$t");
    }

    public Binding? OfPlayer(SqliteTransaction tx, long playerId) => ReadBinding(StoreCommand.Bind(_ofPlayer, tx, playerId));

    public Binding? Owner(SqliteTransaction tx, string openId) => ReadBinding(StoreCommand.Bind(_owner, tx, openId));

    /// <summary>Binds the identity to the player, replacing the player's earlier one; the identity must not be another player's.</summary>
    public void Bind(SqliteTransaction tx, Binding b, long now) =>
        StoreCommand.Bind(_bind, tx, b.PlayerId, b.OpenId, b.Nickname, b.HeadImgUrl, now).ExecuteNonQuery();

    /// <summary>
    /// Notes a code used; false when it was used before. Codes used longer ago than a code lives are forgotten:
    /// each of them expired by now, and an expired code is refused before it gets here.
    /// </summary>
    public bool UseCode(SqliteTransaction tx, string codeId, long now)
    {
        StoreCommand.Bind(_pruneCodes, tx, now - AccountProvider.CodeSeconds).ExecuteNonQuery();
        return StoreCommand.Bind(_useCode, tx, codeId, now).ExecuteNonQuery() == 1;
    }

    public ProviderAccount? FindAccount(SqliteTransaction tx, string account)
    {
        using var r = StoreCommand.Bind(_findAccount, tx, account).ExecuteReader();
        return r.Read() ? new ProviderAccount(r.GetString(0), r.GetString(1), (byte[])r[2], (byte[])r[3]) : null;
    }

    /// <summary>Adds an account; false when one of that name exists already.</summary>
    public bool AddAccount(SqliteTransaction tx, ProviderAccount a, long now) =>
        StoreCommand.Bind(_addAccount, tx, a.Account, a.OpenId, a.Salt, a.PasswordHash, now).ExecuteNonQuery() == 1;

    private static Binding? ReadBinding(SqliteCommand cmd)
    {
        using var r = cmd.ExecuteReader();
        return r.Read() ? new Binding(r.GetInt64(0), r.GetString(1), r.GetString(2), r.GetString(3)) : null;
    }

    public void Dispose()
    {
        foreach (var c in new[] { _ofPlayer, _owner, _bind, _useCode, _pruneCodes, _findAccount, _addAccount }) c.Dispose();
    }
}

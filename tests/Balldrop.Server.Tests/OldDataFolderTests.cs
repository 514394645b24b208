using Microsoft.Data.Sqlite;

namespace Balldrop.Server.Tests;

/// <summary>
/// A data folder left by a crash of the server that kept syncs in a ring file ahead of the database
/// (OldDataFolder: written by that server, copied without its shared-memory index). Players 1 (b),
/// 2 (a), 3 (c) and 4 (d) each start at 0.5 money, 3 chips and no command applied. The ring holds, in
/// this order, syncs of b (6.125, 40, command 20), a (5.25, 11, 10), a (5.75, 12.5, 14) and c
/// (8, 9, 30); none of them reached the rows, except that c's row was written in full afterwards
/// with 7 money. The rows carry the numbers of their writes, the ring records theirs.
/// </summary>
public class OldDataFolderTests
{
    private const string RingFile = "balldrop.ring";

    private static readonly (decimal, decimal, int) Fresh = (0.5m, 3m, 0);

    public static TheoryData<string, (decimal, decimal, int)[]> Cases => new()
    {
        // Each player's latest intact record counts, unless a later write of the row is there.
        { "as left", [(6.125m, 40m, 20), (5.75m, 12.5m, 14), (7m, 9m, 30), Fresh] },
        // b's only record is damaged and stepped over; a's records after it still count.
        { "a damaged record", [Fresh, (5.75m, 12.5m, 14), (7m, 9m, 30), Fresh] },
        // Only b's record is whole.
        { "a ring cut short after its first record", [(6.125m, 40m, 20), Fresh, (7m, 9m, 30), Fresh] },
        // Files from before the ring: state stored as text, no write numbers, no ring.
        { "from before the ring", [Fresh, Fresh, (7m, 9m, 30), Fresh] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task An_old_data_folder_opens_and_keeps_every_balance(string kind, (decimal, decimal, int)[] expected)
    {
        string dir = Path.Combine(Path.GetTempPath(), "balldrop-server-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            foreach (string f in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "OldDataFolder")))
                File.Copy(f, Path.Combine(dir, Path.GetFileName(f)));
            string ring = Path.Combine(dir, RingFile);
            switch (kind)
            {
                case "a damaged record":
                {
                    using var file = File.Open(ring, FileMode.Open);
                    file.Position = 40;
                    int v = file.ReadByte();
                    file.Position = 40;
                    file.WriteByte((byte)(v ^ 0xFF));
                    break;
                }
                case "a ring cut short after its first record":
                {
                    using var file = File.Open(ring, FileMode.Open);
                    var header = new byte[8];
                    file.ReadExactly(header);
                    file.SetLength(BitConverter.ToInt32(header, 4) + 10);
                    break;
                }
                case "from before the ring":
                {
                    File.Delete(ring);
                    using var conn = new SqliteConnection($"Data Source={Path.Combine(dir, GameStore.FileName)};Pooling=False");
                    conn.Open();
                    using var cmd = conn.CreateCommand();
                    cmd.CommandText = "UPDATE players SET state = CAST(state AS TEXT); ALTER TABLE players DROP COLUMN seq; SELECT COUNT(*) FROM players WHERE typeof(state) = 'text'";
                    Assert.Equal(4L, cmd.ExecuteScalar());
                    break;
                }
            }
            Assert.Equal(expected, await BalancesAsync(dir));
            // The first start put the ring's records into the database and deleted it; a second finds the same.
            Assert.False(File.Exists(ring));
            Assert.Equal(expected, await BalancesAsync(dir));
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            Directory.Delete(dir, true);
        }
    }

    private static async Task<(decimal, decimal, int)[]> BalancesAsync(string dir)
    {
        using var store = new GameStore(dir);
        var found = new (decimal, decimal, int)[4];
        for (int id = 1; id <= 4; id++)
        {
            var p = (await store.RunAsync(s => s.LoadPlayer(id)))!;
            found[id - 1] = (p.Money, p.Chips, p.State.LastChange);
        }
        return found;
    }
}

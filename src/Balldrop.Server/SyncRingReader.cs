using System.Buffers.Binary;
using System.IO.Hashing;
using System.Text;

namespace Balldrop.Server;

/// <summary>
/// Reads the ring file that servers before this one kept in the data folder: synced balances and
/// states written ahead of the database. Read once, when such a folder is opened, so that the records
/// a crash left only there reach the players' rows; nothing writes the file any more.
/// </summary>
/// <remarks>
/// Layout: records start on 64-byte boundaries; each is magic u32 "BDR1" · length i32 (header and
/// payload) · crc32 u32 of everything after it · seq i64 · player i64, then money and chips (u16
/// length and UTF-8 text each) and the state (i32 length and UTF-8 JSON).
/// </remarks>
internal static class SyncRingReader
{
    public const string FileName = "balldrop.ring";

    private const int Align = 64;
    private const uint Magic = 0x31524442;
    private const int HeaderBytes = 28;

    /// <summary>A record of the ring; it counts where its number is above the one its player's row was last written with.</summary>
    public readonly record struct Entry(long Seq, long PlayerId, string Money, string Chips, byte[] State);

    /// <summary>Every intact record in the file, in file order; damaged, half-written or cut-off ones are stepped over.</summary>
    public static List<Entry> ReadAll(string path)
    {
        byte[] data = File.ReadAllBytes(path);
        var list = new List<Entry>();
        for (int offset = 0; offset + HeaderBytes <= data.Length;)
        {
            var at = data.AsSpan(offset);
            int length = BinaryPrimitives.ReadInt32LittleEndian(at[4..]);
            if (BinaryPrimitives.ReadUInt32LittleEndian(at) == Magic && length >= HeaderBytes + 8 && length <= at.Length &&
                TryParse(at[..length], out var entry))
            {
                list.Add(entry);
                offset += (length + Align - 1) / Align * Align;
            }
            else
            {
                offset += Align;
            }
        }
        return list;
    }

    private static bool TryParse(ReadOnlySpan<byte> r, out Entry entry)
    {
        entry = default;
        if (Crc32.HashToUInt32(r[12..]) != BinaryPrimitives.ReadUInt32LittleEndian(r[8..])) return false;
        int at = HeaderBytes;
        if (!ReadText(r, ref at, out string money) || !ReadText(r, ref at, out string chips) || at + 4 > r.Length) return false;
        int stateLength = BinaryPrimitives.ReadInt32LittleEndian(r[at..]);
        at += 4;
        if (stateLength < 0 || stateLength != r.Length - at) return false;
        entry = new Entry(BinaryPrimitives.ReadInt64LittleEndian(r[12..]), BinaryPrimitives.ReadInt64LittleEndian(r[20..]),
            money, chips, r[at..].ToArray());
        return true;
    }

    private static bool ReadText(ReadOnlySpan<byte> r, ref int at, out string text)
    {
        text = "";
        if (at + 2 > r.Length) return false;
        int n = BinaryPrimitives.ReadUInt16LittleEndian(r[at..]);
        at += 2;
        if (at + n > r.Length) return false;
        text = Encoding.UTF8.GetString(r.Slice(at, n));
        at += n;
        return true;
    }
}

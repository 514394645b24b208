using System.Buffers.Binary;
using System.IO.Hashing;
using System.IO.MemoryMappedFiles;
using System.Text;

namespace Balldrop.Server;

/// <summary>
/// A fixed-size file, mapped into memory, that holds the latest synced balances and state of players
/// ahead of the database. A record copied into the mapping belongs to the operating system's page cache
/// the moment the copy ends, so it outlives a crash of this process just as a commit to the database
/// log does (which is not synced to the disk either); a sync can then be answered without waiting for
/// a database commit, and the database takes the latest record of each player a little later, many
/// players per transaction.
///
/// Records go round the file. Space is reused only once the records in it are in the database
/// (<see cref="Release"/>); a record that does not fit is refused and the caller commits instead.
/// Each record carries a sequence number and a checksum: at start every intact record is read, and
/// one counts only where its number is above the one its player's row was last written with.
/// </summary>
/// <remarks>Taking and freeing room is not thread-safe: the store does both under one lock.</remarks>
public sealed class SaveRing : IDisposable
{
    public const string FileName = "balldrop.ring";

    /// <summary>Records start on these boundaries, so a reader can step over damaged ones.</summary>
    private const int Align = 64;

    private const uint Magic = 0x31524442; // "BDR1"

    // magic u32 · length i32 (header and payload, before padding) · crc u32 of everything after it · seq i64 · player i64
    private const int HeaderBytes = 28;

    private readonly MemoryMappedFile _map;
    private readonly MemoryMappedViewAccessor _view;
    private readonly long _size;

    // Positions count up without wrapping; the file offset is the position modulo the size.
    private long _head, _released;

    /// <summary>A record read back from the file.</summary>
    public readonly record struct Entry(long Seq, long PlayerId, string Money, string Chips, byte[] State);

    private SaveRing(MemoryMappedFile map, long size)
    {
        _map = map;
        _size = size;
        _view = map.CreateViewAccessor(0, size);
    }

    /// <summary>
    /// Opens the ring in <paramref name="dataDir"/>, creating it when there is none, and returns every
    /// intact record it holds.
    /// </summary>
    public static SaveRing Open(string dataDir, long size, out List<Entry> entries)
    {
        if (size < MinBytes || size % Align != 0) throw new ArgumentOutOfRangeException(nameof(size));
        string path = Path.Combine(dataDir, FileName);
        bool exists = File.Exists(path);
        // Others may read it (a copy of the data folder, for one), not write it.
        var handle = File.OpenHandle(path, exists ? FileMode.Open : FileMode.CreateNew, FileAccess.ReadWrite, FileShare.Read);
        try
        {
            long length = exists ? RandomAccess.GetLength(handle) : 0;
            if (exists)
            {
                // A ring keeps the size it was made with, so that none of its records is cut off; one cut
                // short by something else is made whole again.
                size = Math.Max(MinBytes, (length + Align - 1) / Align * Align);
            }
            WriteZeros(handle, length, size);
            var ring = new SaveRing(MemoryMappedFile.CreateFromFile(handle, null, size, MemoryMappedFileAccess.ReadWrite,
                HandleInheritability.None, leaveOpen: false), size);
            entries = ring.ReadAll();
            return ring;
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    private const long MinBytes = Align * 4;

    /// <summary>
    /// A ring is written through once, from <paramref name="from"/> to its size: its blocks are then taken
    /// (writing through the mapping never meets a full disk) and are plain data, which a write through
    /// the mapping only marks dirty.
    /// </summary>
    private static void WriteZeros(Microsoft.Win32.SafeHandles.SafeFileHandle handle, long from, long size)
    {
        var zeros = new byte[1 << 20];
        for (long at = from; at < size; at += zeros.Length) RandomAccess.Write(handle, zeros.AsSpan(0, (int)Math.Min(zeros.Length, size - at)), at);
    }

    /// <summary>Writes a player's record into <paramref name="buffer"/> (grown when short); returns its length.</summary>
    public static int Build(long seq, long playerId, decimal money, decimal chips, ReadOnlySpan<byte> state, ref byte[]? buffer)
    {
        int most = HeaderBytes + 2 + 64 + 2 + 64 + 4 + state.Length;
        if (buffer is null || buffer.Length < most) buffer = new byte[Math.Max(most, 16 * 1024)];
        var b = buffer.AsSpan();
        int at = HeaderBytes;
        at += WriteText(b[at..], money);
        at += WriteText(b[at..], chips);
        BinaryPrimitives.WriteInt32LittleEndian(b[at..], state.Length);
        at += 4;
        state.CopyTo(b[at..]);
        at += state.Length;
        BinaryPrimitives.WriteUInt32LittleEndian(b, Magic);
        BinaryPrimitives.WriteInt32LittleEndian(b[4..], at);
        BinaryPrimitives.WriteInt64LittleEndian(b[12..], seq);
        BinaryPrimitives.WriteInt64LittleEndian(b[20..], playerId);
        BinaryPrimitives.WriteUInt32LittleEndian(b[8..], Crc32.HashToUInt32(b[12..at]));
        return at;
    }

    /// <summary>
    /// Takes room for a record of <paramref name="length"/> bytes; false when the ring has no free room
    /// (the database has not taken enough of the records before) or the record is too large for it.
    /// </summary>
    public bool TryReserve(int length, out long position)
    {
        long padded = (length + Align - 1) / Align * Align;
        position = _head;
        if (padded > _size / 4) return false;
        long offset = position % _size;
        // A record never runs over the end of the file: it starts the next round instead.
        if (offset + padded > _size) position += _size - offset;
        if (position + padded - _released > _size) return false;
        _head = position + padded;
        return true;
    }

    /// <summary>Copies a built record into the room taken for it; records in different rooms may be copied at once.</summary>
    public void Write(long position, byte[] record, int length) => _view.WriteArray(position % _size, record, 0, length);

    /// <summary>Where the next record goes; everything before it may be released once it is in the database.</summary>
    public long Head => _head;

    /// <summary>The records before <paramref name="position"/> are in the database; their room may be reused.</summary>
    public void Release(long position)
    {
        if (position > _released) _released = position;
    }

    private static int WriteText(Span<byte> to, decimal value)
    {
        Span<byte> text = to[2..];
        if (!value.TryFormat(text, out int n, provider: System.Globalization.CultureInfo.InvariantCulture))
            throw new InvalidOperationException("a balance too long for the ring");
        BinaryPrimitives.WriteUInt16LittleEndian(to, (ushort)n);
        return 2 + n;
    }

    /// <summary>Every intact record, in file order; damaged or half-written ones are stepped over.</summary>
    private List<Entry> ReadAll()
    {
        var list = new List<Entry>();
        var header = new byte[HeaderBytes];
        byte[] body = [];
        for (long offset = 0; offset + HeaderBytes <= _size;)
        {
            _view.ReadArray(offset, header, 0, HeaderBytes);
            int length = BinaryPrimitives.ReadInt32LittleEndian(header.AsSpan(4));
            if (BinaryPrimitives.ReadUInt32LittleEndian(header) != Magic || length < HeaderBytes + 8 || length > _size - offset)
            {
                offset += Align;
                continue;
            }
            if (body.Length < length) body = new byte[length];
            _view.ReadArray(offset, body, 0, length);
            if (TryParse(body.AsSpan(0, length), out var entry))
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

    public void Dispose()
    {
        _view.Dispose();
        _map.Dispose();
    }
}

using System.Text;
using System.Text.Json;

namespace Balldrop.Server;

/// <summary>
/// How a player's state is kept in its row: a form byte, then the members in a fixed order as compact binary
/// (numbers in 7-bit groups, amounts as their decimal digits and scale, each queue two entries a byte when its
/// entries span at most 16 consecutive characters). A third of the JSON's bytes (about 1.3 KB for a player in
/// play), so that three players' states share a database page and the writer copies that much less, and quicker
/// to write than the JSON; Brotli on the JSON came to half its bytes at four times its time. Rows written before
/// hold the plain JSON, as bytes or as text; they read the same and take this form at their next save.
/// </summary>
/// <remarks>
/// A member added to the state goes at the end of <see cref="Write"/> and of <see cref="Read"/>, read only when
/// the row has bytes left (rows written before it end earlier and keep the member's default, as the JSON did);
/// any other change of the layout takes a new form byte.
/// </remarks>
public static class StoredStateTool
{
    /// <summary>First byte of the binary form; plain JSON starts with '{'.</summary>
    private const byte Binary = 1;

    private const byte RawQueue = 0, PackedQueue = 1;

    [ThreadStatic] private static MemoryStream? t_buffer;
    [ThreadStatic] private static BinaryWriter? t_writer;

    /// <summary>The bytes to store for <paramref name="state"/>; the buffers are kept per thread, only the returned array is new.</summary>
    public static byte[] Encode(PlayerState state)
    {
        var buffer = t_buffer ??= new MemoryStream(4096);
        buffer.SetLength(0);
        var w = t_writer ??= new BinaryWriter(buffer, Encoding.UTF8, leaveOpen: true);
        w.Write(Binary);
        Write(w, state);
        w.Flush();
        return buffer.ToArray();
    }

    /// <summary>The state stored as <paramref name="stored"/>, in either form.</summary>
    public static PlayerState Decode(byte[] stored)
    {
        if (stored.Length > 0 && stored[0] == (byte)'{')
            return JsonSerializer.Deserialize(stored, ServerJsonContext.Default.PlayerState) ?? throw new InvalidDataException("player state is empty");
        if (stored.Length == 0 || stored[0] != Binary) throw new InvalidDataException("player state is in no form this server reads");
        using var r = new BinaryReader(new MemoryStream(stored, 1, stored.Length - 1, writable: false), Encoding.UTF8);
        try
        {
            var state = Read(r);
            if (r.BaseStream.Position != r.BaseStream.Length) throw new InvalidDataException("player state has bytes after its last member");
            return state;
        }
        catch (Exception e) when (e is EndOfStreamException or FormatException or ArgumentException or OverflowException)
        {
            throw new InvalidDataException("player state is damaged", e);
        }
    }

    /// <summary>The state's JSON, whichever form <paramref name="stored"/> has.</summary>
    public static byte[] Json(byte[] stored) =>
        stored.Length > 0 && stored[0] == (byte)'{' ? stored : JsonSerializer.SerializeToUtf8Bytes(Decode(stored), ServerJsonContext.Default.PlayerState);

    private static void Write(BinaryWriter w, PlayerState s)
    {
        w.Write7BitEncodedInt(s.LastChange);
        w.Write7BitEncodedInt64(s.ClockCheckedAt);
        Amount(w, s.SyncMoney);
        Amount(w, s.SyncChips);
        w.Write7BitEncodedInt(s.Marks.Count);
        foreach (var m in s.Marks)
        {
            w.Write7BitEncodedInt(m.Index);
            Amount(w, m.Money);
            Amount(w, m.Chips);
            Numbers(w, m.Tails);
        }
        w.Write7BitEncodedInt64((long)s.Rng);
        Numbers(w, s.Stage);
        Numbers(w, s.Fruit);
        Queue(w, s.JarReserve);
        Queue(w, s.JarFruitReserve);
        Queue(w, s.SkillReserve);
        Queue(w, s.SlotsCommonReserve);
        Queue(w, s.SlotsAdReserve);
        Queue(w, s.Fruit1Reserve);
        Queue(w, s.Fruit2Reserve);
        Queue(w, s.SuperSlotsReserve);
        w.Write(s.JarStage);
        w.Write(s.JarFruitStage);
        w.Write7BitEncodedInt(s.FixSlots);
        w.Write7BitEncodedInt64(s.BallLifeStamp);
        w.Write7BitEncodedInt(s.BallExtra);
        w.Write7BitEncodedInt(s.DailyOutput);
        w.Write7BitEncodedInt(s.DailyBoom);
        w.Write7BitEncodedInt(s.DailyBigDollar);
        w.Write7BitEncodedInt(s.DailyBigCoin);
        w.Write7BitEncodedInt(s.DailySplitBall);
        w.Write7BitEncodedInt(s.OpportunityFloatRedBag);
        w.Write7BitEncodedInt(s.OpportunityPopupRedBag);
        w.Write7BitEncodedInt(s.OpportunitySpecialRedBag);
        w.Write7BitEncodedInt(s.OpportunityAdBall);
        w.Write7BitEncodedInt(s.TotalSlotsCommon);
        w.Write7BitEncodedInt(s.DailyAdMultiple);
        w.Write7BitEncodedInt(s.DailyAdMultipleFree);
        w.Write7BitEncodedInt(s.BalloonNum);
        w.Write7BitEncodedInt(s.OpportunityEcpmSpan);
        w.Write7BitEncodedInt(s.EcpmSpanRate);
        w.Write7BitEncodedInt(s.OpportunityEcpmFruit);
        w.Write7BitEncodedInt(s.OpportunityEcpmSpanFree);
        w.Write(s.CurrentSkill);
        w.Write7BitEncodedInt64((long)s.CoinTargets);
        w.Write7BitEncodedInt(s.PendingTokenCells);
        w.Write7BitEncodedInt(s.PendingPopCoins);
        w.Write7BitEncodedInt(s.ThornBreaksLeft);
        w.Write7BitEncodedInt(s.PartyFillsLeft);
        w.Write7BitEncodedInt(s.PartyMeter);
        w.Write7BitEncodedInt(s.PartyStarts);
        w.Write7BitEncodedInt(s.SuperSpinsLeft);
        w.Write7BitEncodedInt(s.ContactsLeft);
        Amount(w, s.MoneyLeft);
        Amount(w, s.ChipsLeft);
        w.Write7BitEncodedInt(s.MultipliedLeft);
        w.Write7BitEncodedInt64((long)s.BoardSeed);
        w.Write7BitEncodedInt(s.BoardDraws);
        w.Write7BitEncodedInt64((long)s.PopTargets);
        w.Write7BitEncodedInt(s.VoidFill);
        w.Write7BitEncodedInt(s.ContactsByTimeUsed);
        w.Write7BitEncodedInt64(s.ContactsTimeAt);
        w.Write(s.NoObstacles);
        w.Write7BitEncodedInt(s.BallsInPlay);
        w.Write7BitEncodedInt(s.BallsUnpassed);
        w.Write7BitEncodedInt(s.SpinsOwed);
        w.Write7BitEncodedInt(s.BallsSpent);
        w.Write7BitEncodedInt(s.BalloonsDue);
        w.Write7BitEncodedInt(s.SplitBallsDue);
        Amount(w, s.MoneyByTimeUsed);
        Amount(w, s.ChipsByTimeUsed);
        w.Write7BitEncodedInt(s.ThornBallSecondsUsed);
        w.Write7BitEncodedInt(s.SmallBombTokens);
        w.Write7BitEncodedInt(s.SmallBombsDue);
    }

    private static PlayerState Read(BinaryReader r)
    {
        var s = new PlayerState
        {
            LastChange = r.Read7BitEncodedInt(),
            ClockCheckedAt = r.Read7BitEncodedInt64(),
            SyncMoney = Amount(r),
            SyncChips = Amount(r),
        };
        int marks = r.Read7BitEncodedInt();
        if (marks < 0 || marks > PlayerState.MarksKept) throw new InvalidDataException($"player state keeps {marks} sync marks");
        for (int i = 0; i < marks; i++) s.Marks.Add(new SyncMark(r.Read7BitEncodedInt(), Amount(r), Amount(r), Numbers(r)));
        s.Rng = (ulong)r.Read7BitEncodedInt64();
        s.Stage = Numbers(r);
        s.Fruit = Numbers(r);
        s.JarReserve = Queue(r);
        s.JarFruitReserve = Queue(r);
        s.SkillReserve = Queue(r);
        s.SlotsCommonReserve = Queue(r);
        s.SlotsAdReserve = Queue(r);
        s.Fruit1Reserve = Queue(r);
        s.Fruit2Reserve = Queue(r);
        s.SuperSlotsReserve = Queue(r);
        s.JarStage = r.ReadString();
        s.JarFruitStage = r.ReadString();
        s.FixSlots = r.Read7BitEncodedInt();
        s.BallLifeStamp = r.Read7BitEncodedInt64();
        s.BallExtra = r.Read7BitEncodedInt();
        s.DailyOutput = r.Read7BitEncodedInt();
        s.DailyBoom = r.Read7BitEncodedInt();
        s.DailyBigDollar = r.Read7BitEncodedInt();
        s.DailyBigCoin = r.Read7BitEncodedInt();
        s.DailySplitBall = r.Read7BitEncodedInt();
        s.OpportunityFloatRedBag = r.Read7BitEncodedInt();
        s.OpportunityPopupRedBag = r.Read7BitEncodedInt();
        s.OpportunitySpecialRedBag = r.Read7BitEncodedInt();
        s.OpportunityAdBall = r.Read7BitEncodedInt();
        s.TotalSlotsCommon = r.Read7BitEncodedInt();
        s.DailyAdMultiple = r.Read7BitEncodedInt();
        s.DailyAdMultipleFree = r.Read7BitEncodedInt();
        s.BalloonNum = r.Read7BitEncodedInt();
        s.OpportunityEcpmSpan = r.Read7BitEncodedInt();
        s.EcpmSpanRate = r.Read7BitEncodedInt();
        s.OpportunityEcpmFruit = r.Read7BitEncodedInt();
        s.OpportunityEcpmSpanFree = r.Read7BitEncodedInt();
        s.CurrentSkill = r.ReadString();
        s.CoinTargets = (ulong)r.Read7BitEncodedInt64();
        s.PendingTokenCells = r.Read7BitEncodedInt();
        s.PendingPopCoins = r.Read7BitEncodedInt();
        s.ThornBreaksLeft = r.Read7BitEncodedInt();
        s.PartyFillsLeft = r.Read7BitEncodedInt();
        s.PartyMeter = r.Read7BitEncodedInt();
        s.PartyStarts = r.Read7BitEncodedInt();
        s.SuperSpinsLeft = r.Read7BitEncodedInt();
        s.ContactsLeft = r.Read7BitEncodedInt();
        s.MoneyLeft = Amount(r);
        s.ChipsLeft = Amount(r);
        s.MultipliedLeft = r.Read7BitEncodedInt();
        s.BoardSeed = (ulong)r.Read7BitEncodedInt64();
        s.BoardDraws = r.Read7BitEncodedInt();
        s.PopTargets = (ulong)r.Read7BitEncodedInt64();
        s.VoidFill = r.Read7BitEncodedInt();
        s.ContactsByTimeUsed = r.Read7BitEncodedInt();
        s.ContactsTimeAt = r.Read7BitEncodedInt64();
        s.NoObstacles = r.ReadBoolean();
        if (r.BaseStream.Position == r.BaseStream.Length) return s;
        s.BallsInPlay = r.Read7BitEncodedInt();
        s.BallsUnpassed = r.Read7BitEncodedInt();
        s.SpinsOwed = r.Read7BitEncodedInt();
        s.BallsSpent = r.Read7BitEncodedInt();
        s.BalloonsDue = r.Read7BitEncodedInt();
        s.SplitBallsDue = r.Read7BitEncodedInt();
        s.MoneyByTimeUsed = Amount(r);
        s.ChipsByTimeUsed = Amount(r);
        s.ThornBallSecondsUsed = r.Read7BitEncodedInt();
        if (r.BaseStream.Position == r.BaseStream.Length) return s;
        s.SmallBombTokens = r.Read7BitEncodedInt();
        s.SmallBombsDue = r.Read7BitEncodedInt();
        return s;
    }

    /// <summary>An amount exactly, scale included: a byte of scale, sign and whether the top 32 bits follow, then the digits.</summary>
    private static void Amount(BinaryWriter w, decimal d)
    {
        Span<int> bits = stackalloc int[4];
        decimal.GetBits(d, bits);
        ulong low = (uint)bits[0] | (ulong)(uint)bits[1] << 32;
        int high = bits[2], scale = (bits[3] >> 16) & 0xFF;
        w.Write((byte)(scale | (bits[3] < 0 ? 0x80 : 0) | (high != 0 ? 0x40 : 0)));
        w.Write7BitEncodedInt64((long)low);
        if (high != 0) w.Write7BitEncodedInt(high);
    }

    private static decimal Amount(BinaryReader r)
    {
        byte head = r.ReadByte();
        ulong low = (ulong)r.Read7BitEncodedInt64();
        int high = (head & 0x40) != 0 ? r.Read7BitEncodedInt() : 0;
        int scale = head & 0x3F;
        if (scale > 28) throw new InvalidDataException($"player state holds an amount of scale {scale}");
        return new decimal((int)low, (int)(low >> 32), high, (head & 0x80) != 0, (byte)scale);
    }

    private static void Numbers(BinaryWriter w, int[] values)
    {
        w.Write7BitEncodedInt(values.Length);
        foreach (int v in values) w.Write7BitEncodedInt(v);
    }

    private static int[] Numbers(BinaryReader r)
    {
        int n = r.Read7BitEncodedInt();
        if (n < 0 || n > r.BaseStream.Length - r.BaseStream.Position) throw new InvalidDataException($"player state holds a list of {n} numbers");
        var values = new int[n];
        for (int i = 0; i < n; i++) values[i] = r.Read7BitEncodedInt();
        return values;
    }

    private static void Queue(BinaryWriter w, string queue)
    {
        var entries = queue.AsSpan();
        char low = char.MaxValue, high = '\0';
        foreach (char c in entries)
        {
            if (c < low) low = c;
            if (c > high) high = c;
        }
        if (entries.Length == 0 || high > byte.MaxValue || high - low >= 16)
        {
            w.Write(RawQueue);
            w.Write(queue);
            return;
        }
        w.Write(PackedQueue);
        w.Write7BitEncodedInt(entries.Length);
        w.Write((byte)low);
        // Packed into one span and written at once: a queue holds hundreds of entries.
        int size = (entries.Length + 1) / 2;
        Span<byte> packed = size <= 1024 ? stackalloc byte[size] : new byte[size];
        for (int i = 0; i < size; i++)
        {
            int second = 2 * i + 1 < entries.Length ? entries[2 * i + 1] - low : 0;
            packed[i] = (byte)((entries[2 * i] - low) | second << 4);
        }
        w.Write(packed);
    }

    private static string Queue(BinaryReader r)
    {
        byte form = r.ReadByte();
        if (form == RawQueue) return r.ReadString();
        if (form != PackedQueue) throw new InvalidDataException($"player state holds a queue of form {form}");
        int length = r.Read7BitEncodedInt();
        char low = (char)r.ReadByte();
        if (length < 0 || (length + 1) / 2 > r.BaseStream.Length - r.BaseStream.Position)
            throw new InvalidDataException($"player state holds a queue of {length} entries");
        byte[] packed = r.ReadBytes((length + 1) / 2);
        return string.Create(length, (packed, low), static (chars, p) =>
        {
            for (int i = 0; i < chars.Length; i++) chars[i] = (char)(p.low + ((p.packed[i / 2] >> (i % 2 * 4)) & 0xF));
        });
    }
}

using System.Buffers;
using System.Text.Json;
using Balldrop.Server;
using BenchmarkDotNet.Attributes;

namespace Balldrop.Bench;

/// <summary>
/// The sync reply, envelope included, as the server writes it: by hand (<see cref="ReplyWriter.Sync"/>) against
/// filled from the Protocol records and written by the generated serializer, both through the reply options every
/// record reply takes and straight through the generated type information.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 5, iterationCount: 15)]
public class ReplyBench
{
    private readonly ArrayBufferWriter<byte> _buffer = new(16 * 1024);
    private PlayerRecord _player = new();
    private TaskView _tasks = null!;
    private const long Now = 1_767_225_600;

    [GlobalSetup]
    public void Setup()
    {
        var design = new GameDesign();
        var state = design.NewPlayer(0x5EED, Now, 30);
        design.TopUp(state);
        state.LastChange = 4321;
        _player = new PlayerRecord { Id = 12345, CreatedAt = Now - 3 * 86400, LastLoginDay = GameDesign.DayOf(Now), Money = 12.34m, Chips = 56789.5m, BoxMoney = 1.25m, State = state };
        _tasks = TaskView.Fresh(_player, Now);
    }

    private int Envelope(Action<Utf8JsonWriter> data)
    {
        _buffer.ResetWrittenCount();
        ReplyWriter.Envelope(_buffer, ApiCode.Ok, data, null, Now, null);
        return _buffer.WrittenCount;
    }

    [Benchmark(Baseline = true)]
    public int SyncByHand() => Envelope(w => ReplyWriter.Sync(w, _player, Now, _tasks));

    [Benchmark]
    public int SyncRecord() => Envelope(Reply.Of(ReplyRecords.Sync(_player, Now, _tasks)).Data);

    [Benchmark]
    public int SyncRecordGenerated() => Envelope(w => JsonSerializer.Serialize(w, ReplyRecords.Sync(_player, Now, _tasks), ReplyJsonContext.Default.SyncData));
}

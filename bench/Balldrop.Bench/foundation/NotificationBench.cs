using BenchmarkDotNet.Attributes;
using Balldrop.Engine;
using Balldrop.Game;

namespace Balldrop.Bench;

/// <summary>
/// A bus post to ten observers against ten direct calls of the same handlers: the ratio is the price of the
/// name lookup and the walk; the memory column must stay at zero bytes for a post.
/// </summary>
[MemoryDiagnoser]
public class NotificationBench
{
    private const int Observers = 10;
    private const string Message = "BenchBalance";
    private readonly List<Action<Notification>> direct = [];
    private readonly Notification record = new();
    private Component sender = null!;

    public sealed class Counter : Component
    {
        public long Count;

        public void BenchBalance(Notification n) => Count++;
    }

    [GlobalSetup]
    public void Setup()
    {
        var scene = new Scene();
        Scene.Current = scene;
        for (var i = 0; i < Observers; i++)
        {
            var c = scene.CreateNode("o" + i).AddComponent<Counter>();
            NotificationExtension.AddObserver(c, Message);
            direct.Add(c.BenchBalance);
            sender = c;
        }
    }

    [Benchmark(Baseline = true)]
    public void DirectCalls()
    {
        foreach (var handler in direct) handler(record);
    }

    [Benchmark]
    public void Post() => NotificationExtension.PostNotification(sender, Message);
}

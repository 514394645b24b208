namespace Balldrop.Server;

/// <summary>A unit of work whose caller waits for <typeparamref name="T"/> until its batch is committed.</summary>
internal sealed class WriterJob<T>(Func<GameStore.StoreSession, T> work) : WriterJob
{
    public readonly TaskCompletionSource<T> Done = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private T? _result;

    public override void Execute(GameStore.StoreSession session) => _result = work(session);
    public override void Complete() => Done.SetResult(_result!);
    public override void Fail(Exception e) => Done.SetException(e);
}

namespace Balldrop.Server;

/// <summary>A unit of work waiting for the <see cref="StoreWriter"/>, and what became of it in its batch.</summary>
internal abstract class WriterJob
{
    /// <summary>The session the work ran in, once it ran to its end.</summary>
    public GameStore.StoreSession? Session;

    /// <summary>Why the work was dropped, when it was.</summary>
    public Exception? Failure;

    public abstract void Execute(GameStore.StoreSession session);

    /// <summary>Called once the batch is committed.</summary>
    public abstract void Complete();

    public abstract void Fail(Exception e);
}

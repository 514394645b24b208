namespace Balldrop.Server;

/// <summary>
/// The data folder's lock: <c>balldrop.lock</c> held open without sharing for the server's life, so a
/// second server on the same folder refuses to start. The operating system drops the lock when its
/// process ends, however it ends, so a crashed server never blocks the next start.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "balldrop.lock";

    private readonly FileStream _file;

    private DataFolderLock(FileStream file) => _file = file;

    /// <summary>Takes the lock of <paramref name="dataDir"/>; throws <see cref="IOException"/> when another server holds it.</summary>
    public static DataFolderLock Take(string dataDir)
    {
        string path = Path.Combine(dataDir, FileName);
        try
        {
            return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException e)
        {
            throw new IOException($"data folder {dataDir} is in use by another game server (its lock {path} is held); stop that server or pick another folder", e);
        }
    }

    public void Dispose() => _file.Dispose();
}

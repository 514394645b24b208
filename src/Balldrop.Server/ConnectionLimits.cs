using System.Runtime.InteropServices;

namespace Balldrop.Server;

/// <summary>
/// Kestrel's limits on connections, so that a flood of idle or slow connections is refused at the door
/// instead of filling the process's open-file table (which aborts the runtime).
/// </summary>
/// <param name="MaxConnections">Open connections at once; one beyond is accepted and closed at once, or waits in the kernel's backlog while the sockets held are at <see cref="AcceptLimit"/>.</param>
/// <param name="IdleTimeout">A connection that sends no request for this long is closed (the first request included).</param>
/// <param name="HeadersTimeout">A request's headers must arrive within this time of its first byte.</param>
/// <param name="MinBodyBytesPerSecond">A request body slower than this, after a grace of 5 s, ends its connection.</param>
public sealed record ConnectionLimits(int MaxConnections, TimeSpan IdleTimeout, TimeSpan HeadersTimeout, int MinBodyBytesPerSecond)
{
    /// <summary>Files the process keeps for itself: the database and its log, the assemblies, the runtime's pipes and polls.</summary>
    public const int ReservedFiles = 256;

    public const int MinConnections = 16, MaxConnectionsCap = 10_000;

    /// <summary>Connections for a process limited to <see cref="OpenFileLimit"/> files, 30 s idle, 10 s for headers, 240 bytes a second.</summary>
    public static ConnectionLimits Default => new(ForFileLimit(OpenFileLimit()), TimeSpan.FromSeconds(30), TimeSpan.FromSeconds(10), 240);

    /// <summary>
    /// Three quarters of the files left after <see cref="ReservedFiles"/>, within 16–10,000: of the last quarter,
    /// <see cref="AcceptLimit"/> lets three eighths at most hold connections accepted only to be closed, and the rest is
    /// margin for whatever else the process opens under load.
    /// </summary>
    public static int ForFileLimit(long? fileLimit) =>
        fileLimit is long n ? (int)Math.Clamp((n - ReservedFiles) * 3 / 4, MinConnections, MaxConnectionsCap) : 1000;

    /// <summary>
    /// Sockets the server holds at once (<see cref="AcceptGate"/>): <see cref="MaxConnections"/> and an eighth
    /// more (at least 16) for those beyond, which are accepted only to be closed; and never more than the files
    /// left after <see cref="ReservedFiles"/>, whatever <see cref="MaxConnections"/> is set to.
    /// </summary>
    public int AcceptLimit(long? fileLimit)
    {
        long sockets = MaxConnections + (long)Math.Max(MinConnections, MaxConnections / 8);
        return (int)(fileLimit is long n ? Math.Clamp(sockets, 1, Math.Max(1, n - ReservedFiles)) : Math.Min(sockets, int.MaxValue));
    }

    /// <summary>The process's soft limit on open files (RLIMIT_NOFILE), or null where there is none to read.</summary>
    public static long? OpenFileLimit()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            return getrlimit(RlimitNoFile, out var limit) == 0 ? (long)Math.Min(limit.Current, long.MaxValue) : null;
        }
        catch (DllNotFoundException)
        {
            return null;
        }
    }

    private const int RlimitNoFile = 7;

    [StructLayout(LayoutKind.Sequential)]
    private struct RLimit
    {
        public ulong Current;
        public ulong Max;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int getrlimit(int resource, out RLimit limit);
}

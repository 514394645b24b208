using BenchmarkDotNet.Running;

namespace Balldrop.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        // The server's load run is a custom runner: BenchmarkDotNet does not drive concurrent clients.
        if (args.Length > 0 && args[0] == "server-load") return ServerLoadRunner.RunAsync(args[1..]).GetAwaiter().GetResult();
        if (args.Length > 0 && args[0] == "server-memory") return ServerMemoryRunner.RunAsync(args[1..]).GetAwaiter().GetResult();
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}

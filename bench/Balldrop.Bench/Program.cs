using BenchmarkDotNet.Running;

namespace Balldrop.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        // The server's load run is a custom runner: BenchmarkDotNet does not drive concurrent clients.
        if (args.Length > 0 && args[0] == "server-load") return ServerLoadRunner.RunAsync(args[1..]).GetAwaiter().GetResult();
        if (args.Length > 0 && args[0] == "server-memory") return ServerMemoryRunner.RunAsync(args[1..]).GetAwaiter().GetResult();
        // The start-up run times whole processes; the bare window is one of them and loads nothing else.
        if (args.Length > 0 && args[0] == "start-up") return StartUpRunner.Run(args[1..]);
        if (args.Length > 0 && args[0] == "bare-window") return BareWindow.Run();
        if (args.Length > 0 && args[0] == "first-play") return FirstPlayRunner.Run(args[1..]);
        if (args.Length > 0 && args[0] == "first-play-mode") return FirstPlayRunner.RunMode(args[1..]);
        return RunBenchmarks(args);
    }

    // Apart, so that the bare window's process does not load BenchmarkDotNet to compile Main.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static int RunBenchmarks(string[] args)
    {
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}

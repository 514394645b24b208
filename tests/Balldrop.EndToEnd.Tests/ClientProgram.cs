namespace Balldrop.EndToEnd.Tests;

/// <summary>Entry point of the child process: "client --server URL --auth-key KEY --data DIR".</summary>
public static class ClientProgram
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "client") return ClientHost.Run(args[1..]);
        Console.Error.WriteLine("usage: client --server URL --auth-key KEY --data DIR");
        return 2;
    }
}

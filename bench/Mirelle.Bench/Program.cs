using BenchmarkDotNet.Running;

namespace Mirelle.Bench;

public static class Program
{
    public static void Main(string[] args)
    {
        // "pk-odds": the PK levels' win-rate table instead of the benchmarks.
        if (args.Length > 0 && args[0] == "pk-odds") { Environment.Exit(PkOddsTool.Run(args)); return; }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}

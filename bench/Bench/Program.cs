using BenchmarkDotNet.Running;
using PetHost.Bench.Compare;

namespace PetHost.Bench;

/// <summary>
/// Runs the benchmarks named on the command line (BenchmarkDotNet's switcher: --filter '*'), or with
/// --compare the side-by-side table of every benchmark that has a goal against a peer.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "--compare")
        {
            return CompareCommand.Run(args[1..]);
        }

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}

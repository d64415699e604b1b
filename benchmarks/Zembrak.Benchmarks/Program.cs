/*
 * Runs one stopwatch measurement chosen by switch, the first match winning, or else passes the
 * arguments to BenchmarkDotNet.
 */
using BenchmarkDotNet.Running;
using Zembrak.Benchmarks;

if (args.Contains("--sounds"))
{
    QuickRun.Sounds(Console.Out);
    return 0;
}
if (args.Contains("--scale"))
{
    QuickRun.Scale(Console.Out);
    return 0;
}
// Repeats the sounds timing too, but not the scale run.
if (args.Contains("--quick"))
{
    QuickRun.Run(Console.Out);
    return 0;
}
BenchmarkSwitcher.FromAssembly(typeof(PhysicsStepBenchmark).Assembly).Run(args);
return 0;

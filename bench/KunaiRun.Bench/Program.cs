/*
 * Runs the report named by the first argument, matched case-sensitively, or else hands all
 * arguments to BenchmarkDotNet.
 */
using BenchmarkDotNet.Running;

if (args.Length > 0 && args[0] == "sandbox-report")
{
    KunaiRun.Bench.SandboxBench.Report();
    return;
}
if (args.Length > 0 && args[0] == "report")
{
    // The slice drops the word "report" itself; with nothing after it, Run gets an empty array.
    KunaiRun.Bench.PerformanceReport.Run(args[1..]);
    return;
}
if (args.Length > 0 && args[0] == "gallery-report")
{
    KunaiRun.Bench.GalleryBench.Report();
    return;
}
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);

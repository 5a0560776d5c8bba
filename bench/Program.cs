/*
 * Finds the classes that implement IBenchmark and runs those named in the arguments, or all of
 * them without arguments, handing each the same Report. An unknown name returns 2 before anything
 * is measured. Missed targets are only counted and printed, so such a run still returns 0.
 */
using Quillnest.Bench;
using Quillnest.Bench.Backend;

if (args is [WatchingProcess.Command, ..]) return await WatchingProcess.RunAsync(args);

var all = typeof(IBenchmark).Assembly.GetTypes().Where(type => type.IsClass && type.IsAssignableTo(typeof(IBenchmark)))
    .Select(type => (IBenchmark)Activator.CreateInstance(type)!).OrderBy(benchmark => benchmark.Name, StringComparer.Ordinal).ToList();
if (args.Except(all.Select(benchmark => benchmark.Name)).Any())
{
    Console.Error.WriteLine($"Usage: quillnest-bench [GROUP...]\nGroups: {string.Join(", ", all.Select(benchmark => benchmark.Name).Distinct())}");
    return 2;
}

var report = new Report();
foreach (var benchmark in all.Where(benchmark => args.Length == 0 || args.Contains(benchmark.Name))) await benchmark.RunAsync(report);
Console.WriteLine($"\nTargets missed: {report.Misses}");
return 0;

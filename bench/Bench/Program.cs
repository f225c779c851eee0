using System.Reflection;

var benchmarks = Assembly.GetExecutingAssembly().GetTypes()
    .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
    .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
    .OrderBy(b => b.Name, StringComparer.Ordinal)
    .ToList();

if (args.Length == 0 || args[0] is "--help" or "-h")
{
    Console.WriteLine("usage: dotnet run -c Release --project bench/Bench -- <benchmark> [options]");
    Console.WriteLine($"  {"all",-16} every benchmark with measures, then one result line per measure; [--quick] for short runs");
    foreach (var b in benchmarks)
        Console.WriteLine($"  {b.Name,-16} {b.Description}");
    return args.Length == 0 ? 2 : 0;
}

// a load generator process started by the load-crowd coordinator (not listed: it is driven over its input)
if (args[0] == LoadGenerator.Command) return LoadGenerator.Run(args[1..]);

if (args[0] == "all") return AllBenchmarks.Run(benchmarks, args[1..]);

var chosen = benchmarks.FirstOrDefault(b => b.Name == args[0]);
if (chosen is null)
{
    Console.Error.WriteLine($"unknown benchmark '{args[0]}'; try --help");
    return 2;
}
// a run started by 'all' hands its measures back on standard output
var emit = args.Contains(AllBenchmarks.EmitMeasures);
var report = new BenchReport();
var code = chosen.Run(args[1..].Where(a => a != AllBenchmarks.EmitMeasures).ToArray(), report);
if (emit)
    foreach (var line in report.RawLines()) Console.WriteLine(line);
return code;

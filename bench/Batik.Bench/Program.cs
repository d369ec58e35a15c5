using System.Reflection;
using Batik.Bench;

// Usage: dotnet run -c Release --project bench/Batik.Bench -- [name filter]
//        Batik.Bench --bare-window   (the start-up baseline, timed from outside as a whole process)
//        Batik.Bench --backend-read-only   (the backend row, run by backend.gamebackend in a child under Server GC)
if (args is [Batik.Bench.Engine.BareWindow.Argument]) return Batik.Bench.Engine.BareWindow.Run();
if (args is [Batik.Bench.Backend.ReadOnlyComparison.Argument]) return Batik.Bench.Backend.ReadOnlyComparison.Run();
string filter = args.Length > 0 ? args[0] : "";
var benches = Assembly.GetExecutingAssembly().GetTypes()
    .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && t is { IsInterface: false, IsAbstract: false })
    .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
    .Where(b => b.Name.Contains(filter, StringComparison.OrdinalIgnoreCase))
    .OrderBy(b => b.Name, StringComparer.Ordinal)
    .ToList();
if (benches.Count == 0) { Console.Error.WriteLine($"no benchmark matches '{filter}'"); return 2; }
Batik.Engine.Log.ConsoleEnabled = false;
var report = new BenchReport();
int failed = 0;
foreach (var b in benches)
{
    try { b.Run(report); }
    catch (Exception e) { failed++; Console.Error.WriteLine($"{b.Name} failed: {e.Message}"); }
}
return failed == 0 ? 0 : 1;

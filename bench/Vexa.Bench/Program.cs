using System.Reflection;
using Vexa.Bench;

var areas = Assembly.GetExecutingAssembly().GetTypes()
    .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
    .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
    .OrderBy(b => b.Name, StringComparer.Ordinal)
    .ToList();

var wanted = args.Length > 0 ? args[0] : null;
if (wanted is "-h" or "--help" or "list")
{
    foreach (var b in areas) Console.WriteLine($"{b.Name,-10} {b.Description}");
    return 0;
}
var chosen = wanted is null ? areas : areas.Where(b => b.Name == wanted).ToList();
if (chosen.Count == 0)
{
    Console.Error.WriteLine($"no benchmark named '{wanted}'; known: {string.Join(", ", areas.Select(b => b.Name))}");
    return 2;
}
var report = new BenchReport();
foreach (var b in chosen)
{
    report.Area = b.Name;
    b.Run(report);
}
return 0;

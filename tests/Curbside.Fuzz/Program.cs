using System.Globalization;
using Curbside.Fuzz;

// dotnet run -c Release --project tests/Curbside.Fuzz -- [CASES] [SEED]
//
// Damages the level, car, ads, promotion and preferences files in thousands of ways and checks that every
// reader answers with a valid load or a clear message naming the file. Prints each fault with the
// seed and case that make it again, and a tally per format and damage.
int cases = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 5000;
int seed = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : Environment.TickCount;
Console.WriteLine($"{cases} cases, seed {seed}");
using var quiet = Curbside.Engine.Log.Capture(); // the readers' warnings are expected; keep them off the terminal
var results = ContentFuzz.Run(cases, seed, r =>
{
    if (r.Fault is not null) Console.WriteLine(r);
    quiet.Clear();
});
foreach (var g in results.GroupBy(r => (r.Format, r.Outcome)).OrderBy(g => g.Key))
    Console.WriteLine($"  {g.Key.Format,-12} {g.Key.Outcome,-9} {g.Count(),6}");
int faults = results.Count(r => r.Fault is not null);
Console.WriteLine(faults == 0 ? $"no faults in {results.Count} cases" : $"{faults} faults in {results.Count} cases (seed {seed})");
return faults == 0 ? 0 : 1;

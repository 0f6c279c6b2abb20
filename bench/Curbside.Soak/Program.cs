using System.Diagnostics;
using System.Globalization;
using Curbside.Engine;
using Curbside.Game;

// dotnet run -c Release --project bench/Curbside.Soak -- --minutes 10
//
// One runtime plays the levels back to back under the autopilot: after each level it goes on to
// the next, restarts the same one, or visits the main menu and starts the next from there, in
// turn. Every report interval it prints the managed heap after a full collection, the process's
// working set and the frame times of that interval, so a leak shows as a rising heap.
double seconds = 600, every = 60;
for (int i = 0; i < args.Length; i++)
{
    string a = args[i];
    string? v = i + 1 < args.Length ? args[i + 1] : null;
    switch (a)
    {
        case "--minutes" when v is not null: seconds = double.Parse(v, CultureInfo.InvariantCulture) * 60; i++; break;
        case "--seconds" when v is not null: seconds = double.Parse(v, CultureInfo.InvariantCulture); i++; break;
        case "--every" when v is not null: every = double.Parse(v, CultureInfo.InvariantCulture); i++; break;
        default:
            Console.Error.WriteLine("usage: Curbside.Soak [--minutes M | --seconds S] [--every SECONDS]");
            return 2;
    }
}

string dir = Path.Combine(Path.GetTempPath(), "curbside-soak-" + Environment.ProcessId);
using var host = new HeadlessHost(new RuntimeOptions { Preferences = PreferencesStore.Open(dir), RandomSeed = 1 });
var rt = host.Runtime;
CurbsideGame.Register(rt);
int levelCount = rt.Assets.List("Levels").Count();
int level = 1;
var run = LevelRun.Boot(rt, level);

var wall = Stopwatch.StartNew();
var frameMs = new List<double>();
double nextReport = every;
int complete = 0, lost = 0, menuVisits = 0, restarts = 0, step = 0;
double? leaveAt = null;
double? menuUntil = null;
Console.WriteLine("minute  levels(won/lost)  restarts  menus  frames   frame ms median/p95/max   heap MB   working set MB   gen2 GCs");
Report(0);

while (wall.Elapsed.TotalSeconds < seconds)
{
    long t0 = Stopwatch.GetTimestamp();
    host.RunFrame();
    frameMs.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
    // The log is a capture: keep it from growing over the run.
    if (host.Log.Lines.Count > 1000) host.Log.Clear();

    var car = rt.FindObjectOfType<CarController>();
    if (car is not null && car.SceneObject.GetComponent<Autopilot>() is null) car.SceneObject.AddComponent<Autopilot>();

    if (run.Poll() is { } outcome)
    {
        if (outcome.Won) complete++; else lost++;
        leaveAt = rt.Time.Time + 6; // the end sequence records the progress first
    }
    if (leaveAt is double at && rt.Time.Time >= at && General.Instance is { } general)
    {
        leaveAt = null;
        var helper = Global_Helper.Instance!;
        switch (step++ % 3)
        {
            case 0:
                level = level % levelCount + 1;
                helper.LevelToLoad = level;
                general.RestartButton();
                break;
            case 1:
                restarts++;
                general.RestartButton();
                break;
            default:
                menuVisits++;
                general.MainMenuButton();
                menuUntil = rt.Time.Time + 3 + 4; // the wait before the load, then a look at the menu
                break;
        }
    }
    if (menuUntil is double until && rt.Time.Time >= until && rt.Scenes.ActiveIndex == CurbsideGame.MainMenuScene)
    {
        menuUntil = null;
        level = level % levelCount + 1;
        Global_Helper.Instance!.LevelToLoad = level;
        rt.Scenes.Load(CurbsideGame.GameplayScene);
    }

    if (wall.Elapsed.TotalSeconds >= nextReport)
    {
        Report(wall.Elapsed.TotalSeconds / 60);
        nextReport += every;
    }
}
Report(wall.Elapsed.TotalSeconds / 60);
try { Directory.Delete(dir, true); } catch (IOException) { }
return 0;

void Report(double minute)
{
    long heap = GC.GetTotalMemory(forceFullCollection: true);
    using var self = Process.GetCurrentProcess();
    string frames = "-";
    if (frameMs.Count > 0)
    {
        frameMs.Sort();
        double Pick(double q) => frameMs[Math.Min(frameMs.Count - 1, (int)(q * frameMs.Count))];
        frames = FormattableString.Invariant($"{Pick(0.5),6:0.000} / {Pick(0.95),6:0.000} / {frameMs[^1],7:0.0}");
    }
    Console.WriteLine(FormattableString.Invariant(
        $"{minute,6:0.0}  {complete + lost,6} ({complete}/{lost})  {restarts,8}  {menuVisits,5}  {frameMs.Count,6}   {frames,-26}   {heap / 1048576.0,7:0.0}   {self.WorkingSet64 / 1048576.0,14:0.0}   {GC.CollectionCount(2),8}"));
    frameMs.Clear();
}

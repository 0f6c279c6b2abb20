using Curbside.Engine;

// Plays "levels" as fast as it can until killed: each round finishes a level (LevelsUnlocked
// becomes the round's number) and changes forty more values, all to the round's number, so a
// reader can tell a whole file from a torn one. The changes reach the disk the way the game's do,
// at the end of the frame; "saved N" is printed once the file holds round N.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Curbside.PrefsWriter FOLDER");
    return 2;
}
using var store = PreferencesStore.Open(args[0]);
var runtime = new Runtime(new RuntimeOptions { Preferences = store });
int start = store.GetInt("LevelsUnlocked");
for (int round = start + 1; ; round++)
{
    store.SetInt("LevelsUnlocked", round);
    for (int k = 0; k < 40; k++)
    {
        store.SetInt($"key{k}", round);
        store.SetString($"text{k}", new string('x', 50) + round);
    }
    runtime.RunFrame(1f / 60f);
    if (!store.HasUnsavedChanges)
    {
        Console.WriteLine($"saved {round}");
    }
    // Ready once the first round has been played, so a kill lands among the saves, not the start-up.
    if (round == start + 1) Console.WriteLine(store.IsReadOnly ? $"ready read-only {start}" : $"ready writer {start}");
    Console.Out.Flush();
}

using Curbside.Engine;

// Writes a growing set of preferences as fast as it can until killed. Every value of round n
// is n, so a reader can tell a whole file from a torn one.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Curbside.PrefsWriter FOLDER");
    return 2;
}
var store = PreferencesStore.Open(args[0]);
Console.WriteLine("ready");
Console.Out.Flush();
for (int round = 1; ; round++)
{
    for (int k = 0; k < 40; k++)
    {
        store.SetInt($"key{k}", round);
        store.SetString($"text{k}", new string('x', 50) + round);
    }
    store.Flush();
}

using Curbside.Paired;

// xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Curbside.Paired
// The subcommands are the pieces the driver runs, each in its own process.
return args.Length > 0 && args[0] switch
{
    "game-sim" or "floor-sim" or "floor-draw" or "bare-window" => true,
    _ => false,
}
    ? args[0] switch
    {
        "game-sim" => GameSim.Run(int.Parse(args[1]), Paired.Number(args[2]), Optional(args, 3), Optional(args, 4)),
        "floor-sim" => FloorSim.Run(args[1], Paired.Number(args[2])),
        "floor-draw" => FloorDraw.Run(args[1], Paired.Number(args[2])),
        _ => FloorDraw.BareWindow(),
    }
    : Paired.Run(args);

static string? Optional(string[] a, int i) => a.Length > i && a[i] != "-" ? a[i] : null;

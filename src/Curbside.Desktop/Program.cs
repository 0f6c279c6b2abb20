using Curbside.Engine;
using Curbside.Game;
using Raylib_cs;

namespace Curbside.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        int? frames = null;
        string? dataDir = null;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--frames" when i + 1 < args.Length && int.TryParse(args[i + 1], out int n) && n > 0:
                    frames = n;
                    i++;
                    break;
                case "--data-dir" when i + 1 < args.Length:
                    dataDir = args[++i];
                    break;
                case "--help":
                    Console.WriteLine("usage: Curbside [--frames N] [--data-dir DIR]");
                    return 0;
                default:
                    Console.Error.WriteLine($"unknown option '{args[i]}'");
                    Console.Error.WriteLine("usage: Curbside [--frames N] [--data-dir DIR]");
                    return 2;
            }
        }

        using var logToConsole = Log.AddSink(l => Console.Error.WriteLine($"[{l.Level}] {l.Text}"));
        var runtime = new Runtime(new RuntimeOptions { Preferences = PreferencesStore.Open(dataDir ?? PreferencesStore.DefaultFolder()) });
        CurbsideGame.Register(runtime);
        runtime.Scenes.Load(CurbsideGame.SplashScene);

        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(1280, 720, "Curbside");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("Could not open a window (is there a display?).");
            return 1;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(60);
        long frame = 0;
        while (!Raylib.WindowShouldClose())
        {
            runtime.RunFrame(Raylib.GetFrameTime());
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(135, 184, 230, 255));
            Raylib.DrawText("Curbside", 20, 20, 40, Raylib_cs.Color.White);
            Raylib.EndDrawing();
            if (frames is int limit && ++frame >= limit) break;
        }
        runtime.NotifyFocus(false);
        Raylib.CloseWindow();
        return 0;
    }
}

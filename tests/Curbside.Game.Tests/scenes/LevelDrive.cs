using Curbside.Engine;

namespace Curbside.Game.Tests;

/// <summary>One level of the game played headless by the autopilot in the gameplay scene.</summary>
public sealed record LevelDrive(int Level, bool Complete, bool Crashed, bool Stuck, string? Struck, double Seconds, float TimeLimit, LevelScore? Score)
{
    public override string ToString() =>
        FormattableString.Invariant($"level {Level}: {(Complete ? "complete" : Crashed ? "crashed" : "not complete")} after {Seconds:0.0} s of {TimeLimit:0} s")
        + (Struck is null ? "" : $", struck {Struck}") + (Stuck ? ", stuck" : "")
        + (Score is { } s ? FormattableString.Invariant($", {s.Stars} stars ({s.HeadingError:0.0}°, {s.CentreOffset:0.00} m)") : "");

    /// <summary>
    /// Drives <paramref name="level"/> with the gas held and the wheel left alone, forwards or in
    /// reverse gear, until the level ends or its time (and a little more) runs out.
    /// </summary>
    public static LevelDrive Straight(int level, bool reverse)
    {
        var prefs = PreferencesStore.InMemory();
        prefs.SetInt("Controller", 2);
        using var host = new HeadlessHost(new RuntimeOptions { Preferences = prefs });
        var rt = host.Runtime;
        GameplayBoot.Load(host, level);
        host.RunFrames(3);
        double start = rt.Time.Time;

        var scene = GameplayScene.Current(host.Runtime)!;
        var definition = scene.LevelManager.Definition!;
        if (reverse) scene.General.ReverseButton();
        scene.General.ToogleAccelerate(true);
        int frames = (int)((definition.TimeLimit + 10f) / host.FrameTime);
        for (int i = 0; i < frames && !General.levelComplete && !General.gameOver; i++) host.RunFrame();
        return new LevelDrive(level, General.levelComplete && !General.gameOver, General.gameOver, GetGroundHitScript.Stuck,
            CarController.collisionObject?.SceneObject.Name, rt.Time.Time - start, definition.TimeLimit, scene.General.Score);
    }

    /// <summary>Loads the gameplay scene for <paramref name="level"/> in a control mode (1 arrows, 2 wheel, 3 tilt), lets the autopilot drive the level's route and watches the outcome.</summary>
    public static LevelDrive Run(int level, int controlMode = 2, Action<HeadlessHost>? eachFrame = null)
    {
        var prefs = PreferencesStore.InMemory();
        prefs.SetInt("Controller", controlMode);
        using var host = new HeadlessHost(new RuntimeOptions { Preferences = prefs });
        var rt = host.Runtime;
        GameplayBoot.Load(host, level);
        host.RunFrame();
        double start = rt.Time.Time - host.FrameTime;

        var scene = GameplayScene.Current(rt)!;
        var definition = scene.LevelManager.Definition!;
        var pilot = scene.Car.Car.AddComponent<Autopilot>();
        pilot.car = scene.Car.Controller;
        pilot.Drive(definition.Route);

        // A little past the level's own limit, so a slow run reports its time rather than nothing.
        int frames = (int)((definition.TimeLimit + 10f) / host.FrameTime);
        for (int i = 0; i < frames && scene.General.Score is null && !General.gameOver; i++)
        {
            host.RunFrame();
            eachFrame?.Invoke(host);
        }
        double seconds = rt.Time.Time - start;
        return new LevelDrive(level, General.levelComplete && !General.gameOver, General.gameOver, GetGroundHitScript.Stuck,
            CarController.collisionObject?.SceneObject.Name, seconds, definition.TimeLimit, scene.General.Score);
    }
}

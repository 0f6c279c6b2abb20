/*
 * Tests that keys and gamepad buttons stay unique while a player rebinds them, that a reset is
 * stored, and that the defaults match the README. Each test gets its bindings from Fresh, which
 * builds a new runtime over a preferences store. Passing the same store to a second Fresh call
 * stands for restarting the game, so what it reads back must have been saved.
 */
using System.Text.RegularExpressions;
using Curbside.Engine;

namespace Curbside.Game.Tests;

public sealed class ControlBindingsTests
{
    /// <summary>
    /// Without a store the bindings get an empty one of their own, so changes in one test can't
    /// reach another.
    /// </summary>
    private static ControlBindings Fresh(PreferencesStore? prefs = null) => GameSettings.Of(new Runtime(new RuntimeOptions { Preferences = prefs ?? PreferencesStore.InMemory() })).Bindings;

    /// <summary>
    /// Flattens the keys of all actions and keeps repeats, which is what lets the tests detect a
    /// key bound twice.
    /// </summary>
    private static IEnumerable<Key> AllBound(ControlBindings b) => Enum.GetValues<DrivingAction>().SelectMany(b.Keys);

    [Fact]
    public void AKeyInUseElsewhereSwapsPlaces()
    {
        // The steps build on each other. Gas starts as W, Up and Brake as S, Down; taking S for
        // Gas hands W to Brake, so the later steps start from those swapped pairs.
        var b = Fresh();
        b.BindKey(DrivingAction.Gas, 0, Key.S); // S brakes
        Assert.Equal(new[] { Key.S, Key.Up }, b.Keys(DrivingAction.Gas));
        Assert.Equal(new[] { Key.W, Key.Down }, b.Keys(DrivingAction.Brake));

        // Into an empty slot: the key leaves its old place, which keeps its other key.
        b.BindKey(DrivingAction.Camera, 1, Key.Down);
        Assert.Equal(new[] { Key.C, Key.Down }, b.Keys(DrivingAction.Camera));
        Assert.Equal(new[] { Key.W }, b.Keys(DrivingAction.Brake));

        // Within one action the two slots trade.
        b.BindKey(DrivingAction.Gas, 1, Key.S);
        Assert.Equal(new[] { Key.Up, Key.S }, b.Keys(DrivingAction.Gas));

        // Equal counts with and without duplicates mean that no key sits in two slots, whichever
        // actions they belong to.
        var bound = AllBound(b).ToList();
        Assert.Equal(bound.Count, bound.Distinct().Count());
    }

    [Fact]
    public void AGamepadButtonInUseElsewhereSwapsPlaces()
    {
        var b = Fresh();
        // South starts the engine by default, so Reverse takes it and gives its own West in
        // exchange.
        b.BindButton(DrivingAction.Reverse, GamepadButton.South);
        Assert.Equal(GamepadButton.South, b.ButtonFor(DrivingAction.Reverse));
        Assert.Equal(GamepadButton.West, b.ButtonFor(DrivingAction.StartEngine));
        b.BindButton(DrivingAction.Pause, GamepadButton.DPadUp);
        Assert.Equal(GamepadButton.DPadUp, b.ButtonFor(DrivingAction.Pause));
        // Gas accepts no button binding, and asking for one must throw instead of being ignored.
        Assert.Throws<ArgumentException>(() => b.BindButton(DrivingAction.Gas, GamepadButton.North));
    }

    [Fact]
    public void ResetToDefaultsUndoesEveryChangeAndKeepsIt()
    {
        var prefs = PreferencesStore.InMemory();
        var b = Fresh(prefs);
        b.BindKey(DrivingAction.Gas, 0, Key.S);
        b.BindButton(DrivingAction.Reverse, GamepadButton.South);
        b.ResetToDefaults();
        // Read through a second runtime on the same store: a reset made only in memory would pass
        // on b but bring the changed keys back here.
        var again = Fresh(prefs);
        foreach (var a in Enum.GetValues<DrivingAction>())
        {
            Assert.Equal(ControlBindings.DefaultKeys(a), again.Keys(a));
            Assert.Equal(ControlBindings.DefaultButton(a), again.ButtonFor(a));
        }
    }

    [Fact]
    public void StoredBindingsThatRepeatAKeyKeepItInOnePlace()
    {
        var prefs = PreferencesStore.InMemory();
        // The value has to be in the store before Fresh is called, as it plays the part of
        // bindings saved earlier. It puts E under Gas while the engine's default also claims it.
        prefs.SetString("Settings.Keys.Gas", "W E"); // E also starts the engine by default
        var b = Fresh(prefs);
        // Exactly one E must remain; which action keeps it is left open.
        Assert.Single(AllBound(b), k => k == Key.E);
    }

    /// <summary>The README's controls table, read as the player reads it.</summary>
    [Fact]
    public void TheDefaultBindingsAreWhatTheReadmeLists()
    {
        string readme = File.ReadAllText(Path.Combine(RepoRoot(), "README.md"));
        // Splitting "| gas | ..." at the bars leaves an empty cell 0, so the action is cell 1, the
        // keys cell 2 and the pad cell 3. Row uses Single, so an action missing from the README or
        // listed twice fails the test.
        var rows = readme.Split('\n').Where(l => l.StartsWith("| ", StringComparison.Ordinal)).Select(l => l.Split('|').Select(c => c.Trim()).ToArray()).ToList();
        (string Keys, string Pad) Row(string action) => rows.Where(r => r[1] == action).Select(r => (r[2], r[3])).Single();

        var table = new (string Row, DrivingAction[] Actions)[]
        {
            ("start the engine", new[] { DrivingAction.StartEngine }),
            ("gas", new[] { DrivingAction.Gas }),
            ("brake", new[] { DrivingAction.Brake }),
            ("steer", new[] { DrivingAction.SteerLeft, DrivingAction.SteerRight }),
            ("reverse gear", new[] { DrivingAction.Reverse }),
            ("camera", new[] { DrivingAction.Camera }),
            ("re-centre the driving camera", new[] { DrivingAction.RecentreCamera }),
            ("switch control mode (arrows, wheel, tilt)", new[] { DrivingAction.SwitchMode }),
            ("pause / resume", new[] { DrivingAction.Pause }),
            ("reset the car", new[] { DrivingAction.ResetCar }),
            ("retry the level at once", new[] { DrivingAction.QuickRetry }),
        };
        // Both sides are sorted and compared in full, so an action added to the enum fails here
        // until the table above names it, and one named twice fails too.
        Assert.Equal(Enum.GetValues<DrivingAction>().Order(), table.SelectMany(t => t.Actions).Order());
        foreach (var (row, actions) in table)
        {
            var (keys, pad) = Row(row);
            // "W or ↑" lists the slots of one action; "A / D or ← / →" the slots of two, side by side.
            var slots = keys.Split(" or ").Select(s => s.Split(" / ")).ToArray();
            for (int i = 0; i < actions.Length; i++)
            {
                // For "A / D or ← / →" the slots are [A, D] and [←, →]: index 0 gives A, ← for
                // steering left and index 1 gives D, → for steering right. The order must match
                // the slot order of the defaults.
                var listed = slots.Select(s => s[i]).ToArray();
                Assert.Equal(listed, ControlBindings.DefaultKeys(actions[i]).Select(ControlBindings.KeyName));
            }
            // A row has a single pad cell, so it is compared with the first action's button. An
            // action without a button must mention a trigger or stick there, or leave the cell
            // empty.
            var button = ControlBindings.DefaultButton(actions[0]);
            if (button is null) Assert.Matches(new Regex("trigger|stick|^$"), pad);
            else Assert.Equal(pad, ControlBindings.ButtonName(button), ignoreCase: true);
        }
    }

    private static string RepoRoot()
    {
        // Climbs from the test binaries' folder to the first parent holding the solution file, so
        // the tests must run from somewhere below the repository root.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Curbside.slnx"))) return d.FullName;
        throw new InvalidOperationException("the repository root (with Curbside.slnx) is not above " + AppContext.BaseDirectory);
    }
}

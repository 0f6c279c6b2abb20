/*
 * Builds the replay controls once for a level and hands each piece to one ReplayViewer, whose
 * methods the buttons call. Build first gives the end panels that exist a hidden watch button,
 * then lays out the bar, time and problem text on one layer, and last creates a separate camera.
 * Layer and camera both start switched off, so building changes nothing on screen.
 */
using System.Numerics;
using Curbside.Engine;
using static Curbside.Game.InterfaceKit;

namespace Curbside.Game;

/// <summary>
/// The replay screen of the gameplay scene: WATCH REPLAY in a corner of the complete and crashed
/// panels, the replay bar along the bottom, the time at the top, and the camera that shows the
/// replay's own world.
/// </summary>
public static class ReplayScreen
{
    public static ReplayViewer Build(Runtime rt, SceneObject canvas, General g, Hud hud, int level)
    {
        var viewer = canvas.AddComponent<ReplayViewer>();
        viewer.booth = rt.Context.Get<ReplayBooth>();
        viewer.level = level;
        viewer.panels = new[] { g.completePanel, g.gameoverPanel };

        // Each button is paired with the object it waits for, null when that is not found. A
        // missing panel adds no pair, so positions here need not match viewer.panels: without a
        // complete panel, the crashed panel's button is at 0 but its panel at 1.
        var watches = new List<(Button, SceneObject?)>();
        if (g.completePanel is { } done) watches.Add((WatchButton(rt, done, viewer), done.Transform.Find("Card")?.SceneObject));
        // The crashed panel shows its way out a moment late; watching waits for it as well.
        var crashButtons = hud.RestartButtons.Length > 1 ? hud.RestartButtons[1]?.Transform.Parent?.SceneObject : null;
        if (g.gameoverPanel is { } over) watches.Add((WatchButton(rt, over, viewer), crashButtons));
        viewer.watchButtons = watches.ToArray();

        // Only the bar and the time take pointers: a drag anywhere else turns the camera.
        var screen = Fill(rt, canvas, "Replay Screen").SceneObject;
        var bar = Panel(rt, screen, "Replay Bar", BottomMiddle, new Vector2(0, 18), new Vector2(900, 92), PanelDark, 24f, BottomMiddle).SceneObject;
        viewer.barRect = bar.GetComponent<LayoutRect>();
        float x = 16;
        // Places buttons left to right in call order by advancing the captured x. The six widths
        // and 12-unit gaps end at 896 of the bar's 900, so a wider or extra button needs a wider
        // bar.
        Button Add(string name, string label, float width, Color color, Action onClick)
        {
            var b = TextButton(rt, bar, name, label, Left, new Vector2(x, 0), new Vector2(width, 64), color, onClick, 26f, pivot: Left);
            x += width + 12;
            return b;
        }
        var play = Add("Play Pause", "PAUSE", 170, Go, viewer.TogglePlay);
        viewer.playLabel = play.SceneObject.GetComponentInChildren<Text>();
        // A button's index here equals the number it passes to SetSpeed; keep both in step when
        // reordering.
        viewer.speedButtons = new Button?[]
        {
            Add("Half Speed", "0.5×", 100, Locked, () => viewer.SetSpeed(0)),
            Add("Normal Speed", "1×", 100, Calm, () => viewer.SetSpeed(1)),
            Add("Double Speed", "2×", 100, Locked, () => viewer.SetSpeed(2)),
        };
        Add("Restart Replay", "RESTART", 190, Calm, viewer.Restart);
        var back = Add("Back", "BACK", 160, new Color(0.4f, 0.42f, 0.48f), viewer.Back);
        back.GoesBack = true;
        // This is the whole layer, not the panel in barRect, so switching it also switches the
        // time and problem text.
        viewer.bar = screen;

        var top = Panel(rt, screen, "Replay Time", TopMiddle, new Vector2(0, -24), new Vector2(620, 56), PanelDark, 20f, TopMiddle).SceneObject;
        viewer.timeLabel = Label(rt, top, "Text", "", Middle, Vector2.Zero, new Vector2(600, 50), 28f, Color.White, bold: true);
        // Hangs 12 units above the bar's top edge and, as its child, scales with it.
        viewer.problemLabel = Label(rt, bar, "Problem", "", TopMiddle, new Vector2(0, 12), new Vector2(900, 60), 26f, Accent, bold: true, pivot: BottomMiddle);
        var fit = ScreenFit.Of(screen);
        fit.Add(bar.GetComponent<LayoutRect>()!);
        fit.Add(top.GetComponent<LayoutRect>()!);
        screen.SetActive(false);

        var camObj = rt.CreateObject("Replay Camera");
        var camera = camObj.AddComponent<Camera>();
        camera.FieldOfView = 55f;
        camera.Depth = 10f;
        camera.Enabled = false;
        viewer.orbitCamera = camera;
        return viewer;
    }

    private static Button WatchButton(Runtime rt, SceneObject panel, ReplayViewer viewer)
    {
        // The fit scales this holder, leaving the button's own scale alone.
        var place = Rect(rt, panel, "Watch Replay Place", BottomRight, new Vector2(-24, 28), new Vector2(270, 70));
        ScreenFit.Of(panel).Add(place);
        var b = TextButton(rt, place.SceneObject, "Watch Replay", "WATCH REPLAY", BottomRight, Vector2.Zero, new Vector2(270, 70), Calm, viewer.Watch, 26f, pivot: BottomRight);
        b.SceneObject.SetActive(false);
        return b;
    }
}

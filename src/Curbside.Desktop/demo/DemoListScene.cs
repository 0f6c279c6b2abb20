using System.Globalization;
using System.Numerics;
using Curbside.Engine;
using Curbside.Game;
using Curbside.Game.UI;

namespace Curbside.Desktop;

/// <summary>
/// The desktop's demo of the reference list (--demo list): a few hundred generated pictures with
/// names, a click on an item logs its name, and the list's three debug buttons at the upper left.
/// </summary>
internal static class DemoListScene
{
    public const int BuildIndex = 91;
    public const string Atlas = "demo_atlas";
    public const int Columns = 18;
    public const int Count = Columns * Columns;

    private static readonly string[] s_shapes = { "circle", "square", "diamond", "ring", "cross", "triangle" };
    private static readonly string[] s_hues = { "red", "orange", "yellow", "lime", "green", "mint", "cyan", "azure", "blue", "violet", "magenta", "rose" };

    public static void Register(Runtime runtime) => runtime.Scenes.Register(BuildIndex, "Desktop list demo", Build);

    /// <summary>The name of picture <paramref name="i"/>: its number, colour and shape ("Picture 007 · teal ring").</summary>
    public static string Name(int i) =>
        string.Create(CultureInfo.InvariantCulture, $"Picture {i + 1:000} · {s_hues[HueBucket(i)]} {s_shapes[i % s_shapes.Length]}");

    public static float Hue(int i) => i * 0.618034f % 1f;

    private static int HueBucket(int i) => (int)(Hue(i) * s_hues.Length + 0.5f) % s_hues.Length;

    /// <summary>Picture <paramref name="i"/> as a cell of the atlas (rows counted from the top of the picture).</summary>
    public static Sprite Picture(int i)
    {
        int cx = i % Columns, cy = i / Columns;
        float s = 1f / Columns;
        return new Sprite(Name(i), Atlas, cx * s, 1f - (cy + 1) * s, (cx + 1) * s, 1f - cy * s);
    }

    private static void Build(Runtime rt)
    {
        var canvasObject = rt.CreateObject("Demo Canvas");
        canvasObject.AddComponent<LayoutRect>();
        canvasObject.AddComponent<Canvas>();
        InterfaceKit.Fill(rt, canvasObject, "Background", InterfaceKit.Night);
        InterfaceKit.Label(rt, canvasObject, "Title", "Recycling list demo", InterfaceKit.TopMiddle, new Vector2(0, -24), new Vector2(700, 56), 44, Color.White, bold: true, pivot: InterfaceKit.TopMiddle);
        var count = InterfaceKit.Label(rt, canvasObject, "Count", "", InterfaceKit.BottomMiddle, new Vector2(0, 16), new Vector2(900, 30), 22, InterfaceKit.Muted, pivot: InterfaceKit.BottomMiddle);

        // The row template stays switched off outside the list; the list makes its rows as copies.
        var templates = rt.CreateObject("Templates", canvasObject);
        templates.AddComponent<LayoutRect>();
        var row = InterfaceKit.Panel(rt, templates, "Row", InterfaceKit.TopMiddle, Vector2.Zero, new Vector2(520, 92), InterfaceKit.PanelDark, 18, InterfaceKit.TopMiddle).SceneObject;
        var picture = InterfaceKit.Picture(rt, row, "Image", Atlas, InterfaceKit.Left, new Vector2(14, 0), new Vector2(76, 76), pivot: InterfaceKit.Left, letClicksThrough: true);
        picture.PreserveAspect = false;
        InterfaceKit.Label(rt, row, "Text", "", InterfaceKit.Left, new Vector2(110, 0), new Vector2(390, 60), 28, Color.White, TextAlign.Left, pivot: InterfaceKit.Left);
        var hit = InterfaceKit.Panel(rt, row, "Button", InterfaceKit.Middle, Vector2.Zero, new Vector2(520, 92), new Color(1, 1, 1, 0.02f), 18);
        hit.SceneObject.AddComponent<Button>();
        templates.SetActive(false);

        var frame = InterfaceKit.Panel(rt, canvasObject, "List Frame", InterfaceKit.TopMiddle, new Vector2(100, -96), new Vector2(568, 568), new Color(1, 1, 1, 0.08f), 20, InterfaceKit.TopMiddle);
        frame.RaycastTarget = false;
        var listRect = InterfaceKit.Rect(rt, canvasObject, "Example List", InterfaceKit.TopMiddle, new Vector2(100, -100), new Vector2(560, 560), InterfaceKit.TopMiddle);
        var list = listRect.SceneObject.AddComponent<ExampleAdapter>();
        list.Spacing = new Vector2(0, 8);
        list.row = row;
        for (int i = 0; i < Count; i++) list.sprites.Add(Picture(i));
        count.Content = string.Create(CultureInfo.InvariantCulture, $"{Count} pictures · drag, fling or use the wheel · click an item to log its name");
    }
}

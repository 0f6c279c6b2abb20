/*
 * Tests the example list, an adapter that shows one row per picture and reuses rows as the content
 * scrolls. Make builds a canvas, a template row and the list by hand and runs one frame, so rows
 * are attached when a test starts. The tests then click, scroll and press the debug buttons, and
 * read the outcome from the log and the layout. With rows 100 high and a list 700 high, the
 * expected offsets can be worked out by hand.
 */
using System.Numerics;
using Curbside.Engine;
using Curbside.Game.UI;

namespace Curbside.Game.Tests;

public sealed class ExampleAdapterTests
{
    /// <summary>
    /// Returns the host with the list, and each test disposes it through its "using var _" line.
    /// The screen size is fixed because the click positions depend on a height of 720.
    /// </summary>
    private static (HeadlessHost Host, ExampleAdapter List) Make(int pictures)
    {
        var host = new HeadlessHost(new RuntimeOptions { Platform = new NullPlatform { ScreenWidth = 1280, ScreenHeight = 720 } });
        var rt = host.Runtime;
        ExampleAdapter list = null!;
        rt.Build(() =>
        {
            var canvas = rt.CreateObject("canvas");
            canvas.AddComponent<LayoutRect>();
            canvas.AddComponent<Canvas>();
            var templates = rt.CreateObject("templates", canvas);
            templates.AddComponent<LayoutRect>();
            var row = rt.CreateObject("row", templates);
            row.AddComponent<LayoutRect>().Place(new Vector2(0.5f, 1), Vector2.Zero, new Vector2(400, 100), new Vector2(0.5f, 1));
            rt.CreateObject("Text", row).AddComponent<LayoutRect>();
            row.Transform.Find("Text")!.SceneObject.AddComponent<Text>();
            var image = rt.CreateObject("Image", row);
            image.AddComponent<LayoutRect>();
            image.AddComponent<Image>();
            var button = rt.CreateObject("Button", row);
            button.AddComponent<LayoutRect>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 100));
            button.AddComponent<Image>();
            button.AddComponent<Button>();
            // With its parent inactive, the template row itself is neither drawn nor pressed.
            templates.SetActive(false);
            var o = rt.CreateObject("list", canvas);
            o.AddComponent<LayoutRect>().Place(new Vector2(0.5f, 1), Vector2.Zero, new Vector2(420, 700), new Vector2(0.5f, 1));
            list = o.AddComponent<ExampleAdapter>();
            // The template and the pictures are set before the first frame runs, since that frame
            // already lays out rows from them.
            list.row = row;
            for (int i = 0; i < pictures; i++) list.sprites.Add(new Sprite("pic " + i, "atlas"));
        });
        host.RunFrame();
        return (host, list);
    }

    /// <summary>Clicks a point given from the upper-left corner, as the debug buttons are placed.</summary>
    private static void ClickFromTop(HeadlessHost host, float x, float y) => host.Click(new Vector2(x, 720 - y));

    [Fact]
    public void TheItemsAreThePicturesWithTheirNames()
    {
        var (host, list) = Make(40);
        using var _ = host;
        Assert.Equal(40, list.GetItemCount());
        var first = list.AttachedScrap[0];
        Assert.Equal("pic 0", first.text!.Content);
        Assert.Equal("pic 0", first.image!.Sprite!.Name);
    }

    [Fact]
    public void AClickLogsTheNameOfThePictureShownAlsoAfterTheRowWasReused()
    {
        var (host, list) = Make(40);
        using var _ = host;
        var holder = list.AttachedScrap[0];
        holder.button!.Click();
        Assert.Contains(host.Log.Lines, l => l.Text == "pic 0");
        // Moves 2000 in all, in steps of one row height with a frame after each. The first row is
        // then far above the 700 high view, so its holder has been given to another picture.
        for (int i = 0; i < 20; i++)
        {
            list.Layout!.ScrollPanel!.MoveContent(new Vector2(0, 100));
            host.RunFrame();
        }
        // Makes sure the holder really was reused; without that, the click below would prove
        // nothing new.
        Assert.NotEqual(0, holder.GetAdapterPosition());
        host.Click(holder.button.SceneObject.GetComponent<LayoutRect>()!);
        Assert.Contains(host.Log.Lines, l => l.Text == "pic " + holder.GetAdapterPosition());
        // Binding a reused row must not add another listener, or one click would log several
        // lines.
        Assert.Equal(1, holder.button.ListenerCount);
    }

    [Fact]
    public void TheDebugButtonsSitAtTheirPlacesAndDriveTheThreeScrolls()
    {
        var (host, list) = Make(40);
        using var _ = host;
        var ui = new ImmediateInterface();
        ui.Begin(host.Runtime);
        host.Runtime.RunInterfacePass(ui);
        Assert.Equal(new[]
        {
            (new ScreenRect(10, 70, 150, 30), "Smoth Scroll To 10"),
            (new ScreenRect(10, 110, 150, 30), "Scroll To 15"),
            (new ScreenRect(10, 150, 150, 30), "Scroll By <0, 0.5>"),
        }, ui.Buttons);

        // 125 from the top lies within the second button, which spans 110 to 140. The later clicks
        // at 165 and 85 hit the third and the first in the same way.
        ClickFromTop(host, 80, 125); // Scroll To 15
        host.RunFrames(2);
        Assert.Equal(15, list.Layout!.GetFirstPosition());

        ClickFromTop(host, 80, 165); // Scroll By (0, 0.5): half of L = 4000 − 700
        host.RunFrames(80);
        // 40 rows of 100 less the view of 700 leave 3300 to scroll, and half of that is 1650. The
        // 80 frames give the animated scroll time to come to rest, and the range allows for where
        // it stops.
        Assert.InRange(list.Layout.GridRect!.OffsetMax.Y, 1650f, 1700f);

        ClickFromTop(host, 80, 85); // Smoth Scroll To 10: back up to 1000
        host.RunFrames(80);
        // Row 10 starts at 10 × 100 = 1000; the scroll may end up to 50 short of it.
        Assert.InRange(list.Layout.GridRect!.OffsetMax.Y, 950f, 1000f);
    }

    /// <summary>
    /// The buttons ask for rows 10 and 15, which an empty list does not have. The clicks must pass
    /// without an exception and create no rows.
    /// </summary>
    [Fact]
    public void WithoutPicturesTheListIsEmptyAndTheButtonsChangeNothing()
    {
        var (host, list) = Make(0);
        using var _ = host;
        ClickFromTop(host, 80, 85);
        ClickFromTop(host, 80, 125);
        ClickFromTop(host, 80, 165);
        host.RunFrames(10);
        Assert.Equal("Attached: {} Cache: {} Pool: {}", list.ToString());
        Assert.Equal(0, list.Layout!.Grid!.Transform.ChildCount);
    }
}

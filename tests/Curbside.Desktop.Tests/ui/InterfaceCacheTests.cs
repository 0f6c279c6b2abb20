/*
 * Checks how an interface cache splits a draw list into Still, the graphics kept in the picture,
 * and Live, those drawn anew. Make builds one small canvas on a headless host, and the tests
 * change a graphic and pass the same items to Sort with a later frame number. The first Sort is
 * the baseline that later ones are compared with, so it has to come before the change.
 */
using System.Numerics;
using Curbside.Engine;

namespace Curbside.Desktop.Tests;

public sealed class InterfaceCacheTests
{
    // A panel, a wheel on it, a label drawn over the wheel and a button apart from both, in that order.
    private static (HeadlessHost Host, Image Panel, Image Wheel, Text Label, Image Button) Make()
    {
        var host = new HeadlessHost(new RuntimeOptions { Platform = new NullPlatform { ScreenWidth = 1280, ScreenHeight = 720 } });
        var rt = host.Runtime;
        // Filled in by the build callback, which has run by the time Build returns, so the nulls
        // never reach a test.
        Image panel = null!, wheel = null!, button = null!;
        Text label = null!;
        rt.Build(() =>
        {
            var canvas = rt.CreateObject("canvas");
            canvas.AddComponent<LayoutRect>();
            canvas.AddComponent<Canvas>();
            // Creation order is draw order here, which is why the label added after the wheel lies
            // over it.
            T Add<T>(string name, Vector2 at, Vector2 size) where T : Graphic, new()
            {
                var o = rt.CreateObject(name, canvas);
                o.AddComponent<LayoutRect>().Place(Vector2.Zero, at, size, Vector2.Zero);
                return o.AddComponent<T>();
            }
            // The label spans 100 to 200 across and 100 to 140 down, inside the wheel's 50 to 250,
            // while the button starts at 900, clear of the rest.
            panel = Add<Image>("panel", new Vector2(0, 0), new Vector2(400, 400));
            wheel = Add<Image>("wheel", new Vector2(50, 50), new Vector2(200, 200));
            label = Add<Text>("label", new Vector2(100, 100), new Vector2(100, 40));
            label.Content = "R";
            button = Add<Image>("button", new Vector2(900, 500), new Vector2(100, 100));
        });
        host.RunFrame();
        return (host, panel, wheel, label, button);
    }

    /// <summary>
    /// Joins in list order, so a comparison checks the drawing order as well as which graphics are
    /// present.
    /// </summary>
    private static string Names(IReadOnlyList<InterfaceItem> items) => string.Join(",", items.Select(i => i.Graphic.SceneObject.Name));

    [Fact]
    public void AChangingGraphicIsDrawnLiveWithWhatLiesOverItAndSettlesBackIntoThePicture()
    {
        var (host, _, wheel, _, _) = Make();
        using var _ = host;
        var cache = new InterfaceCache();
        var items = host.Runtime.Interface.DrawList();
        cache.Sort(items, 1);
        Assert.Equal("panel,wheel,label,button", Names(cache.Still));
        Assert.Empty(cache.Live);

        // The wheel turns: it is drawn over the window, and so is the label drawn over it, while
        // the panel below it and the button apart stay in the picture.
        wheel.SceneObject.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f);
        // No frame runs between the two sorts, so the layout is brought up to date by hand after
        // the turn.
        host.Runtime.Interface.Layout();
        cache.Sort(items, 2);
        Assert.Equal("panel,button", Names(cache.Still));
        Assert.Equal("wheel,label", Names(cache.Live));

        // Once it has kept still for a while it goes back into the picture.
        cache.Sort(items, 2 + InterfaceCache.SettleFrames - 1);
        // The change was seen at frame 2, so one frame short of 2 + SettleFrames the pair is still
        // live.
        Assert.Equal("wheel,label", Names(cache.Live));
        cache.Sort(items, 2 + InterfaceCache.SettleFrames);
        Assert.Equal("panel,wheel,label,button", Names(cache.Still));
    }

    [Theory]
    [InlineData("colour")]
    [InlineData("text")]
    [InlineData("fill")]
    [InlineData("sprite")]
    public void AnyChangeThatShowsMakesAGraphicLive(string change)
    {
        var (host, _, _, label, button) = Make();
        using var _ = host;
        var cache = new InterfaceCache();
        var items = host.Runtime.Interface.DrawList();
        cache.Sort(items, 1);
        // The button is the one changed except in the text case, which switches to the label.
        Graphic changed = button;
        switch (change)
        {
            case "colour": button.Color = new Color(1, 0, 0, 0.5f); break;
            // The label already reads "R" and keeps its rectangle, so only the content can give
            // this change away.
            case "text": label.Content = "D"; changed = label; break;
            case "fill": button.Fill = ImageFill.Radial; button.FillAmount = 0.4f; break;
            case "sprite": button.Sprite = new Sprite("icon", "icons"); break;
        }
        cache.Sort(items, 2);
        Assert.Contains(cache.Live, i => ReferenceEquals(i.Graphic, changed));
        Assert.DoesNotContain(cache.Still, i => ReferenceEquals(i.Graphic, changed));
    }
}

using System.Numerics;

namespace Curbside.Engine.Tests;

/// <summary>Keyboard and gamepad focus over the interface's buttons.</summary>
public sealed class FocusNavigatorTests : IDisposable
{
    private readonly HeadlessHost _host = new(new RuntimeOptions { Platform = new NullPlatform { ScreenWidth = 1280, ScreenHeight = 720 } });
    private readonly SceneObject _canvas;
    private readonly List<string> _clicks = new();

    public FocusNavigatorTests()
    {
        _canvas = Canvas("screen", 0);
    }

    public void Dispose() => _host.Dispose();

    private Runtime Rt => _host.Runtime;

    private FocusNavigator Nav => Rt.Interface.Navigation;

    private SceneObject Canvas(string name, int order)
    {
        var c = Rt.CreateObject(name);
        c.AddComponent<LayoutRect>();
        c.AddComponent<Canvas>().SortOrder = order;
        return c;
    }

    /// <summary>A button whose centre sits at (x, y) canvas units from the lower left.</summary>
    private Button Button(string name, float x, float y, SceneObject? parent = null, float w = 120, float h = 60)
    {
        var o = Rt.CreateObject(name, parent ?? _canvas);
        o.AddComponent<LayoutRect>().Place(Vector2.Zero, new Vector2(x, y), new Vector2(w, h));
        o.AddComponent<Image>();
        var b = o.AddComponent<Button>();
        b.AddListener(() => _clicks.Add(name));
        return b;
    }

    private void Tap(Key key) => _host.TapKey(key);

    private string? FocusedName => Nav.Focused?.SceneObject.Name;

    [Fact]
    public void ArrowsMoveToTheNearestButtonInLineAndStopAtTheEdge()
    {
        // A 2×2 grid, plus one button far off to the right and a bit lower.
        Button("top left", 200, 500);
        Button("top right", 500, 500);
        Button("bottom left", 200, 300);
        Button("bottom right", 500, 300);
        Button("far right low", 1100, 240);

        Tap(Key.Down); // the first key press focuses the earliest made button and only shows it
        Assert.Equal("top left", FocusedName);
        Assert.True(Nav.RingVisible);
        Tap(Key.Right);
        Assert.Equal("top right", FocusedName);
        Tap(Key.Down);
        Assert.Equal("bottom right", FocusedName);
        Tap(Key.Right);
        Assert.Equal("far right low", FocusedName);
        Tap(Key.Right);
        Assert.Equal("far right low", FocusedName);
        Tap(Key.Up); // nothing in line above it: the nearest above wins
        Assert.Equal("bottom right", FocusedName);
        Assert.Empty(_clicks);
    }

    [Fact]
    public void EnterPressesTheFocusedButtonAndEscTheWayBackWhileTheGameSeesNeitherKey()
    {
        var first = Button("first", 300, 400);
        Button("second", 700, 400).FocusPriority = 1;
        var back = Button("back", 100, 650);
        back.GoesBack = true;

        Input(Key.Enter);
        Assert.Equal(new[] { "second" }, _clicks); // with no focus yet, Enter presses the preferred button
        Assert.False(Rt.Input.WasKeyPressed(Key.Enter));
        _host.KeyUp(Key.Enter);
        _host.RunFrame();

        Input(Key.Escape);
        Assert.Equal(new[] { "second", "back" }, _clicks);
        Assert.False(Rt.Input.WasKeyPressed(Key.Escape));
        _host.KeyUp(Key.Escape);
        _host.RunFrame();

        Tap(Key.Left);
        Assert.Equal(first, Nav.Focused);
        // Keys no button uses are left to the game.
        Input(Key.W);
        Assert.True(Rt.Input.WasKeyPressed(Key.W));
    }

    [Fact]
    public void AnAdvertIsReachedByAnArrowOnlyNeverByEnterOrByKeysInUse()
    {
        // An end panel: the advert shows first, the panel's own button a few seconds later.
        Button("advert", 1000, 400).FocusPriority = -1;
        Input(Key.W); // driving with the keyboard
        _host.KeyUp(Key.W);
        _host.RunFrame();
        Assert.Null(Nav.Focused);
        Tap(Key.Enter);
        Assert.Empty(_clicks);
        Assert.Null(Nav.Focused);

        Button("try again", 400, 400);
        Tap(Key.Enter);
        Assert.Equal(new[] { "try again" }, _clicks);
        Tap(Key.Right); // reached on purpose, it presses as any button does
        Tap(Key.Enter);
        Assert.Equal(new[] { "try again", "advert" }, _clicks);
    }

    private void Input(Key key)
    {
        _host.KeyDown(key);
        _host.RunFrame();
    }

    [Fact]
    public void HiddenCoveredLockedAndOptedOutButtonsCannotTakeTheFocus()
    {
        var visible = Button("visible", 900, 100);
        Button("locked", 640, 250).Interactable = false;
        Button("driving control", 640, 400).Navigable = false;
        var hidden = Button("hidden", 640, 550);
        hidden.SceneObject.SetActive(false);
        // A second screen on top covers the left half with a panel that takes pointers.
        var overlay = Canvas("overlay", 5);
        var shade = Rt.CreateObject("shade", overlay);
        shade.AddComponent<LayoutRect>().Place(Vector2.Zero, new Vector2(320, 360), new Vector2(640, 720));
        shade.AddComponent<Image>();
        Button("under the shade", 200, 300);
        var onTop = Button("on the overlay", 200, 600, overlay);

        Tap(Key.Down);
        Assert.Equal(new[] { visible, onTop }.OrderBy(b => b.SceneObject.Name), Nav.Candidates.OrderBy(b => b.SceneObject.Name));

        // A drawn-over button's screen going away lets it be reached again.
        overlay.SetActive(false);
        _host.RunFrame();
        Assert.Contains(Nav.Candidates, b => b.SceneObject.Name == "under the shade");
    }

    [Fact]
    public void AHeldArrowRepeatsAfterADelayAndTheMouseHidesTheRing()
    {
        for (int i = 0; i < 6; i++) Button("b" + i, 100 + i * 200, 360, w: 100);
        Tap(Key.Right); // shows the ring on b0
        _host.KeyDown(Key.Right);
        _host.RunFrame();
        Assert.Equal("b1", FocusedName);
        _host.RunSeconds(FocusNavigator.RepeatDelay - 0.05f);
        Assert.Equal("b1", FocusedName);
        _host.RunSeconds(0.05f + FocusNavigator.RepeatInterval * 2.5f);
        Assert.Equal("b4", FocusedName);
        _host.KeyUp(Key.Right);
        _host.RunFrame();

        _host.PointerDown(new Vector2(640, 700));
        _host.PointerUp();
        Assert.False(Nav.RingVisible);
        // The first arrow after the mouse shows the ring where it was, without moving it.
        Tap(Key.Left);
        Assert.Equal("b4", FocusedName);
        Assert.True(Nav.RingVisible);
    }

    [Fact]
    public void AFocusMoveHandlerTakesTheMoveAndAGoneButtonHandsTheFocusToItsNearestNeighbour()
    {
        var a = Button("a", 300, 360);
        var b = Button("b", 600, 360);
        var c = Button("c", 620, 200);
        var scroller = a.SceneObject.AddComponent<Scroller>();
        Tap(Key.Left);
        Assert.Equal(a, Nav.Focused);
        Tap(Key.Left);
        Assert.Equal(1, scroller.Moves);
        Assert.Equal(a, Nav.Focused);
        Tap(Key.Right);
        Assert.Equal(b, Nav.Focused);
        b.Interactable = false;
        _host.RunFrame();
        Assert.Equal(c, Nav.Focused);
    }

    [Fact]
    public void APressDraggedAcrossTheButtonIsNotAClick()
    {
        var b = Button("b", 640, 360, w: 400, h: 200);
        _host.PointerDown(new Vector2(520, 360));
        _host.PointerMove(new Vector2(760, 360));
        _host.PointerUp();
        Assert.Empty(_clicks);
        _host.Click(new Vector2(640, 360));
        Assert.Equal(new[] { "b" }, _clicks);
        Assert.NotNull(b);
    }

    private sealed class Scroller : Behaviour, IFocusMoveHandler
    {
        public int Moves;

        public bool OnFocusMove(NavigationDirection direction)
        {
            if (direction != NavigationDirection.Left) return false;
            Moves++;
            return true;
        }
    }
    [Fact]
    public void WithNoKeyPressedTheFocusStillFollowsWhatChangesOnScreen()
    {
        // The navigator skips its search on frames where nothing changed; each kind of change must still reach it.
        var a = Button("a", 200, 500);
        var b = Button("b", 500, 500);
        Tap(Key.Down);
        Assert.Equal("a", FocusedName);

        a.Interactable = false; // locked
        _host.RunFrame();
        Assert.Equal("b", FocusedName);

        a.Interactable = true;
        var overlay = Canvas("overlay", 5);
        Button("on top", 640, 360, overlay);
        var shade = Rt.CreateObject("shade", overlay);
        shade.AddComponent<LayoutRect>().Place(Vector2.Zero, new Vector2(640, 360), new Vector2(1280, 720));
        shade.AddComponent<Image>();
        shade.Transform.SetAsFirstSibling();
        _host.RunFrame();
        Assert.Equal("on top", FocusedName); // a new screen over the old one

        overlay.SetActive(false);
        _host.RunFrame();
        Assert.Contains(FocusedName, new[] { "a", "b" }); // shown again: the old screen takes it back
        Assert.DoesNotContain(Nav.Candidates, c => c.SceneObject.Name == "on top");

        var held = FocusedName == "a" ? a : b;
        held.Navigable = false; // opted out, nothing else changed
        _host.RunFrame();
        Assert.NotNull(FocusedName);
        Assert.NotEqual(held.SceneObject.Name, FocusedName);
    }
}

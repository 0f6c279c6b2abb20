/*
 * Tests DragScrollPanel with simulated pointer and wheel input on a headless host. Make builds a
 * canvas with a masked panel, tall content and a button, and returns them in a Rig that counts
 * clicks and change notifications. The tests drag, release, scroll or call MoveContent, then
 * compare the content's AnchoredPosition, where zero means its top edge lines up with the top of
 * the panel. Y grows upwards, so a positive Y shows what lies further down.
 */
using System.Numerics;

namespace Curbside.Engine.Tests;

public sealed class DragScrollPanelTests
{
    private sealed class Rig
    {
        public required HeadlessHost Host;
        public required DragScrollPanel Panel;
        public required LayoutRect Content;
        public required Button Button;
        /// <summary>
        /// Counted by the listeners that Make attaches.
        /// </summary>
        public int Clicks;
        public int Notifications;
    }

    /// <summary>A 400×400 panel in the middle of a 1280×720 screen, content 300×2000 with a button over its top.</summary>
    private static Rig Make(bool vertical = true, bool horizontal = false, PanelMovement movement = PanelMovement.Unrestricted)
    {
        var host = new HeadlessHost(new RuntimeOptions { Platform = new NullPlatform { ScreenWidth = 1280, ScreenHeight = 720 } });
        var rt = host.Runtime;
        DragScrollPanel panel = null!;
        LayoutRect content = null!;
        Button button = null!;
        rt.Build(() =>
        {
            var canvas = rt.CreateObject("canvas");
            canvas.AddComponent<LayoutRect>();
            canvas.AddComponent<Canvas>();
            var view = rt.CreateObject("view", canvas);
            view.AddComponent<LayoutRect>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 400));
            view.AddComponent<Image>();
            view.AddComponent<Mask>();
            panel = view.AddComponent<DragScrollPanel>();
            var c = rt.CreateObject("content", view);
            content = c.AddComponent<LayoutRect>();
            // Anchor and pivot are both at the top centre, so the content hangs from the panel's
            // top edge and its position starts at zero.
            content.Place(new Vector2(0.5f, 1), Vector2.Zero, new Vector2(300, 2000), new Vector2(0.5f, 1));
            var b = rt.CreateObject("button", c);
            b.AddComponent<LayoutRect>().Place(new Vector2(0.5f, 1), new Vector2(0, -20), new Vector2(300, 200), new Vector2(0.5f, 1));
            b.AddComponent<Image>();
            button = b.AddComponent<Button>();
        });
        panel.Content = content;
        panel.Vertical = vertical;
        panel.Horizontal = horizontal;
        panel.Movement = movement;
        var rig = new Rig { Host = host, Panel = panel, Content = content, Button = button };
        // The listeners write to the rig, so it has to exist before they are attached.
        button.AddListener(() => rig.Clicks++);
        panel.ValueChanged += _ => rig.Notifications++;
        host.RunFrame();
        // Notifications from the first frame are discarded, so a test counts only those it causes.
        rig.Notifications = 0;
        return rig;
    }

    /// <summary>
    /// The panel covers y 160 to 560 and the button starts 20 below its top, so it covers 340 to
    /// 540. This point is on both.
    /// </summary>
    private static readonly Vector2 OnButton = new(640, 460);

    [Fact]
    public void DraggingARowMovesTheContentAlongTheEnabledAxisAndClicksNothing()
    {
        var rig = Make();
        rig.Host.PointerDown(OnButton);
        rig.Host.PointerMove(OnButton + new Vector2(3, 5)); // under the threshold: still a press
        Assert.Equal(Vector2.Zero, rig.Content.AnchoredPosition);
        rig.Host.PointerMove(OnButton + new Vector2(40, 60));
        // The full 60 from the press counts, including the part below the threshold. The 40
        // sideways is ignored because only the vertical axis is enabled.
        Assert.Equal(new Vector2(0, 60), rig.Content.AnchoredPosition);
        // Once the drag begins the button loses its press, which is why the release below does not
        // click.
        Assert.False(rig.Button.IsPressed);
        rig.Host.PointerMove(OnButton + new Vector2(40, 100));
        Assert.Equal(new Vector2(0, 100), rig.Content.AnchoredPosition);
        rig.Host.PointerUp();
        Assert.Equal(0, rig.Clicks);
    }

    [Fact]
    public void APressWithoutADragStillClicksTheRow()
    {
        var rig = Make();
        rig.Host.Click(OnButton);
        Assert.Equal(1, rig.Clicks);
        Assert.Equal(Vector2.Zero, rig.Content.AnchoredPosition);
    }

    /// <summary>
    /// A rate of 0.5 means that half the velocity is left after one second.
    /// </summary>
    [Fact]
    public void AfterAReleaseTheContentGlidesWithAVelocityThatDecaysByTheRatePerSecond()
    {
        var rig = Make();
        rig.Panel.DecelerationRate = 0.5f;
        rig.Host.PointerDown(OnButton);
        for (int i = 1; i <= 20; i++) rig.Host.PointerMove(OnButton + new Vector2(0, 10 * i));
        rig.Host.Input.ReleasePointer(0);
        rig.Host.RunFrame();
        // Dragging 10 units a frame at 60 frames a second is about 600 units a second.
        float v0 = rig.Panel.Velocity.Y;
        Assert.InRange(v0, 400f, 650f); // about 10 units a frame at 60 frames a second
        float y0 = rig.Content.AnchoredPosition.Y;
        rig.Host.RunFrames(60);
        Assert.Equal(v0 * 0.5f, rig.Panel.Velocity.Y, 0.02f * v0);
        // Halving over the second gives a glide of about 0.72 times v0, so even the lowest
        // accepted 400 covers some 288 units.
        Assert.True(rig.Content.AnchoredPosition.Y > y0 + 200);

        rig.Panel.Inertia = false;
        // One frame lets the change take effect before the resting position is read.
        rig.Host.RunFrame();
        float still = rig.Content.AnchoredPosition.Y;
        rig.Host.RunFrames(5);
        Assert.Equal(still, rig.Content.AnchoredPosition.Y);
    }

    /// <summary>
    /// Clamped movement stops where the content's lower edge meets the panel's: 2000 - 400 = 1600.
    /// Unrestricted movement takes the full 5000.
    /// </summary>
    [Theory]
    [InlineData(PanelMovement.Unrestricted, 5000f)]
    [InlineData(PanelMovement.Clamped, 1600f)] // 2000 of content seen through 400
    public void UnrestrictedMovementHasNoLimits(PanelMovement movement, float end)
    {
        var rig = Make(movement: movement);
        rig.Panel.MoveContent(new Vector2(0, 5000));
        Assert.Equal(end, rig.Content.AnchoredPosition.Y, 0.01f);
    }

    [Fact]
    public void TheWheelOverTheViewportScrollsByNotchesTimesTheSensitivity()
    {
        var rig = Make();
        rig.Panel.ScrollSensitivity = 10;
        rig.Host.Input.SetPointer(0, new Vector2(640, 360), false);
        rig.Host.Input.AddMouseWheel(-2); // towards the user: what lies below comes up
        rig.Host.RunFrame();
        Assert.Equal(2 * DragScrollPanel.WheelStep * 10, rig.Content.AnchoredPosition.Y);
        // The panel covers x 440 to 840, so this point is outside it and the same notches must
        // change nothing.
        rig.Host.Input.SetPointer(0, new Vector2(50, 50), false);
        rig.Host.Input.AddMouseWheel(-2);
        rig.Host.RunFrame();
        Assert.Equal(2 * DragScrollPanel.WheelStep * 10, rig.Content.AnchoredPosition.Y);
    }

    [Fact]
    public void OneNotificationInEachFrameInWhichTheContentMoved()
    {
        var rig = Make(vertical: true, horizontal: true);
        rig.Host.RunFrames(3);
        Assert.Equal(0, rig.Notifications);
        // Two moves on different axes before one frame are reported together.
        rig.Panel.MoveContent(new Vector2(5, 0));
        rig.Panel.MoveContent(new Vector2(0, 5));
        rig.Host.RunFrame();
        Assert.Equal(1, rig.Notifications);
        rig.Host.RunFrames(3);
        Assert.Equal(1, rig.Notifications);
        rig.Panel.Velocity = new Vector2(0, 300);
        rig.Host.RunFrames(4);
        // The earlier one plus one for each of the four frames in which the velocity moved the
        // content.
        Assert.Equal(5, rig.Notifications);
    }

    /// <summary>
    /// MoveContent obeys the axis switches just as dragging does: of (20, 30) only the 20 is
    /// applied.
    /// </summary>
    [Fact]
    public void ADisabledAxisDoesNotMove()
    {
        var rig = Make(vertical: false, horizontal: true);
        rig.Panel.MoveContent(new Vector2(20, 30));
        Assert.Equal(new Vector2(20, 0), rig.Content.AnchoredPosition);
    }
}

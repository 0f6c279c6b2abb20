/*
 * Checks panel scripts that act after a fixed wait, and a few that react at once to a pause, a
 * showing or a call. Make builds one timed script on a hidden panel and wraps it with a delegate
 * that reads its effect; the tests then show the panel and step simulated time to just before and
 * just after the wait. The Timed table feeds three theories, so a new timed script needs both a
 * row there and a case in Make. The later tests build their own small scenes.
 */
using Curbside.Engine;

namespace Curbside.Game.Tests;

public sealed class TimedPanelTests
{
    /// <summary>A panel carrying one timed script, hidden until <see cref="Show"/>; <see cref="Acted"/> tells whether its effect has happened.</summary>
    private sealed class Panel
    {
        public required HeadlessHost Host;
        public required SceneObject Object;
        public required Behaviour Script;
        /// <summary>
        /// For scripts that hide their own panel this reads the panel's active flag, so it is also
        /// true before Show and after Hide; it means something only while the panel is meant to be
        /// showing.
        /// </summary>
        public required Func<bool> Acted;

        public void Show() => Object.SetActive(true);

        public void Hide() => Object.SetActive(false);
    }

    /// <summary>
    /// Builds the panel on a host with 0.02 s frames, fine enough for the 0.05 s margins used
    /// around each wait. An unknown script name throws, so a table row without a matching case
    /// fails at once.
    /// </summary>
    private static Panel Make(string script)
    {
        var host = new HeadlessHost(frameTime: 0.02f);
        var rt = host.Runtime;
        var panel = rt.Build(() =>
        {
            var o = rt.CreateObject(script);
            var control = rt.CreateObject("Control");
            // The control starts hidden, so finding it active later proves that the script
            // revealed it.
            control.SetActive(false);
            Behaviour b;
            Func<bool> acted;
            // Two kinds of effect are told apart here: the first three scripts switch off their
            // own object, the other three switch on the separate control. The delegates capture
            // the objects and read their state at each call.
            switch (script)
            {
                case nameof(AutoDisableCrashNotice): b = o.AddComponent<AutoDisableCrashNotice>(); acted = () => !o.ActiveSelf; break;
                case nameof(DisableItself): b = o.AddComponent<DisableItself>(); acted = () => !o.ActiveSelf; break;
                case nameof(MidTextHandler): b = o.AddComponent<MidTextHandler>(); acted = () => !o.ActiveSelf; break;
                case nameof(DelayDismiss): b = o.AddComponent<DelayDismiss>(); ((DelayDismiss)b).CrossButton = control; acted = () => control.ActiveSelf; break;
                case nameof(DelayLaterButton): b = o.AddComponent<DelayLaterButton>(); ((DelayLaterButton)b).LaterButton = control; acted = () => control.ActiveSelf; break;
                case nameof(OnGameOver): b = o.AddComponent<OnGameOver>(); ((OnGameOver)b).RestartButtons = control; acted = () => control.ActiveSelf; break;
                default: throw new ArgumentException(script);
            }
            // Hidden while still inside the build, so the panel is not on show when the first
            // frame runs and the wait can begin with Show.
            o.SetActive(false);
            return new Panel { Host = host, Object = o, Script = b, Acted = acted };
        });
        host.RunFrame();
        return panel;
    }

    /// <summary>
    /// Each row holds the script, its wait in seconds and whether that wait keeps running while the
    /// time scale is 0.
    /// </summary>
    public static TheoryData<string, float, bool> Timed => new()
    {
        { nameof(AutoDisableCrashNotice), 4f, false },
        { nameof(DisableItself), 5f, false },
        { nameof(MidTextHandler), 1.8f, false },
        { nameof(DelayDismiss), 2.3f, true },
        { nameof(DelayLaterButton), 2.5f, true },
        { nameof(OnGameOver), 2f, true },
    };

    [Theory]
    [MemberData(nameof(Timed))]
    public void EachTimedPanelActsOnceItsWaitHasPassed(string script, float wait, bool real)
    {
        // The shared rows carry three values, so the parameter must exist even though this test
        // does not depend on it.
        _ = real;
        var p = Make(script);
        p.Host.RunSeconds(10f); // the wait counts from the showing, not from the scene's start
        p.Show();
        // Stops 0.05 s short, then goes 0.05 s past: for a 4 s wait the checks fall at 3.95 s and
        // 4.05 s, more than two frames from the limit on either side.
        p.Host.RunSeconds(wait - 0.05f);
        Assert.False(p.Acted());
        p.Host.RunSeconds(0.1f);
        Assert.True(p.Acted());
    }

    [Theory]
    [MemberData(nameof(Timed))]
    public void WhileTheGameStandsStillOnlyTheRealTimeWaitsRunOn(string script, float wait, bool real)
    {
        var p = Make(script);
        p.Host.Runtime.Time.TimeScale = 0f;
        p.Show();
        // One second more than the wait, so a script counting real time has certainly finished and
        // one counting game time has had every chance to act wrongly.
        p.Host.RunSeconds(wait + 1f);
        Assert.Equal(real, p.Acted());
        // A real-time script has acted by now, which leaves nothing to resume.
        if (real) return;

        // The whole wait must still lie ahead. For a 5 s wait, the 6 s at scale 0 count for
        // nothing: no effect after another 4.95 s, and the effect by 5.05 s.
        p.Host.Runtime.Time.TimeScale = 1f;
        p.Host.RunSeconds(wait - 0.05f);
        Assert.False(p.Acted());
        p.Host.RunSeconds(0.1f);
        Assert.True(p.Acted());
    }

    [Theory]
    [MemberData(nameof(Timed))]
    public void HidingBeforeTheWaitEndsAbandonsItAndShowingAgainStartsAFreshOne(string script, float wait, bool real)
    {
        _ = real;
        var p = Make(script);
        p.Show();
        p.Host.RunSeconds(wait * 0.6f);
        // No frame runs between hiding and showing, so dropping the old wait cannot depend on an
        // update while hidden.
        p.Hide();
        p.Show();
        // Together the two stretches make 1.2 waits, so a wait that merely continued would have
        // acted. With 5 s: 3 s, hidden, 3 s without effect, then 2.05 s more completes the fresh
        // wait.
        p.Host.RunSeconds(wait * 0.6f);
        Assert.False(p.Acted());
        p.Host.RunSeconds(wait * 0.4f + 0.05f);
        Assert.True(p.Acted());
    }

    [Fact]
    public void ARevealedControlStaysVisibleWhenThePanelIsShownAgain()
    {
        var p = Make(nameof(OnGameOver));
        p.Show();
        p.Host.RunSeconds(2.1f);
        p.Hide();
        p.Show();
        // One frame is far shorter than the 2 s wait, so the control can be visible here only
        // because it was left on, not because it was revealed a second time.
        p.Host.RunFrame();
        Assert.True(p.Acted());
    }

    [Fact]
    public void TheCrashNoticeForgetsItsWaitWhenItsScriptIsSwitchedOff()
    {
        var p = Make(nameof(AutoDisableCrashNotice));
        p.Show();
        p.Host.RunSeconds(2f);
        // The object stays active and just the script is disabled. The 2 s before and 3 s after
        // exceed the 4 s wait, so nothing may happen while it is off.
        p.Script.Enabled = false;
        p.Host.RunSeconds(3f);
        Assert.False(p.Acted());
        p.Script.Enabled = true;
        // Had the first 2 s been kept, the notice would go after 2 more; staying at 3.9 s and
        // going by 4.1 s shows a full new wait.
        p.Host.RunSeconds(3.9f);
        Assert.False(p.Acted());
        p.Host.RunSeconds(0.2f);
        Assert.True(p.Acted());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheMiddleMessageGivesTheScreenBackWhenItIsHidden(bool byItself)
    {
        var p = Make(nameof(MidTextHandler));
        var rt = p.Host.Runtime;
        var handler = (MidTextHandler)p.Script;
        handler.GUI = rt.CreateObject("GUI");
        handler.DragPanelImage = rt.CreateObject("Drag Panel").AddComponent<Image>();
        p.Show();
        // Both are switched off by hand after the showing, so finding them on at the end must be
        // the work of the hiding.
        handler.GUI.SetActive(false);
        handler.DragPanelImage.RaycastTarget = false;

        // 1.85 s is just past this script's 1.8 s wait. The other branch runs no frame after Hide,
        // so the screen must be given back during the hiding itself.
        if (byItself) p.Host.RunSeconds(1.85f);
        else p.Hide();

        Assert.False(p.Object.ActiveSelf);
        Assert.True(handler.GUI.ActiveSelf);
        Assert.True(handler.DragPanelImage.RaycastTarget);
    }

    /// <summary>
    /// 0.01 is the telling case: very slow time is not a pause, so the object stays.
    /// </summary>
    [Theory]
    [InlineData(0f, false)]
    [InlineData(0.01f, true)]
    [InlineData(1f, true)]
    public void APauseHiddenObjectGoesOnlyWhenTimeStandsStill(float timeScale, bool stays)
    {
        var host = new HeadlessHost();
        var o = host.Runtime.Build(() =>
        {
            var obj = host.Runtime.CreateObject("Hint");
            obj.AddComponent<OnPauseDisable>();
            return obj;
        });
        host.RunFrame();
        host.Runtime.Time.TimeScale = timeScale;
        host.RunFrames(2);
        Assert.Equal(stays, o.ActiveSelf);
    }

    [Fact]
    public void TheQuitQuestionHidesTheMenuPromotionWhileItIsShown()
    {
        var host = new HeadlessHost();
        var rt = host.Runtime;
        var (quit, promo) = rt.Build(() =>
        {
            var ad = rt.CreateObject("MainMenuInHouseAd");
            var q = rt.CreateObject("Quit Panel");
            // Hidden before the script is added, so building the scene does not count as showing
            // the question and the promotion is still visible at the first check.
            q.SetActive(false);
            q.AddComponent<OnQuitEnable>().MainMenuInHouseAd = ad;
            return (q, ad);
        });
        host.RunFrame();
        Assert.True(promo.ActiveSelf);
        quit.SetActive(true);
        Assert.False(promo.ActiveSelf);
        quit.SetActive(false);
        Assert.True(promo.ActiveSelf);
    }

    [Fact]
    public void TheSendButtonBecomesPressableWhenAsked()
    {
        var host = new HeadlessHost();
        var rt = host.Runtime;
        var (script, button) = rt.Build(() =>
        {
            var b = rt.CreateObject("Send").AddComponent<Button>();
            // Starts unpressable, so the final check can pass only through MakeActive. The script
            // is handed the scene object, not the Button on it.
            b.Interactable = false;
            var s = rt.CreateObject("Form").AddComponent<MakeSencInteractable>();
            s.SendButton = b.SceneObject;
            return (s, b);
        });
        host.RunFrame();
        script.MakeActive();
        Assert.True(button.Interactable);
    }
}

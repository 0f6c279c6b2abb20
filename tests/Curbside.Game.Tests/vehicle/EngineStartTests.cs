/*
 * Presses the start button in a built car scene and reads the outcome from handler counts, log
 * lines, play counts and the playing state of the loop sound. The handler counts are static on
 * `StartEngine` and `PlayCarEngineSound`, so they show across objects and scene loads whether
 * listeners were removed. `Scene` prepares the car and the button for the chain tests, while the
 * reload test registers a scene of its own. The siren tests need no car: they give one object a
 * renderer and the flipbook, then compare the sprite shown frame by frame.
 */
using Curbside.Engine;

namespace Curbside.Game.Tests;

/// <summary>The engine start chain (button, start sound, loop, car) and the flashing-light flipbook.</summary>
public sealed class EngineStartTests
{
    /// <summary>
    /// `CarScene.Make` has already run a second by the time the button is added, so the extra frame
    /// lets the new button join the running scene before a press. The caller owns the returned
    /// scene and has to dispose it.
    /// </summary>
    private static (CarScene Scene, StartEngine Button) Scene()
    {
        var s = CarScene.Make();
        var button = s.Rt.Build(() => s.Rt.CreateObject("Start engine button").AddComponent<StartEngine>());
        s.Frames(1);
        return (s, button);
    }

    [Fact]
    public void PressingTheButtonPlaysTheStartSoundStartsTheLoopAndHidesTheButton()
    {
        var (s, button) = Scene();
        using var _ = s;
        Assert.Equal(1, StartEngine.HandlerCount);
        Assert.Equal(2, PlayCarEngineSound.HandlerCount);
        button.P_EngineSound();
        var lines = s.Host.Log.Texts(LogLevel.Info).ToList();
        Assert.True(lines.IndexOf("Playing Engine Start") < lines.IndexOf("Engine has been turned on"));
        Assert.Equal(1, s.Car.EngineStart.PlayCount);
        Assert.True(s.Car.EngineSound.IsPlaying);
        Assert.False(button.SceneObject.ActiveSelf);
        // Both counts fall to zero with the press, so the chain works once per scene, and the
        // second press below leaves the play count at 1.
        Assert.Equal(0, StartEngine.HandlerCount);
        Assert.Equal(0, PlayCarEngineSound.HandlerCount);
        // A second press (were the button shown again) finds nobody listening.
        button.P_EngineSound();
        Assert.Equal(1, s.Car.EngineStart.PlayCount);
    }

    [Fact]
    public void StartSoundObjectSwitchedOffBreaksTheChain()
    {
        var (s, button) = Scene();
        using var _ = s;
        // The loop is started by way of the start sound, so silencing this one object also keeps
        // the loop quiet and its log line unwritten.
        s.Car.EngineStart.SceneObject.SetActive(false);
        button.P_EngineSound();
        Assert.DoesNotContain("Playing Engine Start", s.Host.Log.Texts());
        Assert.Equal(0, s.Car.EngineStart.PlayCount);
        Assert.False(s.Car.EngineSound.IsPlaying);
        Assert.Equal(0, StartEngine.HandlerCount);
        Assert.DoesNotContain("Engine has been turned on", s.Host.Log.Texts());
        // The car drives all the same: its engine is on from its start.
        Assert.True(s.Controller.IsEngineOn);
    }

    [Fact]
    public void LoopSwitchedOffBeforeThePressNeverStarts()
    {
        var (s, button) = Scene();
        using var _ = s;
        var loop = s.Car.EngineSound.SceneObject.GetComponent<TurnLoopEngine>()!;
        // Switching the loop script off drops its handler and switching it on again does not
        // restore it, so the count goes from 2 to 1. The handler that remains is the one behind
        // the "turned on" log line, which still appears although no loop plays.
        loop.Enabled = false;
        loop.Enabled = true;
        Assert.Equal(1, PlayCarEngineSound.HandlerCount);
        button.P_EngineSound();
        Assert.Equal(1, s.Car.EngineStart.PlayCount);
        Assert.False(s.Car.EngineSound.IsPlaying);
        Assert.Contains("Engine has been turned on", s.Host.Log.Texts());
    }

    [Fact]
    public void ReloadingTheSceneLeavesNoHandlerOfTheOldOne()
    {
        using var host = new HeadlessHost();
        var rt = host.Runtime;
        rt.Scenes.Register(2, "Gameplay", r =>
        {
            r.CreateObject("General").AddComponent<General>();
            PlayerCar.Build(r, null, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
            r.CreateObject("Start engine button").AddComponent<StartEngine>();
        });
        // Handlers left over from an earlier load would add up in the static counts, giving 2 and
        // 4 on the second pass instead of 1 and 2.
        for (int load = 0; load < 3; load++)
        {
            rt.Scenes.Load(2);
            host.RunFrames(2);
            Assert.Equal(1, StartEngine.HandlerCount);
            Assert.Equal(2, PlayCarEngineSound.HandlerCount);
        }
    }

    [Fact]
    public void SirenShowsEachOfFiveSpritesForATenthOfASecondAndStopsWithTime()
    {
        using var host = new HeadlessHost(frameTime: 1f / 60f);
        var rt = host.Runtime;
        var sprites = Enumerable.Range(0, 5).Select(i => Sprite.Of("siren " + i)).ToArray();
        var (siren, icon) = rt.Build(() =>
        {
            var o = rt.CreateObject("Siren");
            var icon = o.AddComponent<SpriteRenderer>();
            var siren = o.AddComponent<Siren_Anim>();
            siren.icon = icon;
            siren.imgs = sprites;
            return (siren, icon);
        });
        var shown = new List<string>();
        // The sprite is noted before the frame runs, so entry f is what shows after f frames, and
        // the first sprite must be up before any frame. Entry 29 is 29 / 6 = 4, the last sprite;
        // entry 30 is 5 % 5 = 0, the first again.
        for (int i = 0; i < 60; i++)
        {
            shown.Add(icon.Sprite!.Name);
            host.RunFrame();
        }
        // Six frames of 1/60 s each, and the cycle repeats after half a second.
        var expected = Enumerable.Range(0, 60).Select(f => "siren " + f / 6 % 5).ToList();
        Assert.Equal(expected, shown);

        rt.Time.TimeScale = 0f;
        var still = icon.Sprite;
        // Twenty frames would pass three sprite changes at normal speed, so an unchanged sprite
        // shows that the flipbook follows scaled time.
        host.RunFrames(20);
        Assert.Same(still, icon.Sprite);
        rt.Time.TimeScale = 1f;

        // Switched off and on, it carries on from the frame it showed.
        int index = siren.Index;
        siren.Enabled = false;
        host.RunFrames(20);
        Assert.Equal(index, siren.Index);
        siren.Enabled = true;
        // No frame runs between enabling and this check, so the sprite has to be right at once.
        Assert.Same(sprites[index], icon.Sprite);
    }

    [Fact]
    public void SirenWithoutSpritesShowsNothing()
    {
        using var host = new HeadlessHost();
        var rt = host.Runtime;
        var icon = rt.Build(() =>
        {
            var o = rt.CreateObject("Siren");
            var icon = o.AddComponent<SpriteRenderer>();
            // `imgs` is left unset here; thirty frames must neither assign a sprite nor log an
            // error.
            o.AddComponent<Siren_Anim>().icon = icon;
            return icon;
        });
        host.RunFrames(30);
        Assert.Null(icon.Sprite);
        Assert.Empty(host.Log.Texts(LogLevel.Error));
    }
}

using System.Collections;
using Curbside.Engine;

namespace Curbside.Game;

/// <summary>
/// Switches the four screens of the main menu (main, car selection, level selection, quit) by
/// enabling their canvases, shows the 3D surroundings, and leaves for a level or the desktop.
/// </summary>
public sealed class Menu_Manager : Behaviour
{
    public SceneObject? environmet;
    public Canvas? menu_Canvas;
    public Canvas? carSel_Canvas;
    public Canvas? levelSelection_Canvas;
    public Canvas? quit_Canvas;
    public AudioSource? audioSource;
    public AudioClip? buttonClick;

    /// <summary>Runs when the menu first starts; a menu entered from a paused level runs at normal speed again.</summary>
    protected override void OnStart()
    {
        Time.TimeScale = 1f;
        if (AllAdsSettings.Instance.Exists()) AllAdsSettings.Instance!.ShowBanner();
    }

    public void GotoCarSelection()
    {
        Show(menu_Canvas, false);
        Show(carSel_Canvas, true);
    }

    public void GotoLevelSelection()
    {
        Show(menu_Canvas, false);
        Show(levelSelection_Canvas, true);
        environmet?.SetActive(false);
    }

    public void GotoQuit()
    {
        Show(menu_Canvas, false);
        Show(quit_Canvas, true);
    }

    /// <summary>Leaves the game. The progress record is saved on the way out, as on any loss of focus.</summary>
    public void QuitYes()
    {
        Runtime.NotifyFocus(false);
        Runtime.Platform.Quit();
    }

    public void QuitNo()
    {
        Show(menu_Canvas, true);
        Show(quit_Canvas, false);
    }

    public void BackToCarSel()
    {
        Show(carSel_Canvas, true);
        Show(levelSelection_Canvas, false);
        environmet?.SetActive(true);
    }

    public void BackToMenu()
    {
        Show(menu_Canvas, true);
        Show(carSel_Canvas, false);
    }

    /// <summary>Starts the level stored in <c>Global_Helper.Instance.LevelToLoad</c>: an interstitial is asked for and the gameplay scene loads 3 s later.</summary>
    public void LoadLevel()
    {
        Show(levelSelection_Canvas, false);
        if (AllAdsSettings.Instance.Exists()) AllAdsSettings.Instance!.RequestInterstitial();
        StartSequence(WaitAndLoad());
    }

    public void OpenURL(string link) => Runtime.Platform.OpenUrl(link);

    public void PlayButtonClickSound() => audioSource?.PlayOneShot(buttonClick);

    private IEnumerator WaitAndLoad()
    {
        yield return new WaitScaled(3f);
        Runtime.Scenes.Load(CurbsideGame.GameplayScene);
    }

    private static void Show(Canvas? canvas, bool on)
    {
        if (canvas is not null) canvas.Enabled = on;
    }
}

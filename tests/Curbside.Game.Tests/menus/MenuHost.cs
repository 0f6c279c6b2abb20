using Curbside.Engine;

namespace Curbside.Game.Tests;

/// <summary>The real game booted headless, with helpers to find the screens' controls by name.</summary>
internal sealed class MenuHost : IDisposable
{
    private MenuHost(HeadlessHost host, NullPlatform platform)
    {
        Host = host;
        Platform = platform;
    }

    public HeadlessHost Host { get; }

    public NullPlatform Platform { get; }

    public Runtime Runtime => Host.Runtime;

    public int Scene => Runtime.Scenes.ActiveIndex;

    public Menu_Manager Menu => Runtime.FindObjectOfType<Menu_Manager>()!;

    public Global_Helper Helper => Global_Helper.Instance!;

    public AllAdsSettings Ads => AllAdsSettings.Instance!;

    public NullAdsSdk Sdk => (NullAdsSdk)Ads.Sdk;

    /// <summary>Wraps a host the caller has set up and started.</summary>
    public static MenuHost Wrap(HeadlessHost host, NullPlatform platform) => new(host, platform);

    /// <summary>Starts the game at <paramref name="scene"/>, as the desktop starts it at 0.</summary>
    public static MenuHost Boot(PreferencesStore? prefs = null, int scene = CurbsideGame.SplashScene)
    {
        var platform = new NullPlatform { InternetReachable = true };
        var host = new HeadlessHost(new RuntimeOptions { Preferences = prefs ?? PreferencesStore.InMemory(), Platform = platform });
        CurbsideGame.Register(host.Runtime);
        host.Runtime.Scenes.Load(scene);
        host.RunFrame();
        return new MenuHost(host, platform);
    }

    /// <summary>Boots at the splash and waits until the main menu is up and its copies of the persistent objects are gone.</summary>
    public static MenuHost BootToMenu(PreferencesStore? prefs = null)
    {
        var m = Boot(prefs);
        Assert.True(m.Host.RunUntil(() => m.Scene == CurbsideGame.MainMenuScene, 400));
        m.Host.RunSeconds(0.5f);
        return m;
    }

    /// <summary>The object of that name under a screen (or anywhere when no screen is given).</summary>
    public SceneObject Find(string name, Canvas? under = null)
    {
        var found = Runtime.Objects.Where(o => o.Name == name && !o.IsDestroyed && (under is null || o.Transform.IsChildOf(under.Transform))).ToList();
        Assert.True(found.Count == 1, $"expected one object named '{name}', found {found.Count}");
        return found[0];
    }

    public void Click(string name, Canvas? under = null) => Host.Click(Find(name, under).GetComponent<LayoutRect>()!);

    public LevelSelection Levels => Runtime.FindObjectOfType<LevelSelection>()!;

    public CarSelection Cars => Runtime.FindObjectOfType<CarSelection>()!;

    public void Dispose() => Host.Dispose();
}

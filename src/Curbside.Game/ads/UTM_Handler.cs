using Curbside.Engine;

namespace Curbside.Game;

/// <summary>
/// A promotion banner that moves on to the next of its entries every <see cref="delay"/>
/// seconds of game time while it is shown; a click opens the link of the entry shown.
/// </summary>
public sealed class UTM_Handler : Behaviour
{
    /// <summary>One picture of the banner and the link it opens.</summary>
    public sealed class Data
    {
        public Sprite? ad_icon;
        public string link = "";
    }

    public Image? img;
    public Data?[] ad_list = Array.Empty<Data?>();
    public float delay;
    public int count;
    public int index = 0;
    public string temp = "";

    /// <summary>The link opened before the first change, from the promotion catalogue.</summary>
    public string defaultLink = "";

    /// <summary>Runs each time the banner is shown: the changes run while it is.</summary>
    protected override void OnEnabled()
    {
        if (delay <= 0f)
        {
            Log.Warning($"The promotion banner's delay is {delay} s; it needs more than 0 s, so it does not change.");
            return;
        }
        ScheduleRepeating(nameof(ChangeAD), delay, delay);
    }

    /// <summary>Runs each time the banner is hidden: its changes stop.</summary>
    protected override void OnDisabled() => CancelScheduled(nameof(ChangeAD));

    /// <summary>Runs once, after the first showing.</summary>
    protected override void OnStart()
    {
        temp = defaultLink;
        count = ad_list.Length;
    }

    public void ChangeAD()
    {
        // With no entries there is nothing to move to.
        if (count <= 0 || ad_list.Length == 0) return;
        index = index < count - 1 ? index + 1 : 0;
        if (index >= ad_list.Length || ad_list[index] is not { } entry) return;
        if (img is not null) img.Sprite = entry.ad_icon;
        temp = entry.link;
    }

    public void OpenLink() => Runtime.Platform.OpenUrl(temp);
}

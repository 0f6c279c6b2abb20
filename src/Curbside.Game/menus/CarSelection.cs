using Curbside.Engine;

namespace Curbside.Game;

/// <summary>
/// The car selection screen: one car model at a time with three animated statistic bars. The car
/// shown becomes the car driven in levels only while it is unlocked.
/// </summary>
public sealed class CarSelection : Behaviour
{
    public Stats[] s_val = Array.Empty<Stats>();
    public Transform?[] s_bars = Array.Empty<Transform?>();
    public SceneObject?[] c_GO = Array.Empty<SceneObject?>();
    public int index;
    public SceneObject? nextBtn;
    public SceneObject? buyBtn;
    public Text? buyInfo_txt;

    /// <summary>Runs when the screen first starts: shows the car of the progress record.</summary>
    protected override void OnStart()
    {
        var data = Global_Helper.Instance?._data;
        index = (data?.Sel_Car ?? 1) - 1;
        if (c_GO.Length > 0 && (index < 0 || index >= c_GO.Length))
        {
            // A preferences file edited by hand (or from another version) may name a car that does not exist.
            Log.Warning($"Stored car {index + 1} is not one of the {c_GO.Length} cars; the first car is shown.");
            index = 0;
        }
        LoadCar(index);
    }

    public void Next()
    {
        if (index < c_GO.Length - 1) index++;
        LoadCar(index);
    }

    public void Prev()
    {
        if (index > 0) index--;
        LoadCar(index);
    }

    private void LoadCar(int i)
    {
        if (i < 0 || i >= c_GO.Length) return;
        foreach (var car in c_GO) car?.SetActive(false);
        c_GO[index]?.SetActive(true);

        var stats = i < s_val.Length ? s_val[i] : null;
        for (int k = 0; k < 3; k++)
        {
            if (k >= s_bars.Length || s_bars[k] is not { } bar || stats is null || k >= stats.list.Length) continue;
            Tween.ScaleX(bar, stats.list[k].val, 1f);
        }

        var data = Global_Helper.Instance?._data;
        bool unlocked = data is not null && i < data.c_unlock.Length && data.c_unlock[i];
        if (unlocked)
        {
            nextBtn?.SetActive(true);
            buyBtn?.SetActive(false);
            data!.Sel_Car = i + 1;
        }
        else
        {
            nextBtn?.SetActive(false);
            buyBtn?.SetActive(true);
            if (buyInfo_txt is not null) buyInfo_txt.Content = stats?.price ?? "";
        }
    }
}

using Curbside.Engine;

namespace Curbside.Game;

/// <summary>The garage's words for the car on show: its name, and the stars a locked one costs.</summary>
public sealed class GarageLabels : Behaviour
{
    /// <summary>The names the player reads, by garage tag (the same as on the car selection screen).</summary>
    public static readonly IReadOnlyDictionary<string, string> Names = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["Tavik"] = MainMenuScene.CarStats()[0].name,
        ["Jeep"] = MainMenuScene.CarStats()[1].name,
        ["Mustang"] = MainMenuScene.CarStats()[2].name,
    };

    public RotateCameraAround? orbit;
    public SelectCar? selectCar;
    public Text? carName;
    public Text? price;

    /// <summary>Runs every frame after the buttons have done their work.</summary>
    protected override void OnLateStep()
    {
        string tag = orbit?.target is { SceneObject.IsDestroyed: false } t ? t.SceneObject.Tag : "";
        if (carName is not null) carName.Content = Names.TryGetValue(tag, out var name) ? name : "";
        if (price is not null && selectCar is not null)
            price.Content = selectCar.CurrentCar switch
            {
                "Jeep" => "40 stars to unlock",
                "Mustang" => "80 stars to unlock",
                _ => "",
            };
    }
}

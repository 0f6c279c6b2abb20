using System.Numerics;
using Curbside.Engine;
using static Curbside.Game.InterfaceKit;

namespace Curbside.Game;

/// <summary>
/// Wires the sensors, the reset and the wheel watch to the player's car and the driving screen
/// of the gameplay scene: the rear sensors with their two bars, the reset object with its fade
/// panel bound to the reset button, a ground watch on each wheel and the fall hint.
/// </summary>
public static class HazardWiring
{
    /// <summary>Full size of the box behind the car in which the rear sensors look (across, up, along), centred on the car's "BackSensor".</summary>
    public static readonly Vector3 SensorBox = new(2.6f, 1.4f, 4f);

    /// <summary>What the wiring made, for tests and tools.</summary>
    public sealed class Parts
    {
        public required SphereDetection Sensors { get; init; }
        public required ResetCarPosition Reset { get; init; }
        public required SceneObject FadePanel { get; init; }
        public required SceneObject FallNotice { get; init; }
        public required IReadOnlyList<GetGroundHitScript> Wheels { get; init; }
    }

    public static Parts Wire(Runtime rt, GameplayScene.Parts scene, SceneObject car)
    {
        var hud = scene.Hud;

        var sensorObj = rt.CreateObject("Rear Sensors", car);
        var sensors = sensorObj.AddComponent<SphereDetection>();
        sensors.BackSensor = FindBelow(car, "BackSensor");
        sensors.BackSensor1 = FindBelow(car, "BackSensor1");
        sensors.BackSensor2 = FindBelow(car, "BackSensor2");
        sensors.SensorObj = hud.ReverseSensor;
        sensors.LeftBar = hud.LeftBar;
        sensors.RightBar = hud.RightBar;
        sensors.x_r = SensorBox.X;
        sensors.y_r = SensorBox.Y;
        sensors.z_r = SensorBox.Z;
        var display = hud.ReverseSensor.AddComponent<ParkingSensorDisplay>();
        display.sensors = sensors;
        display.leftDistance = hud.LeftDistance;
        display.rightDistance = hud.RightDistance;
        var tone = hud.ReverseSensor.AddComponent<ParkingSensorTone>();
        tone.sensors = sensors;
        tone.source = hud.ReverseSensor.AddComponent<AudioSource>();
        tone.tone = Sounds.SensorTone;

        // The fade covers the whole screen, above the controls and panels made before it.
        var fade = Fill(rt, scene.Canvas, "Screen Fade").SceneObject;
        fade.AddComponent<Image>().Color = Color.Black;
        fade.SetActive(false);

        var notice = Panel(rt, scene.Canvas, "Fall Tutorial", TopMiddle, new Vector2(0, -190), new Vector2(820, 96), new Color(0.86f, 0.45f, 0.1f, 0.94f), 20f);
        notice.RaycastTarget = false;
        var message = Label(rt, notice.SceneObject, "Text", global::Curbside.Game.FallNotice.DefaultMessage, Middle, Vector2.Zero, new Vector2(780, 86), 26f, Color.White, bold: true);
        var hint = notice.SceneObject.AddComponent<FallNotice>();
        hint.Message = message;
        notice.SceneObject.SetActive(false);
        // It takes the hint's place, just where the hint is when the room is tight, as narrow as the hint there.
        var noticeRect = notice.SceneObject.GetComponent<LayoutRect>()!;
        var messageRect = message.SceneObject.GetComponent<LayoutRect>()!;
        scene.Hud.Fit.Prepare += (room, k, tight) =>
        {
            noticeRect.Size = new Vector2(tight ? Hud.NarrowNotice : 820f, noticeRect.Size.Y);
            messageRect.Size = noticeRect.Size - new Vector2(40, 10);
        };
        scene.Hud.Fit.Add(notice.SceneObject.GetComponent<LayoutRect>()!, tight: (room, k) => scene.Hud.HintFit.Natural with { Position = scene.Hud.HintFit.Natural.Position * k },
            shownInsteadOf: scene.Hud.HintFit);

        var resetObj = rt.CreateObject("Reset Car Position");
        var reset = resetObj.AddComponent<ResetCarPosition>();
        reset.ScrenFadePanel = fade;
        reset.ResetButton = hud.ResetCar.SceneObject;
        hud.ResetCar.AddListener(reset.ResetToPredefined);
        var controller = car.GetComponent<CarController>();
        if (controller is not null) controller.RCP = reset;

        var wheels = new List<GetGroundHitScript>();
        foreach (var wheel in car.GetComponentsInChildren<WheelCollider>(includeInactive: true))
        {
            var watch = wheel.SceneObject.GetComponent<GetGroundHitScript>() ?? wheel.SceneObject.AddComponent<GetGroundHitScript>();
            watch.FellTutorial = notice.SceneObject;
            wheels.Add(watch);
        }

        return new Parts { Sensors = sensors, Reset = reset, FadePanel = fade, FallNotice = notice.SceneObject, Wheels = wheels };
    }

    private static SceneObject? FindBelow(SceneObject root, string name)
    {
        if (root.Name == name) return root;
        foreach (var child in root.Transform.Children)
        {
            var found = FindBelow(child.SceneObject, name);
            if (found is not null) return found;
        }
        return null;
    }
}

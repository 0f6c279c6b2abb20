using System.Numerics;
using Curbside.Engine;

namespace Curbside.Game;

/// <summary>The on-screen steering wheel: turned by dragging around its centre, returns to centre when released.</summary>
public sealed class SteeringWheel : Behaviour
{
    /// <summary>The wheel angle in degrees, positive clockwise (to the right).</summary>
    public static float wheelAngle;

    public Graphic? steeringWheelGraphic;
    private Image? steerImage;
    private LayoutRect? rectT;
    private Vector2 centerPoint;
    public float maximumSteeringAngle = 200f;
    public float returnToCenterSpeed = 400f;
    private float wheelPrevAngle;
    private bool wheelBeingHeld;
    private Color steerColor = Color.White;
    public bool isSteeringPressed;

    /// <summary>The wheel's centre in screen pixels, computed once at start.</summary>
    public Vector2 CenterPoint => centerPoint;

    protected override void OnStart()
    {
        rectT = steeringWheelGraphic?.SceneObject.GetComponent<LayoutRect>();
        steerImage = SceneObject.GetComponent<Image>();
        steerColor = Color.White;
        SetAlpha(0.35f);
        if (rectT is not null)
        {
            Runtime.Interface.Layout();
            var corners = rectT.GetWorldCorners();
            // Screen-space canvas: world coordinates are screen pixels.
            var bottomLeft = new Vector2(corners[0].X, corners[0].Y);
            var topRight = new Vector2(corners[2].X, corners[2].Y);
            centerPoint = (bottomLeft + topRight) * 0.5f;
        }
    }

    private void SetAlpha(float a)
    {
        steerColor = steerColor with { A = a };
        if (steerImage is not null) steerImage.Color = steerColor;
    }

    private float PointerAngle(Vector2 p) => Rotation.Angle(new Vector2(0, 1), p - centerPoint);

    public void PressEvent(PointerEvent eventData)
    {
        isSteeringPressed = true;
        wheelBeingHeld = true;
        wheelPrevAngle = PointerAngle(eventData.Position);
        SetAlpha(1f);
    }

    public void DragEvent(PointerEvent eventData)
    {
        Vector2 p = eventData.Position;
        float a = PointerAngle(p);
        if (Vector2.Distance(p, centerPoint) > 20f)
        {
            if (p.X > centerPoint.X) wheelAngle += a - wheelPrevAngle;
            else wheelAngle -= a - wheelPrevAngle;
        }
        wheelAngle = Math.Clamp(wheelAngle, -maximumSteeringAngle, maximumSteeringAngle);
        wheelPrevAngle = a;
    }

    public void ReleaseEvent(PointerEvent eventData)
    {
        isSteeringPressed = false;
        DragEvent(eventData);
        wheelBeingHeld = false;
        SetAlpha(0.35f);
    }

    /// <summary>Whether the wheel is held (by a pointer or by keys turning it).</summary>
    public bool IsHeld => wheelBeingHeld;

    /// <summary>Turns the wheel from the keyboard or a gamepad: held while <paramref name="held"/>, by <paramref name="degrees"/>.</summary>
    public void TurnBy(float degrees, bool held)
    {
        wheelBeingHeld = held;
        wheelAngle = Math.Clamp(wheelAngle + degrees, -maximumSteeringAngle, maximumSteeringAngle);
    }

    protected override void OnFrame()
    {
        if (!wheelBeingHeld && wheelAngle != 0f)
        {
            float step = returnToCenterSpeed * Time.FrameTime;
            if (step > MathF.Abs(wheelAngle)) wheelAngle = 0f;
            else wheelAngle -= MathF.Sign(wheelAngle) * step;
        }
        if (rectT is not null) rectT.Transform.LocalRotation = Rotation.Euler(0, 0, -wheelAngle);
    }
}

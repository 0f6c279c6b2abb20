using Curbside.Engine;

namespace Curbside.Game;

/// <summary>
/// The on-screen touch pad that swings the driving camera. While a pointer drags across it, the
/// named axis (by default "Touchpad0") holds the horizontal movement of this frame, normalised to
/// [-1, 1]; it reads 0 in a frame without movement and after release. The scene binds the three
/// events to the driving camera: <see cref="Pressed"/> to <c>EnableCameraRotation</c>,
/// <see cref="Held"/> to <c>Perform</c>, <see cref="Released"/> to <c>DisableCameraRotation</c>.
/// The object needs a graphic so that pointers hit it.
/// </summary>
public sealed class TouchPad : Behaviour, IPointerHandler
{
    public string axisName = "Touchpad0";

    /// <summary>Horizontal movement in one frame, in canvas units, that gives a full axis value of 1.</summary>
    public float fullScaleMove = 20f;

    private int _pointer = -1;
    private long _moveFrame = -1;
    private float _moveValue;

    /// <summary>When a pointer goes down on the pad.</summary>
    public event Action? Pressed;

    /// <summary>Every frame while the pad is held, after this frame's axis value is set.</summary>
    public event Action? Held;

    /// <summary>When the pointer that held the pad is released (or the pad is hidden while held).</summary>
    public event Action? Released;

    public bool IsHeld => _pointer >= 0;

    /// <summary>The value the pad gives its axis this frame.</summary>
    public float AxisValue => IsHeld && _moveFrame == Time.FrameCount ? _moveValue : 0f;

    void IPointerHandler.PointerDown(PointerEvent e)
    {
        if (IsHeld) return;
        _pointer = e.PointerId;
        _moveFrame = -1;
        Input.SetAxis(axisName, 0f);
        Pressed?.Invoke();
    }

    void IPointerHandler.PointerDrag(PointerEvent e)
    {
        if (e.PointerId != _pointer) return;
        float scale = CanvasScale();
        _moveValue = fullScaleMove <= 0f ? 0f : Math.Clamp(e.Delta.X / (fullScaleMove * scale), -1f, 1f);
        _moveFrame = Time.FrameCount;
        Input.SetAxis(axisName, _moveValue);
    }

    void IPointerHandler.PointerUp(PointerEvent e)
    {
        if (e.PointerId != _pointer) return;
        Release();
    }

    void IPointerHandler.PointerClick(PointerEvent e)
    {
    }

    /// <summary>Runs every frame while enabled: keeps the axis at 0 in frames without movement and reports the hold.</summary>
    protected override void OnFrame()
    {
        if (!IsHeld) return;
        Input.SetAxis(axisName, AxisValue);
        Held?.Invoke();
    }

    /// <summary>Runs when the pad is hidden or switched off: a hold cannot outlive the pad.</summary>
    protected override void OnDisabled()
    {
        if (IsHeld) Release();
    }

    private void Release()
    {
        _pointer = -1;
        _moveFrame = -1;
        Input.SetAxis(axisName, 0f);
        Released?.Invoke();
    }

    // The pad sits on a canvas, which is scaled with the screen; its figures are canvas units at the
    // interface's 100 %, so a larger interface does not slow the camera down.
    private float CanvasScale() => SceneObject.GetComponentInParent<Canvas>() is { WindowScale: > 0f } c ? c.WindowScale : 1f;
}

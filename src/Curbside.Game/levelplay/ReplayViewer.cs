using System.Globalization;
using System.Numerics;
using Curbside.Engine;

namespace Curbside.Game;

/// <summary>
/// The replay screen of the gameplay scene: WATCH REPLAY on the complete and crashed panels, and,
/// while the last run plays back, a bar with play/pause, 0.5× / 1× / 2×, restart and back, and a
/// camera that orbits the replayed car (drag to turn it, the wheel to come closer). Back (or Esc)
/// returns to the panel the player came from, as it was.
/// </summary>
public sealed class ReplayViewer : Behaviour
{
    /// <summary>Degrees the camera turns per canvas unit dragged.</summary>
    public const float DragDegrees = 0.3f;

    public ReplayBooth? booth;
    public int level;

    /// <summary>The end panels; the one shown when the player asks to watch comes back afterwards.</summary>
    public SceneObject?[] panels = Array.Empty<SceneObject?>();

    /// <summary>WATCH REPLAY buttons, each shown while the object beside it is (the panel's own buttons).</summary>
    public (Button Button, SceneObject? ShownWith)[] watchButtons = Array.Empty<(Button, SceneObject?)>();

    /// <summary>The replay screen, shown while a replay is open; and its bar of buttons.</summary>
    public SceneObject? bar;
    public LayoutRect? barRect;
    public Text? playLabel;
    public Text? timeLabel;
    public Text? problemLabel;
    public Button?[] speedButtons = Array.Empty<Button?>();
    public Camera? orbitCamera;

    public float yaw;
    public float pitch = 28f;
    public float distance = 11f;
    public float minDistance = 4f;
    public float maxDistance = 30f;

    private readonly List<SceneObject> _hidden = new();
    private readonly List<Image> _dimmed = new();
    private Button? _returnTo;
    private readonly List<Camera> _stopped = new();
    private bool _opening;
    private bool _watching;
    private int? _dragFrom;

    /// <summary>Whether a replay is on screen now.</summary>
    public bool Watching => _watching;

    /// <summary>Called by WATCH REPLAY.</summary>
    public void Watch()
    {
        if (booth is null || !booth.CanWatch(level) || _opening || _watching) return;
        booth.Request(level);
        _opening = true;
        _hidden.Clear();
        _dimmed.Clear();
        _returnTo = null;
        // The panel stays up underneath, its own sequences running on; only what it shows goes,
        // so coming back finds it as it was.
        foreach (var p in panels)
        {
            if (p is null || !p.ActiveInHierarchy) continue;
            if (p.GetComponent<Image>() is { Enabled: true } dim)
            {
                dim.Enabled = false;
                _dimmed.Add(dim);
            }
            foreach (var child in p.Transform.Children)
                if (child.SceneObject.ActiveSelf)
                {
                    child.SceneObject.SetActive(false);
                    _hidden.Add(child.SceneObject);
                }
            foreach (var (button, _) in watchButtons)
                if (button.Transform.Parent == p.Transform) _returnTo = button;
        }
        bar?.SetActive(true);
        if (problemLabel is not null) problemLabel.Content = "";
        if (timeLabel is not null) timeLabel.Content = "Opening the replay...";
    }

    /// <summary>Called by the play/pause button (and Space).</summary>
    public void TogglePlay()
    {
        if (booth?.Playback is not { } p) return;
        // At the end, play starts the run again.
        if (p.Ended) booth.RestartRequested = true;
        else booth.Paused = !booth.Paused;
        if (p.Ended) booth.Paused = false;
    }

    /// <summary>Called by the speed buttons: 0 is 0.5×, 1 is 1×, 2 is 2×.</summary>
    public void SetSpeed(int index)
    {
        if (booth is null) return;
        booth.Speed = ReplayBooth.Speeds[Math.Clamp(index, 0, ReplayBooth.Speeds.Length - 1)];
    }

    /// <summary>Called by the restart button (and Home).</summary>
    public void Restart()
    {
        if (booth?.Playback is null) return;
        booth.RestartRequested = true;
        booth.Paused = false;
    }

    /// <summary>Called by the back button; Esc presses it.</summary>
    public void Back()
    {
        if (booth is not null)
        {
            booth.Requested = null;
            if (booth.Playback is not null) booth.CloseRequested = true;
        }
        _opening = false;
        _watching = false;
        if (orbitCamera is not null)
        {
            orbitCamera.Enabled = false;
            orbitCamera.ShowsWorldOf = null;
        }
        foreach (var c in _stopped)
            if (c.Exists()) c.Enabled = true;
        _stopped.Clear();
        bar?.SetActive(false);
        foreach (var o in _hidden)
            if (o.Exists()) o.SetActive(true);
        _hidden.Clear();
        foreach (var d in _dimmed)
            if (d.Exists()) d.Enabled = true;
        _dimmed.Clear();
        // Keys and the gamepad carry on from the button that opened the replay.
        if (_returnTo is { } back && back.Exists() && back.SceneObject.ActiveInHierarchy) Runtime.Interface.Navigation.Focus(back);
        _returnTo = null;
    }

    /// <summary>Runs each frame: which WATCH REPLAY buttons show, the keys of the replay bar.</summary>
    protected override void OnFrame()
    {
        foreach (var (button, with) in watchButtons)
        {
            bool show = booth is not null && !_opening && !_watching && booth.CanWatch(level) && (with is null || with.ActiveInHierarchy);
            if (button.SceneObject.ActiveSelf != show) button.SceneObject.SetActive(show);
        }
        if (!_opening && !_watching) return;
        if (Input.WasKeyPressed(Key.Space)) TogglePlay();
        if (Input.WasKeyPressed(Key.Home)) Restart();
        if (Input.WasKeyPressed(Key.PageDown)) Step(-1);
        if (Input.WasKeyPressed(Key.PageUp)) Step(1);
    }

    private void Step(int by)
    {
        if (booth is null) return;
        int i = Array.IndexOf(ReplayBooth.Speeds, booth.Speed);
        SetSpeed((i < 0 ? 1 : i) + by);
    }

    /// <summary>Runs in the late step: the replay once the host has opened it, the orbit camera, the bar's labels.</summary>
    protected override void OnLateStep()
    {
        if (booth is null) return;
        if (_opening)
        {
            if (booth.Problem is { } problem)
            {
                _opening = false;
                if (problemLabel is not null) problemLabel.Content = problem;
                if (timeLabel is not null) timeLabel.Content = "";
                return;
            }
            if (booth.Playback is not { } opened) return;
            _opening = false;
            _watching = true;
            StartWatching(opened);
        }
        if (!_watching) return;
        if (booth.Playback is not { } p)
        {
            Back();
            return;
        }
        if (orbitCamera is not null) orbitCamera.ShowsWorldOf = p.World;
        Orbit(p);
        UpdateLabels(p);
    }

    private void StartWatching(IReplayPlayback p)
    {
        _stopped.Clear();
        foreach (var c in Runtime.FindObjectsOfType<Camera>())
            if (c != orbitCamera && c.IsActiveAndEnabled && c.TargetTexture is null)
            {
                c.Enabled = false;
                _stopped.Add(c);
            }
        if (orbitCamera is null) return;
        orbitCamera.ShowsWorldOf = p.World;
        orbitCamera.Enabled = true;
        // Start behind the car, looking the way it faces.
        var car = Car(p);
        yaw = car?.Transform.EulerAngles.Y ?? 0f;
        Orbit(p);
    }

    private static SceneObject? Car(IReplayPlayback p) => p.World.FindObjectOfType<CarController>()?.SceneObject;

    private void Orbit(IReplayPlayback p)
    {
        if (orbitCamera is null) return;
        // A drag that starts on the bar works the bar, not the camera.
        var touch = Input.GetTouch(0);
        if (touch is { Phase: TouchPhase.Began } began) _dragFrom = OverBar(began.Position) ? null : 0;
        else if (touch is { Phase: TouchPhase.Moved } moved && _dragFrom is not null)
        {
            float scale = 720f / Math.Max(1f, Runtime.Platform.ScreenHeight);
            yaw += moved.Delta.X * scale * DragDegrees;
            pitch = Math.Clamp(pitch - moved.Delta.Y * scale * DragDegrees, 5f, 85f);
        }
        else if (touch is null or { Phase: TouchPhase.Ended }) _dragFrom = null;
        if (Input.MouseWheel != 0f) distance = Math.Clamp(distance * MathF.Pow(0.88f, Input.MouseWheel), minDistance, maxDistance);

        var target = (Car(p)?.Transform.Position ?? Vector3.Zero) + new Vector3(0f, 0.8f, 0f);
        var rotation = Rotation.Euler(new Vector3(pitch, yaw, 0f));
        var eye = target - Vector3.Transform(Vector3.UnitZ, rotation) * distance;
        orbitCamera.Transform.Position = eye;
        orbitCamera.Transform.LookAt(target);
    }

    private bool OverBar(Vector2 screen) => barRect is { } r && r.ContainsScreenPoint(screen);

    private void UpdateLabels(IReplayPlayback p)
    {
        if (playLabel is not null) playLabel.Content = p.Ended ? "PLAY" : booth!.Paused ? "PLAY" : "PAUSE";
        for (int i = 0; i < speedButtons.Length && i < ReplayBooth.Speeds.Length; i++)
            if (speedButtons[i] is { } b && b.SceneObject.GetComponent<Image>() is { } img)
                img.Color = ReplayBooth.Speeds[i] == booth!.Speed ? InterfaceKit.Calm : InterfaceKit.Locked;
        if (timeLabel is null) return;
        string clock = $"{Clock(p.Seconds)} / {Clock(p.Length)}";
        string state = p.Outcome is { } o ? (o.Won ? "  ·  parked" : "  ·  crashed") : "";
        timeLabel.Content = "Replay  " + clock + state;
    }

    private static string Clock(double seconds)
    {
        int tenths = (int)Math.Round(Math.Max(0, seconds) * 10);
        return string.Create(CultureInfo.InvariantCulture, $"{tenths / 600}:{tenths / 10 % 60:00}.{tenths % 10}");
    }

    /// <summary>Runs when the scene goes: a replay still open is closed with it.</summary>
    protected override void OnDestroyed()
    {
        if (booth is null) return;
        booth.Requested = null;
        if (booth.Playback is not null) booth.CloseRequested = true;
    }
}

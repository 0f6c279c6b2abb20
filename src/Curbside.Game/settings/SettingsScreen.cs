using System.Numerics;
using Curbside.Engine;
using static Curbside.Game.InterfaceKit;

namespace Curbside.Game;

/// <summary>
/// The SETTINGS screen, opened from the main menu and from the pause panel: a row of pages
/// (sound, graphics, controls, keys, camera, accessibility), each a list of settings whose value
/// boxes step with ← and → (or a click). On the keys page a slot is chosen and the next key (or
/// gamepad button) pressed is bound to it; a key already in use elsewhere is offered as a swap,
/// Esc cancels.
/// </summary>
public sealed class SettingsScreen : Behaviour
{
    public static readonly string[] PageNames = { "SOUND", "GRAPHICS", "CONTROLS", "KEYS", "CAMERA", "ACCESS" };

    public Canvas? canvas;
    public SceneObject[] pages = Array.Empty<SceneObject>();
    public Button[] tabs = Array.Empty<Button>();
    public SceneObject? capturePanel;
    public Text? captureText;

    /// <summary>Called when the screen closes (the screen that opened it takes the focus back).</summary>
    public Action? closed;

    private readonly List<SettingChooser> _choosers = new();
    private readonly List<BindingSlot> _slots = new();
    private long _shownVersion = -1;
    private int _page;
    private Button? _opener;

    // The slot being bound, the frame it started in, and a key or button waiting to be confirmed as a swap.
    private BindingSlot? _capturing;
    private long _captureFrame;
    private Key _swapKey;
    private GamepadButton? _swapButton;

    public bool IsShown => canvas is { Enabled: true } && IsActiveAndEnabled;

    public bool IsCapturing => _capturing is not null;

    public int Page => _page;

    /// <summary>Whether a settings screen of this run is open: the driving keys then leave the keyboard to it.</summary>
    public static bool IsOpen(Runtime rt) => rt.Context.Find<SettingsScreen>() is { } s && s.Exists() && s.IsShown;

    /// <summary>Runs once when the screen is made: it is the run's settings screen from now on.</summary>
    protected override void OnCreate() => Runtime.Context.Set(this);

    /// <summary>Shows the screen on its first page; <paramref name="opener"/> gets the focus back when it closes.</summary>
    public void Open(Button? opener = null)
    {
        _opener = opener;
        if (canvas is not null) canvas.Enabled = true;
        ShowPage(0);
        Refresh();
    }

    public void Close()
    {
        EndCapture();
        if (canvas is not null) canvas.Enabled = false;
        if (_opener is not null && _opener.Exists()) Runtime.Interface.Navigation.Focus(_opener);
        closed?.Invoke();
    }

    public void ShowPage(int page)
    {
        _page = Math.Clamp(page, 0, pages.Length - 1);
        for (int i = 0; i < pages.Length; i++) pages[i].SetActive(i == _page);
        for (int i = 0; i < tabs.Length; i++)
            if (tabs[i].SceneObject.GetComponent<Image>() is { } img) img.Color = i == _page ? Accent : PanelDark;
        for (int i = 0; i < tabs.Length; i++)
            if (tabs[i].SceneObject.GetComponentInChildren<Text>() is { } t) t.Color = i == _page ? Ink : Color.White;
    }

    /// <summary>Starts binding a slot: the next key (or gamepad button, for the pad slot) goes there.</summary>
    public void BeginCapture(BindingSlot slot)
    {
        _capturing = slot;
        _captureFrame = Time.FrameCount;
        _swapKey = Key.None;
        _swapButton = null;
        capturePanel?.SetActive(true);
        Tell(slot.IsPad ? $"Press a gamepad button for {ActionName(slot.action)}." : $"Press a key for {ActionName(slot.action)}.");
    }

    public void CancelCapture() => EndCapture();

    /// <summary>Runs every frame: brings the shown values up to date and, while binding, takes the keys pressed.</summary>
    protected override void OnFrame()
    {
        if (!IsShown) return;
        var settings = GameSettings.Of(Runtime);
        if (settings.Version != _shownVersion) Refresh();
        if (_capturing is null || Time.FrameCount == _captureFrame) return;
        if (_capturing.IsPad) CaptureButton(settings.Bindings);
        else CaptureKey(settings.Bindings);
    }

    /// <summary>Runs when the screen's object goes away or is switched off: a binding in progress is dropped.</summary>
    protected override void OnDisabled() => EndCapture();

    private void CaptureKey(ControlBindings bindings)
    {
        var slot = _capturing!;
        foreach (var key in Input.PressedKeys.ToArray())
        {
            Input.ConsumeKey(key);
            if (key == Key.Escape)
            {
                EndCapture();
                return;
            }
            if (ControlBindings.Reserved.Contains(key)) continue;
            var holder = bindings.Holder(key);
            if (holder is null || holder == (slot.action, slot.slot) || key == _swapKey)
            {
                bindings.BindKey(slot.action, slot.slot, key);
                EndCapture();
                return;
            }
            _swapKey = key;
            Tell($"{ControlBindings.KeyName(key)} is {ActionName(holder.Value.Action)}. Press {ControlBindings.KeyName(key)} again to swap them, or Esc to cancel.");
            return;
        }
    }

    private void CaptureButton(ControlBindings bindings)
    {
        var slot = _capturing!;
        if (Input.WasKeyPressed(Key.Escape))
        {
            Input.ConsumeKey(Key.Escape);
            EndCapture();
            return;
        }
        foreach (var button in Input.PressedButtons.ToArray())
        {
            Input.ConsumeButton(button);
            if (button == GamepadButton.East)
            {
                EndCapture();
                return;
            }
            var holder = bindings.Holder(button);
            if (holder is null || holder == slot.action || button == _swapButton)
            {
                bindings.BindButton(slot.action, button);
                EndCapture();
                return;
            }
            _swapButton = button;
            Tell($"The {ControlBindings.ButtonName(button)} is {ActionName(holder.Value)}. Press it again to swap them, or B / Esc to cancel.");
            return;
        }
    }

    private void EndCapture()
    {
        var slot = _capturing;
        _capturing = null;
        _swapKey = Key.None;
        _swapButton = null;
        capturePanel?.SetActive(false);
        if (slot is not null && slot.Exists() && slot.SceneObject.GetComponent<Button>() is { } b) Runtime.Interface.Navigation.Focus(b);
        Refresh();
    }

    private void Tell(string text)
    {
        if (captureText is not null) captureText.Content = text;
    }

    private void Refresh()
    {
        _shownVersion = GameSettings.Of(Runtime).Version;
        foreach (var c in _choosers) c.Refresh();
        foreach (var s in _slots) s.Refresh();
    }

    public static string ActionName(DrivingAction a) => a switch
    {
        DrivingAction.StartEngine => "Start the engine",
        DrivingAction.Gas => "Gas",
        DrivingAction.Brake => "Brake",
        DrivingAction.SteerLeft => "Steer left",
        DrivingAction.SteerRight => "Steer right",
        DrivingAction.Reverse => "Reverse gear",
        DrivingAction.Camera => "Camera",
        DrivingAction.RecentreCamera => "Re-centre the camera",
        DrivingAction.SwitchMode => "Switch control mode",
        DrivingAction.Pause => "Pause / resume",
        DrivingAction.ResetCar => "Reset the car",
        _ => "Retry at once",
    };

    // ---- building ----

    // Laid out to fit a canvas of 1024×576 units (see Canvas.SmallestLayout), so the screen can
    // grow with the interface scale and every page still fits.
    private const float RowHeight = 38f, RowStep = 44f, PageWidth = 1000f, PageTop = 156f;

    /// <summary>Builds the screen (hidden) on a canvas of its own, drawn over the screens below it.</summary>
    public static SettingsScreen Build(Runtime rt, int sortOrder)
    {
        var canvas = Screen(rt, "Settings Canvas", sortOrder, enabled: false);
        canvas.SmallestLayout = new Vector2(1024, 576);
        var root = canvas.SceneObject;
        var screen = root.AddComponent<SettingsScreen>();
        screen.canvas = canvas;
        Fill(rt, root, "Background", Night); // opaque: the menu below must not show through the text; also keeps clicks off it

        var back = IconButton(rt, root, "Settings Back", "arrow_left", TopLeft, new Vector2(24, -16), 64, screen.Close);
        back.GoesBack = true;
        Label(rt, root, "Title", "SETTINGS", TopLeft, new Vector2(108, -20), new Vector2(500, 56), 44f, Color.White, TextAlign.Left, bold: true);

        screen.tabs = new Button[PageNames.Length];
        screen.pages = new SceneObject[PageNames.Length];
        for (int i = 0; i < PageNames.Length; i++)
        {
            int page = i;
            var tab = TextButton(rt, root, "Tab " + PageNames[i], PageNames[i], TopMiddle, new Vector2((i - (PageNames.Length - 1) / 2f) * 164f, -94), new Vector2(156, 46), PanelDark, () => screen.ShowPage(page), 20f, pivot: TopMiddle);
            if (i == 0) tab.FocusPriority = 1;
            screen.tabs[i] = tab;
            screen.pages[i] = Rect(rt, root, "Page " + PageNames[i], TopMiddle, new Vector2(0, -PageTop), new Vector2(PageWidth, 576 - PageTop - 10), TopMiddle).SceneObject;
        }

        for (int i = 0; i < PageNames.Length; i++)
        {
            var tab = screen.tabs[i].SceneObject.AddComponent<PageTab>();
            tab.previous = i > 0 ? screen.tabs[i - 1] : null;
            tab.next = i + 1 < PageNames.Length ? screen.tabs[i + 1] : null;
            screen.pages[i].AddComponent<PageFocus>().tab = screen.tabs[i];
        }

        SettingRows(rt, screen, screen.pages[0], SettingGroup.Sound);
        SettingRows(rt, screen, screen.pages[1], SettingGroup.Graphics);
        int controls = SettingRows(rt, screen, screen.pages[2], SettingGroup.Controls);
        TextButton(rt, screen.pages[2], "Reset Controls", "RESET CONTROLS TO DEFAULTS", TopMiddle, new Vector2(0, -controls * RowStep - 20), new Vector2(480, 50), Calm,
            () => GameSettings.Of(rt).ResetControls(), 22f, pivot: TopMiddle);
        KeyRows(rt, screen, screen.pages[3]);
        SettingRows(rt, screen, screen.pages[4], SettingGroup.Camera);
        SettingRows(rt, screen, screen.pages[5], SettingGroup.Accessibility);

        // Binding a key: a shade over the whole screen with the question; nothing below takes keys meanwhile.
        var capture = Fill(rt, root, "Binding Prompt", new Color(0, 0, 0, 0.7f)).SceneObject;
        var card = Panel(rt, capture, "Card", Middle, Vector2.Zero, new Vector2(720, 260), PanelLight, 28f, Middle).SceneObject;
        screen.captureText = Label(rt, card, "Question", "", TopMiddle, new Vector2(0, -30), new Vector2(660, 120), 30f, Ink, pivot: TopMiddle);
        var cancel = TextButton(rt, card, "Cancel Binding", "CANCEL (Esc)", BottomMiddle, new Vector2(0, 30), new Vector2(300, 64), Stop, screen.CancelCapture, 24f, pivot: BottomMiddle);
        cancel.Navigable = false; // Esc cancels; the keys pressed here are the ones being bound
        capture.SetActive(false);
        screen.capturePanel = capture;

        screen.ShowPage(0);
        return screen;
    }

    private static int SettingRows(Runtime rt, SettingsScreen screen, SceneObject page, SettingGroup group)
    {
        int row = 0;
        foreach (var s in Settings.All)
        {
            if (s.Group != group) continue;
            float y = -row * RowStep;
            var line = Rect(rt, page, "Row " + s.Label, TopLeft, new Vector2(0, y), new Vector2(PageWidth, RowHeight)).SceneObject;
            Label(rt, line, "Label", s.Label, Left, new Vector2(30, 0), new Vector2(510, RowHeight), 24f, Color.White, TextAlign.Left, pivot: Left);
            var box = Panel(rt, line, "Value " + s.Label, Left, new Vector2(606, 0), new Vector2(300, RowHeight), PanelDark, 12f, Left);
            var button = box.SceneObject.AddComponent<Button>();
            var chooser = box.SceneObject.AddComponent<SettingChooser>();
            chooser.setting = s;
            chooser.valueText = Label(rt, box.SceneObject, "Value", "", Middle, Vector2.Zero, new Vector2(280, RowHeight), 22f, Color.White, bold: true);
            chooser.valueText.RaycastTarget = false;
            if (s.Choices is null && s.Unit == "%")
            {
                var bar = Bar(rt, box.SceneObject, "Level", BottomMiddle, new Vector2(0, 4), new Vector2(260, 5), Accent, 1f, BottomMiddle);
                bar.SceneObject.GetComponent<Image>()!.RaycastTarget = false;
                bar.Transform.Parent!.SceneObject.GetComponent<Image>()!.RaycastTarget = false;
                chooser.bar = bar.Transform;
            }
            button.AddListener(() => chooser.Step(1, wrap: true));
            var less = TextButton(rt, line, "Less", "<", Left, new Vector2(560, 0), new Vector2(RowHeight, RowHeight), PanelDark, () => chooser.Step(-1, wrap: false), 24f, pivot: Left);
            var more = TextButton(rt, line, "More", ">", Left, new Vector2(914, 0), new Vector2(RowHeight, RowHeight), PanelDark, () => chooser.Step(1, wrap: false), 24f, pivot: Left);
            less.Navigable = false; // ← and → on the value box do the same
            more.Navigable = false;
            screen._choosers.Add(chooser);
            row++;
        }
        return row;
    }

    private static void KeyRows(Runtime rt, SettingsScreen screen, SceneObject page)
    {
        const float step = 31f, height = 28f, width = 185f;
        string[] heads = { "Key", "Second key", "Gamepad" };
        float[] columns = { 400, 600, 800 };
        for (int c = 0; c < 3; c++)
            Label(rt, page, "Head " + heads[c], heads[c], TopLeft, new Vector2(columns[c], 0), new Vector2(width, 26), 20f, Muted, pivot: TopLeft);
        var actions = Enum.GetValues<DrivingAction>();
        for (int i = 0; i < actions.Length; i++)
        {
            var a = actions[i];
            float y = -30 - i * step;
            Label(rt, page, "Action " + a, ActionName(a), TopLeft, new Vector2(30, y), new Vector2(360, height), 21f, Color.White, TextAlign.Left, pivot: TopLeft);
            for (int k = 0; k < ControlBindings.KeySlots; k++) Slot(rt, screen, page, a, k, new Vector2(columns[k], y), new Vector2(width, height));
            if (ControlBindings.DefaultButton(a) is not null) Slot(rt, screen, page, a, BindingSlot.PadSlot, new Vector2(columns[2], y), new Vector2(width, height));
            else
                Label(rt, page, "Pad " + a, a switch { DrivingAction.Gas => "right trigger", DrivingAction.Brake => "left trigger", _ => "left stick" },
                    TopLeft, new Vector2(columns[2], y), new Vector2(width, height), 19f, Muted, pivot: TopLeft);
        }
    }

    private static void Slot(Runtime rt, SettingsScreen screen, SceneObject page, DrivingAction a, int slot, Vector2 at, Vector2 size)
    {
        var box = Panel(rt, page, $"Bind {a} {(slot == BindingSlot.PadSlot ? "Pad" : (slot + 1).ToString(System.Globalization.CultureInfo.InvariantCulture))}", TopLeft, at, size, PanelDark, 8f, TopLeft);
        var button = box.SceneObject.AddComponent<Button>();
        var binding = box.SceneObject.AddComponent<BindingSlot>();
        binding.action = a;
        binding.slot = slot;
        binding.label = Label(rt, box.SceneObject, "Key", "", Middle, Vector2.Zero, new Vector2(size.X - 10, size.Y), 19f, Color.White, bold: true);
        binding.label.RaycastTarget = false;
        binding.room = size.X - 12f;
        button.AddListener(() => screen.BeginCapture(binding));
        screen._slots.Add(binding);
    }
}

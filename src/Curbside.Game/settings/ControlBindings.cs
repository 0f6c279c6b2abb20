using Curbside.Engine;

namespace Curbside.Game;

/// <summary>
/// Which keys (two at most) and which gamepad button drive each action. Kept in the preferences
/// store as "Settings.Keys.ACTION" (key names separated by spaces) and "Settings.Pad.ACTION"; a
/// key or button is bound to one action only: binding it elsewhere swaps it with what that
/// place held.
/// </summary>
public sealed class ControlBindings
{
    public const int KeySlots = 2;
    public const string KeysPrefix = Settings.Prefix + "Keys.";
    public const string PadPrefix = Settings.Prefix + "Pad.";

    private static readonly Dictionary<DrivingAction, Key[]> s_defaultKeys = new()
    {
        [DrivingAction.StartEngine] = new[] { Key.E, Key.Enter },
        [DrivingAction.Gas] = new[] { Key.W, Key.Up },
        [DrivingAction.Brake] = new[] { Key.S, Key.Down },
        [DrivingAction.SteerLeft] = new[] { Key.A, Key.Left },
        [DrivingAction.SteerRight] = new[] { Key.D, Key.Right },
        [DrivingAction.Reverse] = new[] { Key.Q, Key.R },
        [DrivingAction.Camera] = new[] { Key.C },
        [DrivingAction.RecentreCamera] = new[] { Key.V },
        [DrivingAction.SwitchMode] = new[] { Key.M },
        [DrivingAction.Pause] = new[] { Key.Escape },
        [DrivingAction.ResetCar] = new[] { Key.Backspace },
        [DrivingAction.QuickRetry] = new[] { Key.T },
    };

    private static readonly Dictionary<DrivingAction, GamepadButton> s_defaultButtons = new()
    {
        [DrivingAction.StartEngine] = GamepadButton.South,
        [DrivingAction.Reverse] = GamepadButton.West,
        [DrivingAction.Camera] = GamepadButton.North,
        [DrivingAction.RecentreCamera] = GamepadButton.RightStick,
        [DrivingAction.SwitchMode] = GamepadButton.LeftShoulder,
        [DrivingAction.Pause] = GamepadButton.Start,
        [DrivingAction.ResetCar] = GamepadButton.Select,
        [DrivingAction.QuickRetry] = GamepadButton.RightShoulder,
    };

    /// <summary>Keys that cannot be bound: F11 is the window's own (full screen).</summary>
    public static readonly IReadOnlySet<Key> Reserved = new HashSet<Key> { Key.None, Key.F11 };

    private readonly PreferencesStore _prefs;
    private readonly Dictionary<DrivingAction, Key[]> _keys = new();
    private readonly Dictionary<DrivingAction, GamepadButton?> _buttons = new();

    internal ControlBindings(PreferencesStore prefs)
    {
        _prefs = prefs;
        foreach (var a in Enum.GetValues<DrivingAction>())
        {
            _keys[a] = ReadKeys(a);
            _buttons[a] = ReadButton(a);
        }
        DropDoubles();
    }

    /// <summary>Raised after any binding changed.</summary>
    public event Action? Changed;

    /// <summary>The actions the gamepad has a button for (gas, brake and steering are its triggers and stick).</summary>
    public static IEnumerable<DrivingAction> PadActions => s_defaultButtons.Keys;

    public static Key[] DefaultKeys(DrivingAction a) => s_defaultKeys[a].ToArray();

    public static GamepadButton? DefaultButton(DrivingAction a) => s_defaultButtons.TryGetValue(a, out var b) ? b : null;

    /// <summary>The key in a slot, or <see cref="Key.None"/>.</summary>
    public Key KeyAt(DrivingAction a, int slot) => slot >= 0 && slot < _keys[a].Length ? _keys[a][slot] : Key.None;

    public IReadOnlyList<Key> Keys(DrivingAction a) => _keys[a];

    public GamepadButton? ButtonFor(DrivingAction a) => _buttons[a];

    public bool IsDown(InputState input, DrivingAction a)
    {
        foreach (var k in _keys[a])
            if (input.IsKeyDown(k)) return true;
        return false;
    }

    /// <summary>Whether a key or the gamepad button of the action went down this frame.</summary>
    public bool WasPressed(InputState input, DrivingAction a)
    {
        foreach (var k in _keys[a])
            if (input.WasKeyPressed(k)) return true;
        return _buttons[a] is { } b && input.WasButtonPressed(b);
    }

    /// <summary>Where a key is bound now, if anywhere.</summary>
    public (DrivingAction Action, int Slot)? Holder(Key key)
    {
        foreach (var (a, keys) in _keys)
            for (int i = 0; i < keys.Length; i++)
                if (keys[i] == key) return (a, i);
        return null;
    }

    public DrivingAction? Holder(GamepadButton button)
    {
        foreach (var (a, b) in _buttons)
            if (b == button) return a;
        return null;
    }

    /// <summary>
    /// Binds a key to a slot of an action. If another place holds the key, that place gets the key
    /// this slot held (a swap; nothing when the slot was empty), so a key never drives two actions.
    /// </summary>
    public void BindKey(DrivingAction a, int slot, Key key)
    {
        if (Reserved.Contains(key)) throw new ArgumentException($"{key} cannot be bound; it is the window's own", nameof(key));
        if (slot < 0 || slot >= KeySlots) throw new ArgumentOutOfRangeException(nameof(slot), slot, $"an action has {KeySlots} key slots");
        Key old = KeyAt(a, slot);
        if (old == key) return;
        if (Holder(key) is { } other)
        {
            var theirs = Slots(other.Action);
            theirs[other.Slot] = old;
            Put(other.Action, theirs);
        }
        var mine = Slots(a);
        mine[slot] = key;
        Put(a, mine);
        Changed?.Invoke();
    }

    /// <summary>Binds a gamepad button to an action, swapping with the action that held it.</summary>
    public void BindButton(DrivingAction a, GamepadButton button)
    {
        if (!s_defaultButtons.ContainsKey(a)) throw new ArgumentException($"{a} is driven by the gamepad's triggers or stick, not a button", nameof(a));
        var old = _buttons[a];
        if (old == button) return;
        if (Holder(button) is { } other)
        {
            _buttons[other] = old;
            WriteButton(other);
        }
        _buttons[a] = button;
        WriteButton(a);
        Changed?.Invoke();
    }

    public void ResetToDefaults()
    {
        foreach (var a in Enum.GetValues<DrivingAction>())
        {
            Put(a, Slots(s_defaultKeys[a]));
            _buttons[a] = DefaultButton(a);
            WriteButton(a);
        }
        Changed?.Invoke();
    }

    /// <summary>How the screen names a key ("W", "↑", "Esc").</summary>
    public static string KeyName(Key k) => k switch
    {
        Key.None => "—",
        Key.Up => "↑",
        Key.Down => "↓",
        Key.Left => "←",
        Key.Right => "→",
        Key.Escape => "Esc",
        Key.Backspace => "Backspace",
        Key.LeftAlt => "Left Alt",
        Key.RightAlt => "Right Alt",
        Key.LeftShift => "Left Shift",
        Key.RightShift => "Right Shift",
        Key.LeftControl => "Left Ctrl",
        Key.RightControl => "Right Ctrl",
        _ => k.ToString(),
    };

    /// <summary>A short name for a key chip on the driving screen.</summary>
    public static string ChipName(Key k) => k switch
    {
        Key.Backspace => "Bksp",
        Key.Escape => "Esc",
        Key.Enter => "Ent",
        Key.Space => "Spc",
        Key.LeftShift or Key.RightShift => "Shft",
        Key.LeftControl or Key.RightControl => "Ctrl",
        Key.LeftAlt or Key.RightAlt => "Alt",
        _ => KeyName(k),
    };

    public static string ButtonName(GamepadButton? b) => b switch
    {
        null => "—",
        GamepadButton.South => "south button (A)",
        GamepadButton.East => "east button (B)",
        GamepadButton.West => "west button (X)",
        GamepadButton.North => "north button (Y)",
        GamepadButton.Start => "Start",
        GamepadButton.Select => "select",
        GamepadButton.LeftShoulder => "left shoulder",
        GamepadButton.RightShoulder => "right shoulder",
        GamepadButton.DPadUp => "d-pad up",
        GamepadButton.DPadDown => "d-pad down",
        GamepadButton.DPadLeft => "d-pad left",
        GamepadButton.RightStick => "right stick pressed in (R3)",
        _ => "d-pad right",
    };

    /// <summary>A button's name where room is short (the settings screen's key list).</summary>
    public static string ShortButtonName(GamepadButton? b) => b == GamepadButton.RightStick ? "right stick (R3)" : ButtonName(b);

    /// <summary>A short name for a gamepad chip on the driving screen, as the common pads print it.</summary>
    public static string ChipName(GamepadButton b) => b switch
    {
        GamepadButton.South => "A",
        GamepadButton.East => "B",
        GamepadButton.West => "X",
        GamepadButton.North => "Y",
        GamepadButton.LeftShoulder => "LB",
        GamepadButton.RightShoulder => "RB",
        GamepadButton.RightStick => "R3",
        GamepadButton.DPadUp => "Up",
        GamepadButton.DPadDown => "Down",
        GamepadButton.DPadLeft => "Left",
        GamepadButton.DPadRight => "Right",
        _ => b.ToString(),
    };

    private Key[] Slots(DrivingAction a) => Slots(_keys[a]);

    private static Key[] Slots(IReadOnlyList<Key> keys)
    {
        var slots = new Key[KeySlots];
        for (int i = 0; i < KeySlots && i < keys.Count; i++) slots[i] = keys[i];
        return slots;
    }

    private void Put(DrivingAction a, Key[] slots)
    {
        _keys[a] = slots.Where(k => k != Key.None).ToArray();
        _prefs.SetString(KeysPrefix + a, string.Join(' ', _keys[a]));
    }

    private void WriteButton(DrivingAction a) => _prefs.SetString(PadPrefix + a, _buttons[a]?.ToString() ?? "");

    private Key[] ReadKeys(DrivingAction a)
    {
        string key = KeysPrefix + a;
        if (!_prefs.HasKey(key)) return DefaultKeys(a);
        string stored = _prefs.GetString(key, "\0");
        var keys = new List<Key>();
        bool ok = stored != "\0";
        if (ok)
            foreach (string name in stored.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                if (Enum.TryParse<Key>(name, ignoreCase: false, out var k) && Enum.IsDefined(k) && !Reserved.Contains(k) && !keys.Contains(k)) keys.Add(k);
                else ok = false;
            }
        if (ok && keys.Count <= KeySlots) return keys.ToArray();
        Log.Warning($"Preferences: \"{key}\" holds {Describe(key)}, not up to {KeySlots} key names; it falls back to its default.");
        return DefaultKeys(a);
    }

    private GamepadButton? ReadButton(DrivingAction a)
    {
        if (!s_defaultButtons.ContainsKey(a)) return null;
        string key = PadPrefix + a;
        if (!_prefs.HasKey(key)) return DefaultButton(a);
        string stored = _prefs.GetString(key, "\0");
        if (stored.Length == 0) return null;
        if (stored != "\0" && Enum.TryParse<GamepadButton>(stored, ignoreCase: false, out var b) && Enum.IsDefined(b)) return b;
        Log.Warning($"Preferences: \"{key}\" holds {Describe(key)}, not a gamepad button; it falls back to its default.");
        return DefaultButton(a);
    }

    private string Describe(string key) =>
        _prefs.GetString(key, "\0") is var s && s != "\0" ? $"\"{(s.Length <= 24 ? s : s[..21] + "...")}\"" : $"the number {_prefs.GetInt(key)}";

    /// <summary>
    /// After loading: a key bound twice (stored values from two places can disagree) stays with
    /// the first action only, so a key never drives two actions.
    /// </summary>
    private void DropDoubles()
    {
        var seen = new HashSet<Key>();
        foreach (var a in Enum.GetValues<DrivingAction>())
        {
            var keep = _keys[a].Where(seen.Add).ToArray();
            if (keep.Length != _keys[a].Length)
            {
                Log.Warning($"Preferences: \"{KeysPrefix}{a}\" repeats a key bound to another action; the repeat is dropped.");
                _keys[a] = keep;
            }
        }
        var seenButtons = new HashSet<GamepadButton>();
        foreach (var a in Enum.GetValues<DrivingAction>())
            if (_buttons[a] is { } b && !seenButtons.Add(b))
            {
                Log.Warning($"Preferences: \"{PadPrefix}{a}\" repeats a gamepad button bound to another action; it is dropped.");
                _buttons[a] = null;
            }
    }
}

using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Curbside.Engine;

namespace Curbside.Game.UI;

/// <summary>
/// The list of every level: one row per level with its number, title, lock state, earned stars
/// and best time. A row of an unlocked level plays it the way the level selection does; a locked
/// row says what unlocks it. With the keyboard or gamepad focus on a row, Up and Down move it to
/// the next row and scroll that row into view; Page Up and Page Down scroll a page, Home and End
/// jump to the ends.
/// </summary>
public sealed class LevelsScroll : RecyclerView<LevelsScroll.Holder>.Adapter, IFocusMoveHandler
{
    public const float RowWidth = 1000f;
    public const float RowHeight = 104f;

    /// <summary>Earned stars: the yellow the star displays use.</summary>
    public static readonly Color Earned = new(1f, 235f / 255f, 4f / 255f, 1f);
    private static readonly Color Lit = new(1, 1, 1, 1);
    private static readonly Color Unlit = new(0, 0, 0, 1);

    public Menu_Manager? menuManager;
    public int LevelsUnlocked;

    // Everything a row shows is made once per level, so binding a row while scrolling allocates nothing.
    private string[] _numbers = Array.Empty<string>();
    private string[] _titles = Array.Empty<string>();
    private string[] _lockNotes = Array.Empty<string>();
    private string[] _starKeys = Array.Empty<string>();
    private string[] _timeKeys = Array.Empty<string>();
    private string[] _timeTexts = Array.Empty<string>();
    private int[] _timeShown = Array.Empty<int>();

    /// <summary>One row: its card, texts, stars and padlock, found once when the row is made.</summary>
    public sealed class Holder : UI.RecyclerView<Holder>.ViewHolder
    {
        public Holder(SceneObject itemView)
            : base(itemView)
        {
            button = itemView.GetComponent<Button>()!;
            card = itemView.GetComponent<Image>()!;
            number = Child(itemView, "Number").GetComponent<Text>()!;
            title = Child(itemView, "Title").GetComponent<Text>()!;
            note = Child(itemView, "Note").GetComponent<Text>()!;
            lockIcon = Child(itemView, "Lock");
            stars = new Image[3];
            for (int s = 0; s < 3; s++) stars[s] = Child(itemView, "Star " + (s + 1)).GetComponent<Image>()!;
        }

        internal readonly Button button;
        internal readonly Image card;
        internal readonly Text number;
        internal readonly Text title;
        internal readonly Text note;
        internal readonly SceneObject lockIcon;
        internal readonly Image[] stars;

        private static SceneObject Child(SceneObject o, string name) =>
            o.Transform.Find(name)?.SceneObject ?? throw new InvalidOperationException($"A level row needs a child named '{name}'.");
    }

    public int LevelCount => _titles.Length;

    public override int GetItemCount() => _titles.Length;

    /// <summary>Runs each time the list is shown: it reads the unlocked levels again and opens at the newest one.</summary>
    protected override void OnEnabled()
    {
        if (_titles.Length == 0) LoadLevels();
        LevelsUnlocked = Global_Helper.Instance?._data.LevelsUnlocked ?? 1;
        NotifyDatasetChanged();
        if (LevelsUnlocked > 2) ScrollTo(Math.Min(LevelsUnlocked, GetItemCount()) - 2);
    }

    /// <summary>Runs once per frame while the list is shown: the scrolling keys.</summary>
    protected override void OnFrame()
    {
        if (Layout is not { } lm || GetItemCount() == 0) return;
        if (GetComponentInParentCanvas() is { Enabled: false }) return;
        int first = FirstVisiblePosition;
        float r = lm.GetRowSize().Y;
        int page = r > 0 ? Math.Max(1, (int)(lm.SelfRect!.Size.Y / r)) : 1;
        if (Input.WasKeyPressed(Key.PageDown)) Smooth(first + page);
        else if (Input.WasKeyPressed(Key.PageUp)) Smooth(first - page);
        else if (Input.WasKeyPressed(Key.Home)) Jump(0);
        else if (Input.WasKeyPressed(Key.End)) Jump(GetItemCount() - 1);
        // With no row in view to take the focus (the wheel took the list away from it), the arrows scroll a row.
        else if (!RowFocused() && Input.WasKeyPressed(Key.Down)) Jump(Math.Min(first + 1, GetItemCount() - 1));
        else if (!RowFocused() && Input.WasKeyPressed(Key.Up)) Jump(Math.Max(first - 1, 0));
    }

    /// <summary>
    /// A focus move from one row to the next: the list scrolls at once until that row is wholly
    /// inside it, and the focus goes to it. At the first row and at the newest unlocked one the
    /// move is left to the navigator.
    /// </summary>
    public bool OnFocusMove(NavigationDirection direction)
    {
        if (direction is not (NavigationDirection.Up or NavigationDirection.Down) || Layout is not { } lm) return false;
        var focused = Runtime.Interface.Navigation.Focused;
        Holder? from = null;
        foreach (var h in AttachedScrap)
            if (h.button == focused) from = h;
        if (from is null) return false;
        int target = from.GetAdapterPosition() + (direction == NavigationDirection.Down ? 1 : -1);
        // A locked row cannot take the focus; past the newest unlocked level the navigator decides.
        if (target < 0 || target >= GetItemCount() || target + 1 > LevelsUnlocked) return false;

        float r = lm.GetRowSize().Y, g = lm.GridRect!.OffsetMax.Y;
        float top = r * target, bottom = r * (target + 1) - Spacing.Y - lm.SelfRect!.Size.Y;
        float want = g > top ? top : g < bottom ? bottom : g;
        StopAllSequences();
        if (lm.ScrollPanel is { } panel)
        {
            panel.Inertia = true;
            panel.Velocity = System.Numerics.Vector2.Zero;
            panel.MoveContent(new System.Numerics.Vector2(0, want - g));
        }
        // The rows are laid out for the new place now, so the focus can go to the row it wants.
        lm.OnScroll();
        foreach (var h in AttachedScrap)
            if (h.GetAdapterPosition() == target)
            {
                Runtime.Interface.Navigation.Focus(h.button);
                return true;
            }
        return false;
    }

    private bool RowFocused()
    {
        var focused = Runtime.Interface.Navigation.Focused;
        foreach (var h in AttachedScrap)
            if (h.button == focused) return true;
        return false;
    }

    private Canvas? GetComponentInParentCanvas() => SceneObject.GetComponentInParent<Canvas>();

    private void Smooth(int position)
    {
        // One scroll at a time: a key pressed during a scroll replaces it.
        StopAllSequences();
        if (Layout?.ScrollPanel is { } panel) panel.Inertia = true;
        SmothScrollTo(Math.Clamp(position, 0, GetItemCount() - 1));
    }

    private void Jump(int position)
    {
        StopAllSequences();
        if (Layout?.ScrollPanel is { } panel) panel.Inertia = true;
        ScrollTo(position);
    }

    public override SceneObject OnCreateViewHolder()
    {
        var rt = Runtime;
        var row = InterfaceKit.Rect(rt, SceneObject, "Level Row", InterfaceKit.TopMiddle, Vector2.Zero, new Vector2(RowWidth, RowHeight));
        var card = row.SceneObject.AddComponent<Image>();
        card.Color = InterfaceKit.Calm;
        card.CornerRadius = 22f;
        row.SceneObject.AddComponent<Button>();
        // The card is drawn 8 units short of the row, which leaves a gap between rows.
        InterfaceKit.Label(rt, row.SceneObject, "Number", "", InterfaceKit.Left, new Vector2(24, 0), new Vector2(110, 90), 60, Color.White, bold: true, pivot: InterfaceKit.Left);
        InterfaceKit.Label(rt, row.SceneObject, "Title", "", InterfaceKit.Left, new Vector2(150, 16), new Vector2(500, 46), 34, Color.White, TextAlign.Left, bold: true, pivot: InterfaceKit.Left);
        InterfaceKit.Label(rt, row.SceneObject, "Note", "", InterfaceKit.Left, new Vector2(150, -24), new Vector2(520, 34), 24, InterfaceKit.Muted, TextAlign.Left, pivot: InterfaceKit.Left);
        for (int s = 0; s < 3; s++)
            InterfaceKit.Picture(rt, row.SceneObject, "Star " + (s + 1), "star", InterfaceKit.Right, new Vector2(-220 + s * 58, 0), new Vector2(52, 52), Unlit, InterfaceKit.Right, letClicksThrough: true);
        InterfaceKit.Picture(rt, row.SceneObject, "Lock", "lock", InterfaceKit.Right, new Vector2(-36, 0), new Vector2(48, 48), pivot: InterfaceKit.Right, letClicksThrough: true);
        return row.SceneObject;
    }

    /// <summary>Holders are made here so each row's button is wired once, to whatever level it shows when clicked.</summary>
    protected override Holder NewHolder(SceneObject itemView)
    {
        var holder = new Holder(itemView);
        holder.button.AddListener(() => OnRowClick(holder.GetAdapterPosition()));
        return holder;
    }

    public override void OnBindViewHolder(Holder holder, int i)
    {
        int level = i + 1;
        bool unlocked = level <= LevelsUnlocked;
        bool completed = level < LevelsUnlocked;
        holder.number.Content = _numbers[i];
        holder.title.Content = _titles[i];
        holder.button.Interactable = unlocked;
        holder.card.Color = unlocked ? InterfaceKit.Calm : InterfaceKit.Locked;
        holder.lockIcon.SetActive(!unlocked);

        // Stars as the level selection shows them (white once completed), the earned ones in the star displays' yellow.
        int earned = Math.Clamp(Prefs.GetInt(_starKeys[i]), 0, holder.stars.Length);
        for (int s = 0; s < holder.stars.Length; s++)
            holder.stars[s].Color = s < earned ? Earned : completed ? Lit : Unlit;

        if (!unlocked) holder.note.Content = _lockNotes[i];
        else holder.note.Content = TimeText(i, completed);
    }

    /// <summary>Plays the level of a row, as the level selection does; a locked row does nothing.</summary>
    public void OnRowClick(int position)
    {
        int level = position + 1;
        if (position < 0 || position >= GetItemCount() || level > LevelsUnlocked) return;
        menuManager?.PlayButtonClickSound();
        if (Global_Helper.Instance is { } helper) helper.LevelToLoad = level;
        menuManager?.LoadLevel();
    }

    private string TimeText(int i, bool completed)
    {
        int ms = StarBook.BestMilliseconds(Prefs, _timeKeys[i]);
        if (ms < 0) return completed ? "Parked" : "Not parked yet";
        if (ms != _timeShown[i])
        {
            _timeShown[i] = ms;
            _timeTexts[i] = StarBook.FormatBest(ms);
        }
        return _timeTexts[i];
    }

    /// <summary>Reads each level's title from its level file; a file that cannot be read gives a plain title and a warning naming it.</summary>
    private void LoadLevels()
    {
        int total = Global_Helper.Instance?.totalLevels ?? 0;
        if (total <= 0) total = Runtime.Assets.List("Levels").Count();
        _numbers = new string[total];
        _titles = new string[total];
        _lockNotes = new string[total];
        _starKeys = new string[total];
        _timeKeys = new string[total];
        _timeTexts = new string[total];
        _timeShown = new int[total];
        for (int i = 0; i < total; i++)
        {
            int level = i + 1;
            string n = level.ToString(CultureInfo.InvariantCulture);
            _numbers[i] = n;
            _titles[i] = ReadTitle(level) ?? "Level " + n;
            _lockNotes[i] = level == 1 ? "Locked" : "Finish level " + (level - 1).ToString(CultureInfo.InvariantCulture) + " to unlock";
            _starKeys[i] = StarBook.StarsKey(level);
            _timeKeys[i] = StarBook.BestTimeKey(level);
            _timeTexts[i] = "";
            _timeShown[i] = -1;
        }
    }

    private string? ReadTitle(int level)
    {
        string path = "Levels/Level_" + level.ToString(CultureInfo.InvariantCulture);
        try
        {
            using var doc = JsonDocument.Parse(Runtime.Assets.ReadText(path));
            if (doc.RootElement.ValueKind == JsonValueKind.Object
                && doc.RootElement.TryGetProperty("title", out var t) && t.ValueKind == JsonValueKind.String
                && !string.IsNullOrWhiteSpace(t.GetString()))
                return t.GetString();
            Log.Warning($"{Runtime.Assets.FileFor(path)}: no \"title\" text; the level list shows \"Level {level}\".");
        }
        catch (Exception e) when (e is AssetNotFoundException or JsonException or IOException)
        {
            Log.Warning($"{Runtime.Assets.FileFor(path) ?? path}: {e.Message}; the level list shows \"Level {level}\".");
        }
        return null;
    }
}

namespace Curbside.Desktop;

/// <summary>
/// One mouse button's state for a frame, from raylib's view of it and a raw count of the presses
/// and releases the system reported since the last frame.
/// </summary>
/// <remarks>
/// raylib keeps a button's state as it stands when it polls, so a press and its release that both
/// land between two frames (a touchpad tap, a tool's instant click, any click on a slow frame)
/// never show. When the raw stream holds such a click and raylib saw no press, this hands the game
/// a press now and the release the next frame: a short click like any other. A raw press is
/// matched to a press raylib saw before it can count, so a click raylib did see is never doubled.
/// Raw events reach us a moment after raylib polls, so a press raylib sees in the next frame still
/// finds its raw twin waiting; a raylib press with no raw twin yet keeps a short credit so the
/// twin, when it comes late, is not taken for a lost click. Several lost clicks in one frame
/// become one click: a burst on a slow frame is one intent far more often than several, and
/// clicks handed out frames later would land on whatever the interface shows by then.
/// </remarks>
internal sealed class ClickMerger
{
    /// <summary>Frames for which a raylib press with no raw twin excuses the twin's late arrival.</summary>
    private const int CreditFrames = 2;

    private const int MaxPending = 8;

    /// <summary>
    /// Frames a raw press may wait for its release and still count as a lost click. A quick click
    /// raylib missed completes in the frame its press shows or the next; a press raylib never saw
    /// for longer went to something else (a window manager's drag, a window over ours).
    /// </summary>
    private const int MaxWaitFrames = 1;

    // Raw presses no raylib press has claimed yet, oldest first; all but the last are released.
    private readonly List<RawPress> _pending = new();
    private bool _rawDown;
    private bool _raylibWasDown;
    private bool _lastOut;
    private int _credit;
    private bool _releaseOwed;
    private bool _pressOwed;

    /// <summary>
    /// The button's state to hand the game this frame.
    /// </summary>
    /// <param name="raylibDown">Whether raylib reports the button down now.</param>
    /// <param name="presses">Raw presses of the button since the last frame.</param>
    /// <param name="releases">Raw releases of the button since the last frame.</param>
    /// <param name="inWindow">Whether the window has focus and the pointer is inside it; clicks elsewhere are someone else's.</param>
    public bool Step(bool raylibDown, int presses, int releases, bool inWindow)
    {
        bool raylibPressed = raylibDown && !_raylibWasDown;
        _raylibWasDown = raylibDown;
        TakeRaw(presses, releases, inWindow);
        if (raylibPressed)
        {
            if (_pending.Count > 0) _pending.RemoveAt(0);
            else _credit = CreditFrames;
        }
        else if (_credit > 0)
        {
            _credit--;
        }

        bool releasing = _releaseOwed;
        bool down = Decide(raylibDown, raylibPressed, inWindow);
        DropClicks(keepOne: releasing && !_pressOwed);
        for (int i = 0; i < _pending.Count; i++)
        {
            var p = _pending[i];
            _pending[i] = p with { Frames = p.Frames + 1, InWindow = p.InWindow && (p.Released || p.Frames < MaxWaitFrames) };
        }
        _lastOut = down;
        return down;
    }

    private bool Decide(bool raylibDown, bool raylibPressed, bool inWindow)
    {
        if (_releaseOwed)
        {
            // The handed-out click lets go now, whatever raylib says; a press raylib saw meanwhile follows a frame late.
            _releaseOwed = false;
            _pressOwed = raylibPressed;
            return false;
        }
        if (_pressOwed)
        {
            _pressOwed = false;
            _releaseOwed = !raylibDown;
            return true;
        }
        if (!_lastOut && !raylibDown && inWindow && _pending.Exists(p => p.Released && p.InWindow))
        {
            _releaseOwed = true;
            return true;
        }
        return raylibDown;
    }

    // Clicks not handed out now are dropped: they came with a press the game already has, or in
    // the same frame as the one handed out. While a handed-out click lets go, one later click
    // waits for the next frame, so clicking on and on over slow frames still counts every other frame.
    private void DropClicks(bool keepOne)
    {
        int last = keepOne ? _pending.FindLastIndex(p => p.Released) : -1;
        for (int i = _pending.Count - 1; i >= 0; i--)
            if (_pending[i].Released && i != last) _pending.RemoveAt(i);
    }

    private void TakeRaw(int presses, int releases, bool inWindow)
    {
        if (presses < 0 || releases < 0) return;
        // Presses and releases of one button alternate, so the counts and the state before them give the order.
        if (_rawDown && releases > 0)
        {
            releases--;
            _rawDown = false;
            int open = _pending.FindIndex(p => !p.Released);
            if (open >= 0) _pending[open] = _pending[open] with { Released = true };
        }
        if (_rawDown) return; // a second device pressing the same button: its presses add nothing we can place
        int clicks = Math.Min(presses, releases);
        for (int i = 0; i < clicks; i++) Add(new RawPress(true, inWindow, 0));
        if (presses > clicks)
        {
            _rawDown = true;
            Add(new RawPress(false, inWindow, 0));
        }
    }

    private void Add(RawPress press)
    {
        if (_credit > 0)
        {
            _credit = 0;
            return;
        }
        if (_pending.Count < MaxPending) _pending.Add(press);
    }

    private readonly record struct RawPress(bool Released, bool InWindow, int Frames);
}

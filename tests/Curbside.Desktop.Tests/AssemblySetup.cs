// Most of the desktop's tests do not drive the game's scripts (those tests live with the game), so
// they run in parallel; the ones that open a window share one collection. The few classes that do
// drive them in this process (level replays, the menu's promotion links) share another, whose
// cases run one after another.

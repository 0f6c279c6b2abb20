// The desktop's tests do not drive the game's scripts (those tests live with the game), so they
// run in parallel; the ones that open a window share one collection.

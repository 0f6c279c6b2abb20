// The desktop's tests do not drive the game's scripts (those tests live with the game), so they
// run in parallel; the ones that open a window share one collection. The level replay tests do
// drive them, and keep to one class, whose cases run one after another.

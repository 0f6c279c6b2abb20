// Every runtime owns its state and each log capture reads only the lines of its own test, so
// the engine's tests run in parallel.

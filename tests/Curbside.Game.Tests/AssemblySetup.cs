using Curbside.Game.Tests;

// The game's scripts share class-level state (play-state flags, single instances, static
// events): the test classes that drive them form one collection and run one at a time, each
// test from a fresh game. Classes that name a collection of their own do not touch that state
// and run in parallel.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerAssembly)]
[assembly: FreshSharedState]

// The shared fixtures live in Kit/; every test sees them.
global using Kerbside.Game.Tests.Kit;

// The gameplay behaviours keep their current instances in static fields (GamePlay.Instance, Collion.Instance,
// Timer.instance, ...), as the game describes them, so two scenes must never run at once in this process.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

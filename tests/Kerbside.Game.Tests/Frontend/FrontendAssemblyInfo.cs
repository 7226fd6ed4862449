// The game's current instances (MainMenu.instance and its kin) are static, so scene tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

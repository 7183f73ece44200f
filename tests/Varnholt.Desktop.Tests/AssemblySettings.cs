// Each window test starts its own virtual screen, and the screenshot checks lay the same screen out in process on the
// game's class-level state: they run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

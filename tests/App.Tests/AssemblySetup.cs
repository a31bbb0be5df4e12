// The program runs the game in this process, and the game keeps its managers and events in class-wide fields,
// so no two tests may run at once.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

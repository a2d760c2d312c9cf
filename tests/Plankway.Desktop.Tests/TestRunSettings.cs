// The window tests each start the game in a real window on one shared virtual X server; several at once
// have been seen to make the server refuse a connection ("Failed to open display"). One at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

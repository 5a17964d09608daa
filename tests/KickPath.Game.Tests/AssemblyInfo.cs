// The game keeps a few single instances in static fields (the controller, the audio master, the deferred-operation
// processor); tests that build scenes must not run side by side and overwrite each other's.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

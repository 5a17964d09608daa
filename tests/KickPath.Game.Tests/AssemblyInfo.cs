// The game keeps a few single instances in static fields (the deferred-operation processor, later the controller and
// the audio master); tests that build scenes must not run side by side and overwrite each other's.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

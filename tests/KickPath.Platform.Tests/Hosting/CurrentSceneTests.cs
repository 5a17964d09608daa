using KickPath.Platform.Hosting;
using KickPath.Platform.Scene;

namespace KickPath.Platform.Tests.Hosting;

/// <summary>The one static scene slot; alone so hosts of other tests do not move it meanwhile.</summary>
[Collection(nameof(CurrentSceneTests))]
[CollectionDefinition(nameof(CurrentSceneTests), DisableParallelization = true)]
public sealed class CurrentSceneTests
{
    [Fact]
    public void HostSetsTheCurrentSceneAndClearsOnlyItsOwn()
    {
        var first = new HeadlessHost();
        Assert.Same(first.Scene, GameScene.Current);

        var second = new HeadlessHost();
        first.Dispose();
        Assert.Same(second.Scene, GameScene.Current);

        second.Dispose();
        Assert.Null(GameScene.Current);
    }
}

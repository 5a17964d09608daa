/*
 * Checks how components are built, attached and looked up on scene objects, and how layer names
 * and numbers are handled. xUnit makes a new instance of the class for each test case and disposes
 * it afterwards, so the host in the field, with its scene, is not shared between cases. The tests
 * mostly read their result straight after the call; only the one that needs a frame hook steps the
 * host.
 */
using KickPath.Platform.Hosting;
using KickPath.Platform.Scene;

namespace KickPath.Platform.Tests.Scene;

public sealed class ComponentTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Each type fails for its own reason: string is no component, Component is the bare base
    /// class, NeedsArgument has no parameterless constructor, and Generic&lt;&gt; still has T open.
    /// </summary>
    [Theory]
    [InlineData(typeof(string))]
    [InlineData(typeof(Component))]
    [InlineData(typeof(NeedsArgument))]
    [InlineData(typeof(Generic<>))]
    public void AddingAnUnbuildableTypeIsAClearError(Type type)
    {
        var obj = _host.Scene.CreateObject("Holder");

        var ex = Assert.Throws<ArgumentException>(() => obj.Add(type));

        Assert.Contains(type.Name, ex.Message, StringComparison.Ordinal);
        Assert.Empty(obj.Components);
    }

    [Fact]
    public void AddingByTypeBuildsAndStartsTheComponent()
    {
        var obj = _host.Scene.CreateObject("Holder");
        // Content names its component types at run time.
        var type = Type.GetType("KickPath.Platform.Tests.Scene.RecordingComponent", throwOnError: true)!;

        var c = obj.Add(type);
        // OnFrame runs only within a step, so a FrameCount of 1 shows that Add also signed the
        // component up for updates.
        _host.Step();

        Assert.Same(c, obj.Get<RecordingComponent>());
        Assert.Equal(1, ((RecordingComponent)c).FrameCount);
    }

    [Fact]
    public void ComponentBelongsToOneObjectOnly()
    {
        var c = _host.Scene.CreateObject("A").AddRecorder([], "c");
        var b = _host.Scene.CreateObject("B");

        Assert.Throws<InvalidOperationException>(() => b.Attach(c));
        Assert.Empty(b.Components);
    }

    [Fact]
    public void LookUpsFindComponentsOnTheObjectItsChildrenAndItsParents()
    {
        var root = _host.Scene.CreateObject("Root");
        var rootRecorder = root.AddRecorder([], "root");
        var mid = _host.Scene.CreateObject("Mid", root.Transform);
        var leaf = _host.Scene.CreateObject("Leaf", mid.Transform);
        var leafRecorder = leaf.AddRecorder([], "leaf");
        var second = leaf.AddRecorder([], "second");

        // The search begins on the object itself, so root yields its own recorder, while mid has
        // none and falls through to its child.
        Assert.Same(rootRecorder, root.FindInChildren<RecordingComponent>());
        Assert.Same(leafRecorder, mid.FindInChildren<RecordingComponent>());
        Assert.Same(rootRecorder, mid.FindInParents<RecordingComponent>());
        Assert.Same(leafRecorder, leaf.FindInParents<RecordingComponent>());
        Assert.Equal([rootRecorder, leafRecorder, second], root.FindAllInChildren<RecordingComponent>());
        Assert.Equal([leafRecorder, second], leaf.GetAll<RecordingComponent>());
        Assert.True(leaf.TryGet<RecordingComponent>(out var got) && got == leafRecorder);
        Assert.False(mid.TryGet<RecordingComponent>(out _));
        Assert.Same(leaf, root.FindByPath("Mid/Leaf"));
        Assert.Null(root.FindByPath("Mid/Nothing"));
        Assert.Null(root.FindByPath("Mid/Lea"));
        // Empty segments are skipped, whether leading, doubled or trailing, which is also why the
        // empty path gives the object itself.
        Assert.Same(leaf, root.FindByPath("/Mid//Leaf/"));
        Assert.Same(root, root.FindByPath(""));
    }

    [Theory]
    [InlineData("Default", 0)]
    [InlineData("Ignore Raycast", 2)]
    [InlineData("UI", 5)]
    [InlineData("Terrain", 8)]
    [InlineData("Trigger", 9)]
    [InlineData("BallCopy", 10)]
    [InlineData("Ragdoll", 11)]
    [InlineData("Player", 12)]
    [InlineData("NoSuchLayer", -1)]
    [InlineData("", -1)]
    public void LayerNamesMapToTheirNumbers(string name, int layer)
    {
        Assert.Equal(layer, Layers.NameToLayer(name));
        // Terrain is layer 8, so its mask is 1 << 8 = 256. An unknown name must give 0, because C#
        // would turn 1 << -1 into 1 << 31.
        Assert.Equal(layer < 0 ? 0 : 1 << layer, Layers.Mask(name));
    }

    [Theory]
    [InlineData(-4, 0)]
    [InlineData(12, 12)]
    [InlineData(40, 31)]
    public void LayerStaysInRange(int set, int expected)
    {
        var obj = _host.Scene.CreateObject("Obj");

        obj.Layer = set;

        Assert.Equal(expected, obj.Layer);
    }

    private sealed class NeedsArgument : Component
    {
        public NeedsArgument(int value)
        {
            Value = value;
        }

        public int Value { get; }
    }

    private sealed class Generic<T> : Component
    {
        public T? Value { get; set; }
    }
}

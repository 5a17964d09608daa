namespace KickPath.Platform.Rendering;

/// <summary>A named shape a skinned mesh can morph into (an eyelid closing), made of frames in rising weight order.</summary>
public sealed class BlendShape
{
    private readonly List<BlendShapeFrame> _frames = [];

    internal BlendShape(string name)
    {
        Name = name;
    }

    public string Name { get; }

    public IReadOnlyList<BlendShapeFrame> Frames => _frames;

    internal void Add(BlendShapeFrame frame) => _frames.Add(frame);
}

using KickPath.Platform.Rendering;
using KickPath.Platform.Scene;
using KickPath.Platform.UI;

namespace KickPath.Platform.Animation;

/// <summary>One animated value of one controller's object tree, bound once: a transform, a blend shape or a UI group.</summary>
internal readonly record struct PoseChannel(CurveProperty Property, Transform Target, SkinnedMeshRenderer? Renderer, int ShapeIndex, string? ShapeName, UiGroup? Group);

using System.Numerics;

namespace KickPath.Desktop.Rendering;

/// <summary>
/// What the scene renderer drew, frame by frame, in a form another program can draw again: each frame's camera and
/// sun, its sky colours, and every opaque draw of the world and of the sun's map (mesh, sub-mesh, colour, transforms).
/// Set <see cref="SceneRenderer.Recording"/> to collect it; off, nothing is recorded.
/// </summary>
public sealed class PictureRecording
{
    public List<RecordedFrame> Frames { get; } = [];

    internal RecordedFrame? Current { get; set; }
}

/// <summary>One frame of a <see cref="PictureRecording"/>. Matrices are row-vector, GL depth (as the renderer hands them to GL, untransposed).</summary>
public sealed class RecordedFrame
{
    public Matrix4x4 View { get; set; }

    public Matrix4x4 Projection { get; set; }

    public bool Shadows { get; set; }

    /// <summary>Texels along a side of the sun's map.</summary>
    public int SunMapSize { get; set; }

    public Matrix4x4 SunView { get; set; }

    public Matrix4x4 SunProjection { get; set; }

    public Vector3 SunDirection { get; set; }

    public Vector3 SunColor { get; set; }

    public Vector3 Ambient { get; set; }

    public Vector3 SkyTop { get; set; }

    public Vector3 SkyHorizon { get; set; }

    public Vector3 SkyBottom { get; set; }

    /// <summary>Opaque world draws, in the order drawn.</summary>
    public List<RecordedDraw> World { get; } = [];

    /// <summary>Draws into the sun's map.</summary>
    public List<RecordedDraw> Sun { get; } = [];
}

/// <summary>One instanced draw: a sub-mesh of a mesh in one colour at each transform (raylib's column form).</summary>
public sealed record RecordedDraw(Platform.Rendering.Mesh Mesh, int Part, Vector4 Color, bool Lit, Matrix4x4[] Transforms);

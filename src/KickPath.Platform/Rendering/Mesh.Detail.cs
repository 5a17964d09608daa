namespace KickPath.Platform.Rendering;

public partial class Mesh
{
    /// <summary>
    /// The same shape cut more coarsely, drawn in this one's place where the shape is smaller on screen than
    /// <see cref="CoarserBelowPixels"/>; none keeps this mesh at every size. The coarser mesh may have a coarser one
    /// of its own.
    /// </summary>
    public Mesh? Coarser { get; set; }

    /// <summary>
    /// The radius on screen, in pixels, below which <see cref="Coarser"/> looks the same as this mesh (for the round
    /// shapes, its outline strays from the true one by <see cref="PrimitiveMeshes.OutlinePixels"/> at most there).
    /// </summary>
    public float CoarserBelowPixels { get; set; }

    /// <summary>The coarsest mesh of the chain that still looks like this one at <paramref name="radiusPixels"/> on screen.</summary>
    public Mesh ForScreenRadius(float radiusPixels)
    {
        var mesh = this;
        while (mesh.Coarser is { } coarser && radiusPixels < mesh.CoarserBelowPixels)
        {
            mesh = coarser;
        }

        return mesh;
    }
}

namespace KickPath.Platform.Rendering;

/// <summary>
/// How one vertex follows the skeleton: up to four bones (indices into the renderer's bone list and the mesh's bind
/// poses) with their weights. Weights need not sum to 1; skinning divides by their sum, and a vertex whose weights are
/// all zero stays where the mesh puts it.
/// </summary>
public readonly record struct BoneWeight(int Bone0, float Weight0, int Bone1 = 0, float Weight1 = 0f, int Bone2 = 0, float Weight2 = 0f, int Bone3 = 0, float Weight3 = 0f)
{
    /// <summary>Follows one bone fully.</summary>
    public static BoneWeight Single(int bone) => new(bone, 1f);
}

/*
 * Builds one skinned mesh out of simple solids, each bound rigidly to a single named bone. The
 * shape methods all pass through Add, which bakes a solid's vertices into mesh space and appends
 * them to shared lists, and ToMesh then copies those lists into the finished mesh. Both steps read
 * the transforms as they currently stand, so the skeleton and the mesh space must keep still from
 * the first piece until ToMesh returns.
 */
using System.Numerics;
using KickPath.Platform.Rendering;
using KickPath.Platform.Scene;

namespace KickPath.Game.PlayerCamera;

/// <summary>The pieces the kicker is made of, each laid into the mesh from its bone's space.</summary>
public sealed partial class KickerModel
{
    private sealed class PartBuilder
    {
        private const int ROUND_SEGMENTS = 10;
        private const int ROUND_RINGS = 6;

        // An eye closed by the blink keeps a tenth of its height.
        private const float CLOSED_EYE = 0.1f;

        private readonly Transform _meshSpace;
        private readonly Transform?[] _bones;
        /// <summary>
        /// Vertices, weights and eyelid deltas grow in step: entry i of each list describes the
        /// same vertex.
        /// </summary>
        private readonly List<Vector3> _vertices = [];
        private readonly List<BoneWeight> _weights = [];
        private readonly List<Vector3> _eyelidDeltas = [];
        private readonly List<int>[] _triangles;

        /// <summary>
        /// Sub-mesh numbers given to the shape methods must be below subMeshes, or Add indexes past
        /// the array.
        /// </summary>
        public PartBuilder(Transform meshSpace, Transform?[] bones, int subMeshes)
        {
            _meshSpace = meshSpace;
            _bones = bones;
            _triangles = new List<int>[subMeshes];
            for (int i = 0; i < subMeshes; i++)
            {
                _triangles[i] = [];
            }
        }

        public void Box(string bone, int subMesh, Vector3 centre, Vector3 size) =>
            Add(bone, subMesh, PrimitiveMeshes.Box(size), Matrix4x4.CreateTranslation(centre), null);

        /// <summary>
        /// Scaling comes before the translation, so the radii stretch the unit sphere without also
        /// scaling its centre.
        /// </summary>
        public void Sphere(string bone, int subMesh, Vector3 centre, Vector3 radii) =>
            Add(bone, subMesh, PrimitiveMeshes.Sphere(1f, ROUND_SEGMENTS, ROUND_RINGS), Matrix4x4.CreateScale(radii) * Matrix4x4.CreateTranslation(centre), null);

        public void Capsule(string bone, int subMesh, Vector3 centre, float radius, float height) =>
            Add(bone, subMesh, PrimitiveMeshes.Capsule(radius, height, ROUND_SEGMENTS, ROUND_RINGS), Matrix4x4.CreateTranslation(centre), null);

        public void Cylinder(string bone, int subMesh, Vector3 centre, float radius, float height) =>
            Add(bone, subMesh, PrimitiveMeshes.Cylinder(radius, height, ROUND_SEGMENTS), Matrix4x4.CreateTranslation(centre), null);

        /// <summary>A dark oval eye whose blink squashes it to a line about its middle.</summary>
        public void Eye(string bone, Vector3 centre) =>
            Add(bone, 0, PrimitiveMeshes.Sphere(1f, ROUND_SEGMENTS, ROUND_RINGS), Matrix4x4.CreateScale(0.032f, 0.045f, 0.02f) * Matrix4x4.CreateTranslation(centre), centre.Y);

        public SkinnedMesh ToMesh(string shapeName)
        {
            var mesh = new SkinnedMesh { Vertices = [.. _vertices] };
            mesh.SubMeshCount = _triangles.Length;
            for (int i = 0; i < _triangles.Length; i++)
            {
                mesh.SetTriangles([.. _triangles[i]], i);
            }

            mesh.BoneWeights = [.. _weights];
            var meshToWorld = _meshSpace.LocalToWorld;
            var bindPoses = new Matrix4x4[_bones.Length];
            for (int i = 0; i < _bones.Length; i++)
            {
                // Bind poses follow the order of the bones, which the weights index. Each takes a
                // mesh-space vertex into its bone's space; an empty slot gets the identity to keep
                // later indices aligned.
                bindPoses[i] = _bones[i] is { } t ? meshToWorld * t.WorldToLocal : Matrix4x4.Identity;
            }

            mesh.BindPoses = bindPoses;
            if (shapeName.Length > 0)
            {
                mesh.AddBlendShapeFrame(shapeName, 100f, [.. _eyelidDeltas]);
            }

            mesh.RecalculateNormals();
            mesh.RecalculateBounds();
            return mesh;
        }

        private void Add(string boneName, int subMesh, Mesh piece, Matrix4x4 pieceToBone, float? eyeMiddle)
        {
            int bone = IndexOf(boneName);
            // An unknown bone name does not fail: the piece is placed as if mesh space were the
            // bone's space, and its weights go to bone 0.
            var boneToMesh = bone >= 0 ? _bones[bone]!.LocalToWorld * _meshSpace.WorldToLocal : Matrix4x4.Identity;
            var pieceToMesh = pieceToBone * boneToMesh;
            // Taken before any vertex is added, because the piece's own indices count from zero.
            int offset = _vertices.Count;
            foreach (var v in piece.Vertices)
            {
                _vertices.Add(Vector3.Transform(v, pieceToMesh));
                _weights.Add(BoneWeight.Single(Math.Max(bone, 0)));
                var inBone = Vector3.Transform(v, pieceToBone);
                // A vertex 0.045 above the eye's middle moves by -0.045 * 0.9 = -0.0405, ending
                // 0.0045 above it. Other pieces store zero deltas, which keeps the lists equal in
                // length.
                float dy = eyeMiddle is float middle ? (middle - inBone.Y) * (1f - CLOSED_EYE) : 0f;
                // A delta is a direction, so the bone's offset must not be added to it.
                _eyelidDeltas.Add(Vector3.TransformNormal(new Vector3(0f, dy, 0f), boneToMesh));
            }

            foreach (int index in piece.GetAllTriangles())
            {
                _triangles[subMesh].Add(index + offset);
            }
        }

        /// <summary>
        /// Case-sensitive; the first match wins and empty slots are skipped, so a found index
        /// always refers to a bone.
        /// </summary>
        private int IndexOf(string name)
        {
            for (int i = 0; i < _bones.Length; i++)
            {
                if (_bones[i] is { } t && string.Equals(t.Object.Name, name, StringComparison.Ordinal))
                {
                    return i;
                }
            }

            return -1;
        }
    }
}

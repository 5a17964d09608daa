using System.Numerics;
using KickPath.Platform.Mathematics;

namespace KickPath.Platform.Rendering;

/// <summary>
/// Triangle geometry in an object's own space: positions, normals, the first texture channel, optional vertex colours and
/// triangle indices split into sub-meshes (one per material). Drawing, physics and content all share this one type.
/// Change the arrays through the setters (or call <see cref="MarkChanged"/>) so uploads and colliders know to refresh.
/// </summary>
public partial class Mesh
{
    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private Vector2[] _uv = [];
    private Vector2[] _uv2 = [];
    private Vector4[] _colors = [];
    private List<int[]> _subMeshes = [[]];
    private Bounds _bounds;

    // Set while the positions and normals wait to be worked out on first read (a deformed mesh nobody has looked at).
    private bool _stale;

    /// <summary>A name for logs and content ("Meshes/ball").</summary>
    public string Name { get; set; } = string.Empty;

    /// <summary>Bumped whenever the geometry changes.</summary>
    public int Version { get; private set; }

    public Vector3[] Vertices
    {
        get
        {
            BringUpToDate();
            return _vertices;
        }

        set
        {
            _vertices = value ?? [];
            MarkChanged();
        }
    }

    /// <summary>One normal per vertex, or empty (then <see cref="RecalculateNormals"/> makes them).</summary>
    public Vector3[] Normals
    {
        get
        {
            BringUpToDate();
            return _normals;
        }

        set
        {
            _normals = value ?? [];
            MarkChanged();
        }
    }

    /// <summary>First texture channel, one per vertex, or empty.</summary>
    public Vector2[] Uv
    {
        get => _uv;
        set
        {
            _uv = value ?? [];
            MarkChanged();
        }
    }

    /// <summary>Second texture channel: where each vertex lies in the renderer's area of its lightmap (0..1), or empty.</summary>
    public Vector2[] Uv2
    {
        get => _uv2;
        set
        {
            _uv2 = value ?? [];
            MarkChanged();
        }
    }

    /// <summary>Vertex colours (RGBA, 0..1), one per vertex, or empty.</summary>
    public Vector4[] Colors
    {
        get => _colors;
        set
        {
            _colors = value ?? [];
            MarkChanged();
        }
    }

    /// <summary>All triangles of sub-mesh 0 (three indices each, clockwise seen from the front in this left-handed world).</summary>
    public int[] Triangles
    {
        get => _subMeshes[0];
        set => SetTriangles(value, 0);
    }

    public int SubMeshCount
    {
        get => _subMeshes.Count;
        set
        {
            int n = Math.Max(1, value);
            while (_subMeshes.Count < n)
            {
                _subMeshes.Add([]);
            }

            if (_subMeshes.Count > n)
            {
                _subMeshes.RemoveRange(n, _subMeshes.Count - n);
            }

            MarkChanged();
        }
    }

    /// <summary>The box around the vertices; kept by <see cref="RecalculateBounds"/>.</summary>
    public Bounds Bounds
    {
        get
        {
            BringUpToDate();
            return _bounds;
        }
    }

    public int[] GetTriangles(int subMesh) => subMesh >= 0 && subMesh < _subMeshes.Count ? _subMeshes[subMesh] : [];

    /// <summary>Sets a sub-mesh's indices; indices outside the vertex array or a count not divisible by 3 are refused.</summary>
    public void SetTriangles(int[] indices, int subMesh)
    {
        indices ??= [];
        if (subMesh < 0 || indices.Length % 3 != 0)
        {
            throw new ArgumentException("A sub-mesh needs a non-negative index and whole triangles.", nameof(indices));
        }

        foreach (int i in indices)
        {
            if ((uint)i >= (uint)_vertices.Length)
            {
                throw new ArgumentException($"Index {i} is outside the {_vertices.Length} vertices.", nameof(indices));
            }
        }

        if (subMesh >= _subMeshes.Count)
        {
            SubMeshCount = subMesh + 1;
        }

        _subMeshes[subMesh] = indices;
        MarkChanged();
    }

    /// <summary>Every sub-mesh's triangles in one array.</summary>
    public int[] GetAllTriangles()
    {
        if (_subMeshes.Count == 1)
        {
            return _subMeshes[0];
        }

        var all = new List<int>();
        foreach (var s in _subMeshes)
        {
            all.AddRange(s);
        }

        return [.. all];
    }

    /// <summary>Area-weighted smooth normals from the triangles.</summary>
    public void RecalculateNormals()
    {
        BringUpToDate();
        var n = new Vector3[_vertices.Length];
        foreach (var tris in _subMeshes)
        {
            for (int t = 0; t + 2 < tris.Length; t += 3)
            {
                var a = _vertices[tris[t]];
                var b = _vertices[tris[t + 1]];
                var c = _vertices[tris[t + 2]];
                // Clockwise front faces in a left-handed frame: (b - a) × (c - a) points out of the front.
                var face = Vector3.Cross(b - a, c - a);
                n[tris[t]] += face;
                n[tris[t + 1]] += face;
                n[tris[t + 2]] += face;
            }
        }

        for (int i = 0; i < n.Length; i++)
        {
            n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        }

        _normals = n;
        MarkChanged();
    }

    public void RecalculateBounds() => RecalculateBoundsQuietly();

    /// <summary>Tells users of the mesh (uploads, colliders) that the geometry changed.</summary>
    public void MarkChanged()
    {
        Version++;
        RecalculateBoundsQuietly();
    }

    /// <summary>
    /// Tells users the geometry changed without working it out yet: <see cref="Version"/> rises now, and the first read of
    /// the positions, normals or bounds calls <see cref="Settle"/> to fill them in.
    /// </summary>
    private protected void MarkChangedLater()
    {
        Version++;
        _stale = true;
    }

    /// <summary>Fills in geometry put off by <see cref="MarkChangedLater"/>; the bounds follow by themselves.</summary>
    private protected virtual void Settle()
    {
    }

    private void BringUpToDate()
    {
        if (_stale)
        {
            _stale = false;
            Settle();
            RecalculateBoundsQuietly();
        }
    }

    private void RecalculateBoundsQuietly()
    {
        if (_vertices.Length == 0)
        {
            _bounds = default;
            return;
        }

        var min = _vertices[0];
        var max = _vertices[0];
        foreach (var v in _vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }

        _bounds = Bounds.FromMinMax(min, max);
    }
}

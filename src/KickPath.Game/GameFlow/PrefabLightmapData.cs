using System.Numerics;
using KickPath.Platform.Content;
using KickPath.Platform.Rendering;
using KickPath.Platform.Scene;

namespace KickPath.Game.GameFlow;

/// <summary>
/// Baked lighting carried by an object template (a level): the lightmaps it was baked with and, for each of its renderers
/// and lights, what ties them to those lightmaps. A placed copy merges the lightmaps into the scene's list, reusing those
/// the scene already has, and points every stored renderer at its entry. The arrays are written by the light baker.
/// </summary>
public sealed class PrefabLightmapData : Component, IContentCheck
{
    /// <summary>One baked renderer: the lightmap it was baked into and its area there.</summary>
    public record struct RendererInfo
    {
        public Renderer? renderer;

        /// <summary>Index into <see cref="m_Lightmaps"/>.</summary>
        public int lightmapIndex;

        /// <summary>Scale (x, y) and offset (z, w) of the renderer's area within that lightmap.</summary>
        public Vector4 lightmapOffsetScale;
    }

    /// <summary>One baked light and how it was baked.</summary>
    public record struct LightInfo
    {
        public Light? light;

        /// <summary>A <see cref="LightBakeType"/> as a number.</summary>
        public int lightmapBaketype;

        /// <summary>A <see cref="MixedShadowMode"/> as a number.</summary>
        public int mixedLightingMode;
    }

    public RendererInfo[] m_RendererInfo = [];
    public Texture?[] m_Lightmaps = [];
    public Texture?[] m_LightmapsDir = [];
    public Texture?[] m_ShadowMasks = [];
    public LightInfo[] m_LightInfo = [];

    private GameScene? _listeningTo;

    /// <summary>Merges this template's lightmaps into the scene's list and points its renderers and lights at them.</summary>
    public void Init()
    {
        if (m_RendererInfo is null || m_RendererInfo.Length == 0)
        {
            return;
        }

        var lightmaps = Scene.Lightmaps;
        var existing = lightmaps.Entries;
        var colours = m_Lightmaps ?? [];
        var directional = m_LightmapsDir ?? [];
        var masks = m_ShadowMasks ?? [];
        var offsets = new int[colours.Length];
        int total = existing.Count;
        var added = new List<LightmapEntry>();
        for (int i = 0; i < colours.Length; i++)
        {
            bool found = false;
            for (int j = 0; j < existing.Count; j++)
            {
                // The same texture object: a level placed again loads the very textures it brought the first time.
                if (existing[j].Color is { } colour && ReferenceEquals(colour, colours[i]))
                {
                    offsets[i] = j;
                    found = true;
                }
            }

            if (!found)
            {
                offsets[i] = total;
                added.Add(new LightmapEntry(
                    colours[i],
                    directional.Length == colours.Length ? directional[i] : null,
                    masks.Length == colours.Length ? masks[i] : null));
                total++;
            }
        }

        bool allDirectional = directional.Length == colours.Length && Array.TrueForAll(directional, t => t is not null);
        lightmaps.Mode = allDirectional ? LightmapMode.CombinedDirectional : LightmapMode.NonDirectional;
        ApplyRendererInfo(m_RendererInfo, offsets, m_LightInfo);
        lightmaps.SetEntries([.. existing, .. added]);
    }

    /// <summary>Each stored renderer must name one of the stored lightmaps, else it stays lit live and the level says so.</summary>
    public IEnumerable<string> FindContentProblems()
    {
        int count = m_Lightmaps?.Length ?? 0;
        foreach (var info in m_RendererInfo ?? [])
        {
            if (info.renderer is { } renderer && (info.lightmapIndex < 0 || info.lightmapIndex >= count))
            {
                yield return $"{renderer} names lightmap {info.lightmapIndex} of {count}";
            }
        }
    }

    /// <summary>Points each renderer at its merged lightmap entry and marks each light as baked the way it was.</summary>
    public void ApplyRendererInfo(RendererInfo[] infos, int[] lightmapOffsetIndex, LightInfo[]? lightsInfo)
    {
        ArgumentNullException.ThrowIfNull(infos);
        ArgumentNullException.ThrowIfNull(lightmapOffsetIndex);
        foreach (var info in infos)
        {
            if (info.renderer is not { } renderer)
            {
                continue;
            }

            if (info.lightmapIndex < 0 || info.lightmapIndex >= lightmapOffsetIndex.Length)
            {
                // The baker never writes this; a hand-edited file keeps the renderer lit live rather than stopping the level.
                Scene.Log.Error($"PrefabLightmapData: {renderer} names lightmap {info.lightmapIndex} of {lightmapOffsetIndex.Length}");
                continue;
            }

            renderer.LightmapIndex = lightmapOffsetIndex[info.lightmapIndex];
            renderer.LightmapScaleOffset = info.lightmapOffsetScale;
        }

        if (lightsInfo is null)
        {
            return;
        }

        foreach (var info in lightsInfo)
        {
            if (info.light is { } light)
            {
                light.Baking = new LightBakingOutput(true, info.lightmapBaketype, info.mixedLightingMode, 0, 0);
            }
        }
    }

    /// <summary>
    /// Whether a renderer of a baked template stands still: a mesh renderer with no rigid body on its object or any above
    /// it up to <paramref name="root"/>. The light baker bakes these, and a placed baked level leaves them out of the sun's
    /// live map.
    /// </summary>
    public static bool IsStill(Renderer renderer, SceneObject root)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        if (renderer is not MeshRenderer)
        {
            return false;
        }

        for (var t = renderer.Transform; t is not null; t = t.Parent)
        {
            if (t.Object.Get<KickPath.Platform.Physics.RigidBody>() is not null)
            {
                return false;
            }

            if (t.Object == root)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Marks the still renderers under this template's copy as having their shadows in the lightmaps.</summary>
    public void MarkStillShadows()
    {
        if (m_RendererInfo is null || m_RendererInfo.Length == 0)
        {
            return;
        }

        foreach (var renderer in Owner.FindAllInChildren<MeshRenderer>(includeInactive: true))
        {
            renderer.ShadowBaked |= IsStill(renderer, Owner);
        }
    }

    protected override void OnCreated()
    {
        Init();
        MarkStillShadows();
    }

    protected override void OnEnabled()
    {
        _listeningTo = Scene;
        _listeningTo.LoadFinished += OnLoadFinished;
    }

    protected override void OnDisabled()
    {
        if (_listeningTo is not null)
        {
            _listeningTo.LoadFinished -= OnLoadFinished;
            _listeningTo = null;
        }
    }

    private void OnLoadFinished(GameScene scene) => Init();
}

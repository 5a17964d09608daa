using KickPath.Platform.Scene;

namespace KickPath.Game.UI;

/// <summary>
/// The panels of one scene that are open, in the order they opened. Every panel of the scene shares it; a fresh scene
/// starts with none open, so one world's screens never show up in another's.
/// </summary>
public sealed class PanelOpenList : SceneSystem
{
    private readonly List<Panel> _panels = [];

    /// <summary>The open panels, oldest first.</summary>
    public IReadOnlyList<Panel> Panels => _panels;

    /// <summary>The list of <paramref name="scene"/>, made the first time a panel of that scene asks.</summary>
    public static PanelOpenList Of(GameScene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return scene.GetSystem<PanelOpenList>() ?? scene.AddSystem(new PanelOpenList());
    }

    /// <summary>The last open panel that shades what lies behind it, or none.</summary>
    public Panel? UpperShaded
    {
        get
        {
            for (int i = _panels.Count - 1; i >= 0; i--)
            {
                if (_panels[i].fading)
                {
                    return _panels[i];
                }
            }

            return null;
        }
    }

    internal void Add(Panel panel) => _panels.Add(panel);

    internal void Remove(Panel panel) => _panels.Remove(panel);

    /// <summary>A destroyed panel is no longer open.</summary>
    protected override void OnObjectDestroyed(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        for (int i = _panels.Count - 1; i >= 0; i--)
        {
            if (_panels[i].Owner == obj)
            {
                _panels.RemoveAt(i);
            }
        }
    }
}

using System.Globalization;
using System.Numerics;
using KickPath.Game.GameFlow;
using KickPath.Platform.Scene;
using KickPath.Platform.UI;

namespace KickPath.Game.UI;

/// <summary>
/// The level select, opened from the main menu: one tile for every level of the catalogue the player has been through,
/// with its number and the fewest tries it took (or "SKIPPED"). A tile plays its level again at once; the progress
/// stays where it was. BACK (or Escape) returns to the main menu.
/// </summary>
public sealed class PanelLevelSelect : Component
{
    /// <summary>The template each tile is made from.</summary>
    public const string TILE_TEMPLATE = "UIPrefs/MainUIButton";

    private const float GAP = 36f;
    private const float MAX_TILE = 280f;

#pragma warning disable CS0649 // Set from the UI template.
    internal Panel? panel;
    internal Panel? mainMenu;
    internal RectTransform? grid;
    internal TextLabel? emptyLabel;
    internal Button? buttonBack;
#pragma warning restore CS0649

    private readonly List<(int Index, Button Button)> _tiles = [];
    private Action? _unsubscribeBack;

    /// <summary>The level select's panel.</summary>
    public Panel? OwnPanel => panel;

    public bool IsOpen => MenuButtons.IsOpen(panel);

    /// <summary>The tiles shown now: each level's list index and its button, in catalogue order.</summary>
    public IReadOnlyList<(int Index, Button Button)> Tiles => _tiles;

    /// <summary>Opens the screen with a tile for each level passed so far.</summary>
    public void Open()
    {
        Build();
        panel?.OpenPanel();
    }

    public void Close() => panel?.ClosePanel();

    /// <summary>A tile was pressed: the menus close and the level is played again.</summary>
    public void Choose(int levelIndex)
    {
        if (!IsOpen || !GameManager.Current.IsAlive())
        {
            return;
        }

        if (!GameManager.Current!.PlayLevelAgain(levelIndex))
        {
            return;
        }

        Close();
        if (mainMenu.IsAlive())
        {
            mainMenu!.PanelFade(Panel.FadeMode.Out);
        }
    }

    protected override void OnFirstFrame() => _unsubscribeBack = MenuButtons.Listen(buttonBack, Close);

    protected override void OnDestroyed()
    {
        _unsubscribeBack?.Invoke();
        _unsubscribeBack = null;
    }

    private void Build()
    {
        foreach (var (_, button) in _tiles)
        {
            if (button.IsAlive())
            {
                button.Owner.Destroy();
            }
        }

        _tiles.Clear();
        var levels = LevelManagement.Default;
        if (levels is null || !grid.IsAlive())
        {
            return;
        }

        var passed = levels.PassedLevels();
        if (emptyLabel.IsAlive())
        {
            emptyLabel!.Owner.SetActive(passed.Count == 0);
        }

        if (passed.Count == 0)
        {
            return;
        }

        int columns = passed.Count > 9 ? 4 : 3;
        int rows = (passed.Count + columns - 1) / columns;
        var area = grid!.Rect.Size;
        float tile = MathF.Min(MAX_TILE, MathF.Min(
            (area.X - ((columns - 1) * GAP)) / columns,
            (area.Y - ((rows - 1) * GAP)) / rows));
        float width = (columns * tile) + ((columns - 1) * GAP);
        for (int n = 0; n < passed.Count; n++)
        {
            int index = passed[n];
            var obj = Scene.Assets.Instantiate(TILE_TEMPLATE, grid.Transform);
            if (obj is null)
            {
                return;
            }

            obj.Name = "Level" + (index + 1).ToString(CultureInfo.InvariantCulture);
            var rt = obj.Get<RectTransform>() ?? obj.Add<RectTransform>();
            rt.SetAnchors(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f));
            rt.Pivot = new Vector2(0f, 1f);
            rt.SizeDelta = new Vector2(tile, tile);
            rt.AnchoredPosition = new Vector2(
                (-width / 2f) + ((n % columns) * (tile + GAP)),
                -(n / columns) * (tile + GAP));
            var button = obj.Get<Button>()!;
            var label = MenuButtons.LabelOf(button);
            if (label.IsAlive())
            {
                label!.Text = (index + 1).ToString(CultureInfo.InvariantCulture);
                label.FontSize = tile * 0.42f;
                var lrt = label.Owner.Get<RectTransform>();
                if (lrt is not null)
                {
                    lrt.SetAnchors(new Vector2(0f, 0.3f), new Vector2(1f, 1f));
                    lrt.SizeDelta = new Vector2(-20f, 0f);
                }

                AddTriesLine(label.Owner.Transform.Parent!, Describe(levels, index), tile);
            }

            int chosen = index;
            button.Clicked += () => Choose(chosen);
            _tiles.Add((index, button));
        }
    }

    private static string Describe(LevelManagement levels, int index)
    {
        int best = levels.BestTries(index);
        if (best > 0)
        {
            return best == 1 ? "1 TRY" : best.ToString(CultureInfo.InvariantCulture) + " TRIES";
        }

        return levels.WasSkipped(index) ? "SKIPPED" : "PASSED";
    }

    private void AddTriesLine(Transform face, string text, float tile)
    {
        var obj = Scene.CreateObject("Tries", face);
        var rt = obj.Add<RectTransform>();
        rt.SetAnchors(new Vector2(0f, 0.06f), new Vector2(1f, 0.34f));
        rt.SizeDelta = new Vector2(-24f, 0f);
        var label = obj.Add<TextLabel>();
        label.Text = text;
        label.FontSize = tile * 0.15f;
        label.MinFontSize = 20f;
        label.ShrinkToFit = true;
        label.Color = new KickPath.Platform.Rendering.Color(1f, 0.95f, 0.7f, 1f);
        label.OutlineWidth = 0.14f;
    }
}

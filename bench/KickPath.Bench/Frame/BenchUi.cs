/*
 * Creates one canvas in the given scene and hangs a fixed tree of elements under it, so a
 * benchmark frame also pays for UI. Build lays out the tree through Panel and Label, which both go
 * through Element for the object, its parent and its rectangle, then add an image or text. Parents
 * must exist before their children, since each child is created under its parent's transform.
 */
using System.Numerics;
using KickPath.Platform.Rendering;
using KickPath.Platform.Scene;
using KickPath.Platform.UI;

namespace KickPath.Bench.Frame;

/// <summary>A play screen's worth of UI for the frame benchmark: a top bar, a score panel, buttons and labels.</summary>
public static class BenchUi
{
    /// <summary>Builds the canvas and returns its score label, which the benchmark rewrites now and then.</summary>
    public static TextLabel Build(GameScene scene)
    {
        var canvas = scene.CreateObject("Bench Canvas").Add<Canvas>();
        var bar = Panel(canvas.Owner, "Top Bar", new Vector2(0.5f, 1f), new Vector2(1040, 170), new Vector2(0, -105), new Color(0.08f, 0.1f, 0.2f, 0.75f));
        // Kept because the caller changes this text while frames run; the other labels' return
        // values are dropped as they stay fixed.
        var score = Label(bar.Owner, "Score", new Vector2(0.5f, 0.5f), new Vector2(500, 120), new Vector2(-220, 0), "SCORE 0", 72);
        Label(bar.Owner, "Level", new Vector2(0.5f, 0.5f), new Vector2(400, 120), new Vector2(300, 0), "LEVEL 12", 64);

        var side = Panel(canvas.Owner, "Stars", new Vector2(0f, 0.7f), new Vector2(260, 420), new Vector2(160, 0), new Color(1f, 1f, 1f, 0.55f));
        for (int i = 0; i < 3; i++)
        {
            // Offsets run 130, 0, -130; with a height of 100 that leaves gaps of 30 between stars.
            var star = Panel(side.Owner, "Star", new Vector2(0.5f, 0.5f), new Vector2(160, 100), new Vector2(0, 130 - (i * 130)), new Color(1f, 0.8f, 0.1f));
            // Panel has just added the Image to this object, so the lookup finds one and the
            // null-forgiving mark holds.
            star.Owner.Get<Image>()!.CornerRadius = 30f;
        }

        string[] names = ["RETRY", "PLAY", "SKIP"];
        for (int i = 0; i < names.Length; i++)
        {
            // The buttons sit at x offsets -340, 0 and 340 from the bottom centre; at 300 wide
            // they are 40 apart.
            var button = Panel(canvas.Owner, names[i], new Vector2(0.5f, 0f), new Vector2(300, 150), new Vector2(-340 + (i * 340), 160), new Color(1f, 0.55f, 0.1f));
            button.Owner.Get<Image>()!.CornerRadius = 40f;
            button.Owner.Add<Button>();
            // The caption is a child of the button, so its centre anchor refers to the button's
            // rectangle and not the canvas.
            Label(button.Owner, "Caption", new Vector2(0.5f, 0.5f), new Vector2(280, 120), default, names[i], 60);
        }

        Label(canvas.Owner, "Hint", new Vector2(0.5f, 0.25f), new Vector2(1000, 120), default, "DRAW A PATH FOR THE BALL", 56);
        return score;
    }

    /// <summary>
    /// Returns the rectangle, not the image, so callers can reach the owner both to parent children
    /// and to add components.
    /// </summary>
    private static RectTransform Panel(SceneObject parent, string name, Vector2 anchor, Vector2 size, Vector2 offset, Color color)
    {
        var rt = Element(parent, name, anchor, size, offset);
        rt.Owner.Add<Image>().Color = color;
        return rt;
    }

    private static TextLabel Label(SceneObject parent, string name, Vector2 anchor, Vector2 size, Vector2 offset, string text, float fontSize)
    {
        var label = Element(parent, name, anchor, size, offset).Owner.Add<TextLabel>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = Color.White;
        return label;
    }

    /// <summary>
    /// The new object joins the parent's own scene. Anchor is a fraction of the parent, with offset
    /// and size in canvas units.
    /// </summary>
    private static RectTransform Element(SceneObject parent, string name, Vector2 anchor, Vector2 size, Vector2 offset)
    {
        var rt = parent.Scene.CreateObject(name, parent.Transform).Add<RectTransform>();
        // Passing the same point twice pins the element to a spot instead of stretching it, so
        // size is its plain width and height.
        rt.SetAnchors(anchor, anchor);
        rt.SizeDelta = size;
        rt.AnchoredPosition = offset;
        return rt;
    }
}

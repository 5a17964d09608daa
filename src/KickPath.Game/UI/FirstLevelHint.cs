using System.Numerics;
using KickPath.Game.GameFlow;
using KickPath.Platform.Rendering;
using KickPath.Platform.Scene;
using KickPath.Platform.UI;

namespace KickPath.Game.UI;

/// <summary>
/// Shows a new player what to do on the first level: a finger draws a bending path from the ball towards the goal, over
/// and over, leaving a dotted line behind it, until the player's first stroke. It plays on real time and only while a
/// stroke may be drawn; once the player has drawn, it stays away for the rest of the run.
/// </summary>
public sealed class FirstLevelHint : Component
{
    /// <summary>Seconds one drawing of the path takes, and the pause after it.</summary>
    public const float DRAW_TIME = 1.6f, REST_TIME = 0.6f;

    /// <summary>How far right of the straight line the path bends, as a share of the distance to the goal.</summary>
    private const float BEND = 0.35f;

#pragma warning disable CS0649 // Set from the UI template.
    internal RectTransform? finger;
    internal RectTransform? dots;
#pragma warning restore CS0649

    private readonly List<RectTransform> _dots = [];
    private bool _stroked;
    private float _time;

    /// <summary>True while the finger shows.</summary>
    public bool Showing { get; private set; }

    /// <summary>True once the player has drawn a stroke this run: the hint is over.</summary>
    public bool Done => _stroked;

    protected override void OnFirstFrame()
    {
        if (dots.IsAlive())
        {
            foreach (var t in dots!.Transform.Children)
            {
                if (t.Object.Get<RectTransform>() is { } rt)
                {
                    _dots.Add(rt);
                }
            }
        }

        Show(false);
    }

    protected override void OnFrame()
    {
        var gm = GameManager.Current;
        var panel = gm?.DrawPanel;
        if (panel.IsAlive() && panel!.ScreenTouched)
        {
            _stroked = true;
        }

        bool wanted = !_stroked && gm is not null && !gm.Paused && panel.IsAlive() && !panel!.ActivityStopped &&
            gm.CurrentGameStatus == GameStatus.WaitingForKick && gm.AcceptsKick &&
            LevelManagement.Default is { CurrentLevelIndex: 0, Replaying: false, LevelsPassed: 0 } && gm.ball.IsAlive();
        if (wanted != Showing)
        {
            _time = 0f;
            Show(wanted);
        }

        if (!wanted)
        {
            return;
        }

        _time += Scene.Clock.UnscaledDeltaTime;
        float cycle = DRAW_TIME + REST_TIME;
        float t = Math.Clamp((_time % cycle) / DRAW_TIME, 0f, 1f);
        Place(gm!, t);
    }

    private void Place(GameManager gm, float t)
    {
        var camera = Camera.FindMain(Scene);
        var canvas = Owner.FindInParents<Canvas>();
        if (camera is null || canvas is null || !finger.IsAlive())
        {
            return;
        }

        var from = camera.WorldToScreenPoint(gm.ball!.Transform.Position);
        var to = camera.WorldToScreenPoint(gm.FinishPosition);
        var start = new Vector2(from.X, from.Y);
        var end = new Vector2(to.X, to.Y);
        var side = new Vector2(-(end.Y - start.Y), end.X - start.X) * BEND;
        if (side.X < 0f)
        {
            side = -side;
        }

        var bend = ((start + end) / 2f) + side;
        float scale = canvas.ScaleFactor;
        Vector2 At(float s)
        {
            // A quadratic curve through the bend's pull, in canvas units from the bottom-left corner.
            var p = ((1 - s) * (1 - s) * start) + (2 * (1 - s) * s * bend) + (s * s * end);
            return new Vector2(p.X / scale, (Scene.Screen.Height - p.Y) / scale);
        }

        finger!.AnchoredPosition = At(t);
        for (int i = 0; i < _dots.Count; i++)
        {
            float s = (i + 1f) / (_dots.Count + 1f);
            bool shown = s <= t;
            if (_dots[i].Owner.ActiveSelf != shown)
            {
                _dots[i].Owner.SetActive(shown);
            }

            if (shown)
            {
                _dots[i].AnchoredPosition = At(s);
            }
        }
    }

    private void Show(bool show)
    {
        Showing = show;
        if (finger.IsAlive())
        {
            finger!.Owner.SetActive(show);
        }

        foreach (var dot in _dots)
        {
            dot.Owner.SetActive(false);
        }
    }
}

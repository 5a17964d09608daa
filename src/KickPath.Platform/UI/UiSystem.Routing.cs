using System.Numerics;
using KickPath.Platform.Input;
using KickPath.Platform.Scene;

namespace KickPath.Platform.UI;

/// <summary>
/// Pointer routing. Each pointer event of the frame is hit-tested against the UI as it stands at that moment, top-most
/// canvas first. Enter and exit go to every object that the element under the pointer is in (or was in), outermost
/// entered first, innermost left first, before the press or release of the same event. A press goes to the nearest
/// object, from the element hit upward, with a press or release handler; the release, and drags while held, go to that
/// same object wherever the pointer is by then. The UI is hit-tested again each frame without events, so a panel
/// opening under a still pointer is entered.
/// </summary>
public sealed partial class UiSystem
{
    private List<SceneObject> _hovered = [];
    private List<SceneObject> _nextHovered = [];
    private SceneObject? _pressReceiver;
    private Vector2 _pressPosition;
    private Vector2 _lastPosition;
    private bool _pointerKnown;

    private enum Delivery
    {
        Press,
        Release,
        Enter,
        Exit,
        Drag,
    }

    /// <summary>The innermost element under the pointer that stops it, or none.</summary>
    public SceneObject? Hovered => _hovered.Count > 0 ? _hovered[0] : null;

    /// <summary>The object that took the press in progress, or none while the pointer is up.</summary>
    public SceneObject? PressReceiver => _pressReceiver;

    /// <summary>Runs at the start of each frame after input was taken in: delivers the frame's pointer events.</summary>
    protected internal override void OnFrameStarted()
    {
        var events = Scene.Input.PointerEvents;
        for (int i = 0; i < events.Count; i++)
        {
            Route(events[i]);
        }

        if (events.Count == 0 && _pointerKnown)
        {
            BuildDrawList();
            UpdateHover(TopMostAt(_lastPosition), _lastPosition);
        }
    }

    /// <summary>Runs when an object is destroyed: it no longer takes the press or counts as hovered.</summary>
    protected internal override void OnObjectDestroyed(SceneObject obj)
    {
        if (_pressReceiver == obj)
        {
            _pressReceiver = null;
        }

        _hovered.Remove(obj);
    }

    private void Route(PointerEvent e)
    {
        _pointerKnown = true;
        _lastPosition = e.Position;
        BuildDrawList();
        var hit = TopMostAt(e.Position);
        UpdateHover(hit, e.Position);

        switch (e.Phase)
        {
            case PointerPhase.Down:
                if (_pressReceiver is not null)
                {
                    // The last press never saw its release: end it away from its receiver, so it is no click.
                    Release(e.Position, null);
                }

                _pressPosition = e.Position;
                _pressReceiver = FindReceiver(hit);
                if (_pressReceiver is not null)
                {
                    Deliver(_pressReceiver, Delivery.Press, new UiPointerEvent(e.Position, e.Position, hit, true));
                }

                break;
            case PointerPhase.Move:
                if (_pressReceiver is not null)
                {
                    Deliver(_pressReceiver, Delivery.Drag, new UiPointerEvent(e.Position, _pressPosition, hit, IsInside(hit, _pressReceiver)));
                }

                break;
            case PointerPhase.Up:
                Release(e.Position, hit);
                break;
            default:
                break;
        }
    }

    private void Release(Vector2 position, SceneObject? hit)
    {
        var receiver = _pressReceiver;
        _pressReceiver = null;
        if (receiver is not null)
        {
            Deliver(receiver, Delivery.Release, new UiPointerEvent(position, _pressPosition, hit, IsInside(hit, receiver)));
        }
    }

    private void UpdateHover(SceneObject? hit, Vector2 position)
    {
        _nextHovered.Clear();
        for (var t = hit?.Transform; t is not null; t = t.Parent)
        {
            _nextHovered.Add(t.Object);
        }

        var old = _hovered;
        _hovered = _nextHovered;
        _nextHovered = old;

        var e = new UiPointerEvent(position, _pressPosition, hit, false);
        for (int i = 0; i < old.Count; i++)
        {
            if (!_hovered.Contains(old[i]))
            {
                Deliver(old[i], Delivery.Exit, e);
            }
        }

        for (int i = _hovered.Count - 1; i >= 0; i--)
        {
            if (!old.Contains(_hovered[i]))
            {
                Deliver(_hovered[i], Delivery.Enter, e);
            }
        }
    }

    private static SceneObject? FindReceiver(SceneObject? hit)
    {
        for (var t = hit?.Transform; t is not null; t = t.Parent)
        {
            var comps = t.Object.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c.IsActiveAndEnabled && (c is IPointerPressHandler || c is IPointerReleaseHandler))
                {
                    return t.Object;
                }
            }
        }

        return null;
    }

    private static bool IsInside(SceneObject? hit, SceneObject receiver) =>
        hit is not null && hit.Transform.IsChildOf(receiver.Transform);

    private void Deliver(SceneObject obj, Delivery kind, UiPointerEvent e)
    {
        if (obj.IsDestroyed || !obj.ActiveInHierarchy)
        {
            return;
        }

        var comps = obj.Components;
        int count = comps.Count;
        for (int i = 0; i < count && i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsActiveAndEnabled)
            {
                continue;
            }

            try
            {
                switch (kind)
                {
                    case Delivery.Press when c is IPointerPressHandler h:
                        h.OnPointerPressed(e);
                        break;
                    case Delivery.Release when c is IPointerReleaseHandler h:
                        h.OnPointerReleased(e);
                        break;
                    case Delivery.Enter when c is IPointerEnterHandler h:
                        h.OnPointerEntered(e);
                        break;
                    case Delivery.Exit when c is IPointerExitHandler h:
                        h.OnPointerExited(e);
                        break;
                    case Delivery.Drag when c is IPointerDragHandler h:
                        h.OnPointerDragged(e);
                        break;
                    default:
                        break;
                }
            }
            catch (Exception ex)
            {
                Scene.ReportFault(c, PhaseName(kind), ex);
            }
        }
    }

    private static string PhaseName(Delivery kind) => kind switch
    {
        Delivery.Press => "pointer press",
        Delivery.Release => "pointer release",
        Delivery.Enter => "pointer enter",
        Delivery.Exit => "pointer exit",
        _ => "pointer drag",
    };
}

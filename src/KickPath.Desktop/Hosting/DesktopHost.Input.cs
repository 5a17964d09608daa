using KickPath.Platform.Input;
using Raylib_cs;

namespace KickPath.Desktop.Hosting;

public sealed partial class DesktopHost
{
    // The left mouse button is the finger; a touch screen's first touch works the same. The first frame's pointer is a
    // jump from the corner, so it only sets where the pointer is.
    private void PostInput()
    {
        // A replay's finger is the tape: the mouse and the keys are left out so nothing but the tape steers the game.
        if (_replay is not null)
        {
            _replay.PostNext(Scene);
            return;
        }

        var input = Scene.Input;
        bool touching = Raylib.GetTouchPointCount() > 0;
        var position = touching ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
        bool down = touching || Raylib.IsMouseButtonDown(MouseButton.Left);
        bool pressed = !_pointerDown && down;
        bool released = _pointerDown && !down;
        if (_frames == 0)
        {
            _lastPointer = position;
        }

        if (pressed)
        {
            input.PostPointerDown(position);
            _recorder?.Posted(Scene, PointerPhase.Down, position);
        }
        else if (position != _lastPointer && _frames > 0)
        {
            input.PostPointerMove(position);
            _recorder?.Posted(Scene, PointerPhase.Move, position);
        }

        if (released)
        {
            input.PostPointerUp(position);
            _recorder?.Posted(Scene, PointerPhase.Up, position);
        }

        _pointerDown = down;
        _lastPointer = position;

        var keys = KeyMap.Pairs;
        for (int i = 0; i < keys.Count; i++)
        {
            var (rl, key) = keys[i];
            if (Raylib.IsKeyPressed(rl))
            {
                input.PostKeyDown(key);
            }

            if (Raylib.IsKeyReleased(rl))
            {
                input.PostKeyUp(key);
            }
        }
    }
}

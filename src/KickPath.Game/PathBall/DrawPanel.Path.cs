using System.Numerics;
using KickPath.Platform.Physics;
using KickPath.Platform.Rendering;
using KickPath.Platform.Scene;

namespace KickPath.Game.PathBall;

/// <summary>Turning a finished stroke into the drawn path and starting the kick.</summary>
public partial class DrawPanel
{
    /// <summary>Fewer movement samples than this are a tap, not a path.</summary>
    private const int MIN_SAMPLES = 2;

    /// <summary>A sample farther than this from the straight stroke, as a fraction of its length, is a bend.</summary>
    private const float BEND_THRESHOLD = 0.1f;

    /// <summary>How far the target ray looks, metres.</summary>
    private const float TARGET_RAY_LENGTH = 100f;

    /// <summary>Where a lift over nothing aims, metres along its ray.</summary>
    private const float TARGET_MISS_DISTANCE = 10f;

    /// <summary>How far above a terrain point the look for what stands on it starts, metres.</summary>
    private const float TOP_RAY_START = 5f;

    /// <summary>How far that look reaches down, metres.</summary>
    private const float TOP_RAY_LENGTH = 6f;

    /// <summary>Bend points float this many ball radii above what they lie on.</summary>
    private const float BEND_LIFT = 2.2f;

    /// <summary>
    /// Ends the stroke. With <paramref name="sendCommand"/> it builds the drawn path and starts the kick, after which the
    /// panel refuses input until it is reactivated; a stroke of fewer than two movement samples gives no kick and sends
    /// the kicker back instead. Without it only the stroke's touch ends (samples and stage stay).
    /// </summary>
    public void StopDrawing(bool sendCommand)
    {
        _screenTouched = false;
        _lastPositionIndex = 0;
        if (!sendCommand)
        {
            return;
        }

        var camera = Camera.FindMain(Scene);
        if (touchPositions.Count < MIN_SAMPLES || camera is null)
        {
            if (camera is null)
            {
                Scene.Log.Warning("DrawPanel: no main camera to cast the drawn path from; the stroke is dropped");
            }

            ResetData();
            if (_gameManager.IsAlive() && _gameManager!.PlayerController.IsAlive())
            {
                _gameManager.PlayerController!.ReturnToPosition();
            }

            return;
        }

        var path = BuildPath(camera);
        if (_gameManager.IsAlive())
        {
            _gameManager!.StartKick(path);
        }

        ResetData();
        _activityStopped = true;
    }

    private Vector3[] BuildPath(Camera camera)
    {
        int samples = touchPositions.Count;
        var start = new Vector3(_startPos.X, _startPos.Y, 0f);
        var chord = new Vector3(_endPos.X - _startPos.X, _endPos.Y - _startPos.Y, 0f);
        float chordLength = chord.Length();
        var chordDir = chordLength > 0f ? chord / chordLength : Vector3.Zero;

        int bends = 0;
        for (int i = 0; i < samples; i++)
        {
            if (IsBend(touchPositions[i], start, chordDir, chordLength))
            {
                bends++;
            }
        }

        var path = new Vector3[bends + 2];
        var ball = _gameManager.IsAlive() && _gameManager!.ball.IsAlive() ? _gameManager.ball : null;
        var b = ball is not null ? ball.Transform.Position : Vector3.Zero;
        float ballHeight = ball?.height ?? 0f;
        path[0] = b;

        var physics = Scene.Physics;
        var targetRay = camera.ScreenPointToRay(_endPos);
        var targetHit = physics.Raycast(targetRay, TARGET_RAY_LENGTH, _lineSupportLayermask);
        Vector3 target;
        if (targetHit.Hit)
        {
            target = targetHit.Point;
            if (_gameManager.IsAlive() && _gameManager!.EffectsMaster.IsAlive())
            {
                _gameManager.EffectsMaster!.TargetLockedEffect(target);
            }
        }
        else
        {
            target = targetRay.Origin + (targetRay.Direction * TARGET_MISS_DISTANCE);
        }

        path[bends + 1] = target;

        // Depths along the view through the screen centre: bend points step from the ball's depth toward the target's.
        var centre = camera.ScreenPointToRay(new Vector2(Scene.Screen.Width * 0.5f, Scene.Screen.Height / 2));
        float depthB = MathF.Abs(Vector3.Dot(b - centre.Origin, centre.Direction));
        float depthT = MathF.Abs(Vector3.Dot(target - centre.Origin, centre.Direction));

        int j = 0;
        for (int i = 0; i < samples && j < bends; i++)
        {
            var s = touchPositions[i];
            if (!IsBend(s, start, chordDir, chordLength))
            {
                continue;
            }

            j++;
            float maxD = depthB + ((depthT - depthB) * j / (samples + 2));
            var ray = camera.ScreenPointToRay(new Vector2(s.X, s.Y));
            var ground = physics.Raycast(ray, maxD, _terrainLayermask);
            if (ground.Hit)
            {
                // Whatever stands on the terrain within reach above the point carries the bend point on its top.
                var top = physics.Raycast(ground.Point + (Vector3.UnitY * TOP_RAY_START), -Vector3.UnitY, TOP_RAY_LENGTH,
                    PhysicsWorld.DefaultRaycastLayers);
                var under = top.Hit ? top.Point : ground.Point;
                path[j] = under + (Vector3.UnitY * (BEND_LIFT * ballHeight));
            }
            else
            {
                path[j] = ray.Origin + (ray.Direction * maxD);
            }
        }

        return path;
    }

    /// <summary>The sample lies more than a tenth of the chord's length away from the straight stroke.</summary>
    private static bool IsBend(Vector3 sample, Vector3 start, Vector3 chordDir, float chordLength)
    {
        var r = sample - start;
        var e = r - (Vector3.Dot(r, chordDir) * chordDir);
        return e.Length() / chordLength > BEND_THRESHOLD;
    }
}

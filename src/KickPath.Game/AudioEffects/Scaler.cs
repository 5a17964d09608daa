using System.Numerics;
using KickPath.Platform.Mathematics;
using KickPath.Platform.Scene;

namespace KickPath.Game.AudioEffects;

/// <summary>Makes its object pulse in size: from 1 up to 1 + <c>_scaleAdd</c> and back, one full cycle every two
/// <c>_speed</c> seconds, in step with the game clock.</summary>
public class Scaler : Component
{
    /// <summary>Seconds per half cycle; 0 stops the pulse.</summary>
    private float _speed = 1f;

    /// <summary>Growth at the top of the pulse, as a share of the size.</summary>
    private float _scaleAdd = 0.15f;

    /// <summary>Runs every frame: sets the pulse's size.</summary>
    protected override void OnFrame()
    {
        if (_speed == 0f || !float.IsFinite(_speed))
        {
            return;
        }

        float p = StepMath.PingPong(Scene.Clock.Time / _speed, 1f);
        Transform.LocalScale = new Vector3(1f + (_scaleAdd * p));
    }
}

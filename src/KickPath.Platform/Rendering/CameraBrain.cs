using System.Numerics;
using KickPath.Platform.Scene;

namespace KickPath.Platform.Rendering;

/// <summary>
/// Sits on the real camera's object and lets the live <see cref="VirtualCamera"/> place it: position, rotation and
/// field of view. When the live one changes, it blends from where the camera is to the new one over
/// <see cref="BlendTime"/> seconds of game time, easing in and out. With no virtual camera enabled it leaves the camera
/// alone (code may move it). The very first live camera is cut to, not blended to.
/// </summary>
public class CameraBrain : Component
{
    private float _blendTime = 0.5f;
    private VirtualCamera? _live;
    private bool _hadLive;
    private bool _cutNext;
    private float _blendElapsed;
    private float _blendLength;
    private Vector3 _fromPosition;
    private Quaternion _fromRotation;
    private float _fromFieldOfView;

    /// <summary>Seconds a switch between virtual cameras takes; 0 cuts.</summary>
    public float BlendTime
    {
        get => _blendTime;
        set
        {
            if (float.IsFinite(value) && value >= 0f)
            {
                _blendTime = value;
            }
        }
    }

    /// <summary>The virtual camera placing the camera now, or none.</summary>
    public VirtualCamera? LiveCamera => _live;

    /// <summary>True while a switch is being blended.</summary>
    public bool IsBlending => _blendLength > 0f && _blendElapsed < _blendLength;

    /// <summary>Makes the next switch (or the blend under way) a cut.</summary>
    public void CutToNext()
    {
        _cutNext = true;
        _blendLength = 0f;
    }

    /// <summary>Eases 0..1 in and out (smoothstep).</summary>
    public static float Ease(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - (2f * t));
    }

    /// <summary>Runs when the brain becomes enabled: it joins the rig.</summary>
    protected internal override void OnEnabled() => CameraRig.Of(Scene).Register(this);

    /// <summary>Runs when it stops taking part: it leaves the rig and forgets the blend.</summary>
    protected internal override void OnDisabled()
    {
        CameraRig.Of(Scene).Unregister(this);
        _live = null;
        _blendLength = 0f;
    }

    internal void Drive(VirtualCamera? live, float deltaTime)
    {
        if (live is null || live.IsDestroyed)
        {
            _live = null;
            _blendLength = 0f;
            return;
        }

        var camera = Owner.Get<Camera>();
        if (live != _live)
        {
            bool cut = !_hadLive || _cutNext || _blendTime <= 0f;
            _live = live;
            _hadLive = true;
            _cutNext = false;
            _blendElapsed = 0f;
            _blendLength = cut ? 0f : _blendTime;
            _fromPosition = Transform.Position;
            _fromRotation = Transform.Rotation;
            _fromFieldOfView = camera?.FieldOfView ?? live.FieldOfView;
        }
        else if (_blendLength > 0f)
        {
            _blendElapsed += MathF.Max(0f, deltaTime);
        }

        var target = live.Transform;
        if (IsBlending)
        {
            float k = Ease(_blendElapsed / _blendLength);
            Transform.Position = Vector3.Lerp(_fromPosition, target.Position, k);
            Transform.Rotation = Quaternion.Normalize(Quaternion.Slerp(_fromRotation, target.Rotation, k));
            if (camera is not null)
            {
                camera.FieldOfView = _fromFieldOfView + ((live.FieldOfView - _fromFieldOfView) * k);
            }

            return;
        }

        _blendLength = 0f;
        Transform.Position = target.Position;
        Transform.Rotation = target.Rotation;
        if (camera is not null)
        {
            camera.FieldOfView = live.FieldOfView;
        }
    }
}

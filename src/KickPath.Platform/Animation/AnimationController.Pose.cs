/*
 * Computes the animated values of each pass and writes them to transforms, skinned meshes and UI
 * groups. EnsureBound gives each distinct target a channel number, which indexes all the arrays
 * here; Advance calls it before ApplyPose. ApplyPose lets Sample fill _layerPose for one layer at
 * a time, merges that into _pose, and calls Write once all layers are done. Entries are marked
 * valid by stamps, so the arrays need no clearing between passes or layers.
 */
using System.Numerics;
using KickPath.Platform.Rendering;
using KickPath.Platform.Scene;
using KickPath.Platform.UI;

namespace KickPath.Platform.Animation;

/// <summary>
/// The pose: each clip curve is bound once to the value it drives under this object, then every pass samples the
/// layers' states (cross-fading where a transition runs, later layers over earlier ones by weight) and writes the
/// values. A value no current clip animates keeps what it had.
/// </summary>
public sealed partial class AnimationController
{
    private PoseChannel[] _channels = [];

    // Per layer, per state, per curve of its clip: the channel it drives, or -1.
    private int[][][] _curveChannels = [];
    /// <summary>
    /// Result of the layers merged so far; an entry counts only where _poseStamp equals this pass's
    /// stamp.
    /// </summary>
    private Vector4[] _pose = [];
    /// <summary>
    /// Values of the layer in hand; an entry counts only where _fromStamp or _toStamp equals that
    /// layer's stamp.
    /// </summary>
    private Vector4[] _layerPose = [];
    private int[] _poseStamp = [];
    private int[] _fromStamp = [];
    private int[] _toStamp = [];
    private int _stamp;
    /// <summary>
    /// Rises for each layer sampled, not each pass, so a value left by layer 0 is not taken for one
    /// of layer 1. Both counters are raised before use, so the zeros in fresh arrays mean unset.
    /// </summary>
    private int _layerStamp;
    private bool _bound;

    /// <summary>
    /// Binds the clips' paths again (objects were added, swapped or renamed under this one since the first pass).
    /// </summary>
    public void Rebind() => _bound = false;

    /// <summary>
    /// Binds the clips' paths to the objects under this one now, with a warning line for each path that names nothing;
    /// the content checker asks this of copies that never play.
    /// </summary>
    public void BindNow()
    {
        // Binding needs only the graph, so this does not go through EnsureBuilt and makes no hooks
        // or parameter values.
        if (_graph is not null)
        {
            EnsureBound();
        }
    }

    private void EnsureBound()
    {
        if (_bound)
        {
            return;
        }

        _bound = true;
        var channels = new List<PoseChannel>();
        // Finds the channel of a target already seen, so two states that both rotate "Leg" share
        // one channel; cross-fades and layers can only mix values that share a channel.
        var index = new Dictionary<(Transform, CurveProperty, int, string?), int>();
        var layers = _graph!.Layers;
        _curveChannels = new int[layers.Count][][];
        for (int l = 0; l < layers.Count; l++)
        {
            var states = layers[l].States;
            _curveChannels[l] = new int[states.Count][];
            for (int s = 0; s < states.Count; s++)
            {
                // A state without a clip gets an empty map, which keeps the state indexes aligned
                // with the graph.
                var curves = states[s].Clip?.Curves ?? [];
                var map = new int[curves.Count];
                for (int c = 0; c < curves.Count; c++)
                {
                    map[c] = Bind(curves[c], states[s], channels, index);
                }

                _curveChannels[l][s] = map;
            }
        }

        _channels = [.. channels];
        int n = _channels.Length;
        // All arrays are replaced together at the new channel count; a binding that changes only
        // some of them would leave indexes out of range.
        _pose = new Vector4[n];
        _layerPose = new Vector4[n];
        _poseStamp = new int[n];
        _fromStamp = new int[n];
        _toStamp = new int[n];
        _stamp = 0;
    }

    /// <summary>
    /// Returns the curve's channel, adding one if the target is new, or -1 after a warning. Sample
    /// skips -1, so the clip's other curves still play.
    /// </summary>
    private int Bind(ClipCurve curve, GraphState state, List<PoseChannel> channels, Dictionary<(Transform, CurveProperty, int, string?), int> index)
    {
        var target = curve.Path.Length == 0 ? Owner : Owner.FindByPath(curve.Path);
        if (target is null)
        {
            Warn($"path:{curve.Path}", $"{Describe()}: state '{state.Name}' animates '{curve.Path}', which is not there");
            return -1;
        }

        SkinnedMeshRenderer? renderer = null;
        UiGroup? group = null;
        if (curve.Property == CurveProperty.BlendShape)
        {
            // Found once here, and a curve without its component gets no channel; that is why
            // Current and Write can use Renderer and Group without a null check.
            renderer = target.Get<SkinnedMeshRenderer>();
            if (renderer is null)
            {
                Warn($"shape:{curve.Path}", $"{Describe()}: state '{state.Name}' animates blend shapes of '{curve.Path}', which has no skinned mesh renderer");
                return -1;
            }
        }
        else if (curve.Property == CurveProperty.Alpha)
        {
            group = target.Get<UiGroup>();
            if (group is null)
            {
                Warn($"alpha:{curve.Path}", $"{Describe()}: state '{state.Name}' animates the alpha of '{curve.Path}', which has no UI group");
                return -1;
            }
        }

        bool isShape = curve.Property == CurveProperty.BlendShape;
        // Index and name are part of the key only for blend shapes; a "shape" entry on a rotation
        // curve therefore cannot split one target into two channels.
        var key = (target.Transform, curve.Property, isShape ? curve.BlendShapeIndex : 0, isShape ? curve.BlendShapeName : null);
        if (!index.TryGetValue(key, out int channel))
        {
            channel = channels.Count;
            channels.Add(new PoseChannel(curve.Property, target.Transform, renderer, curve.BlendShapeIndex, curve.BlendShapeName, group));
            index[key] = channel;
        }

        return channel;
    }

    private void ApplyPose()
    {
        if (_channels.Length == 0)
        {
            return;
        }

        int frame = ++_stamp;
        var layers = _graph!.Layers;
        for (int l = 0; l < _layers.Length; l++)
        {
            // Layer 0 is the base and plays at full weight whatever weight the graph gives it.
            float weight = l == 0 ? 1f : layers[l].Weight;
            if (weight <= 0f)
            {
                continue;
            }

            var p = _layers[l];
            var states = layers[l].States;
            // Share of the incoming state; 1 outside a fade, which makes Sample take its values
            // unblended.
            float fade = p.Fading ? p.FadeWeight : 1f;
            int layerStamp = ++_layerStamp;
            // The state fading out goes first, because the second Sample call blends from the
            // values this one leaves in _layerPose.
            if (p.Fading)
            {
                Sample(states[p.FadeFrom], _curveChannels[l][p.FadeFrom], p.FadeFromTime, _fromStamp, layerStamp, fade, from: true);
            }

            Sample(states[p.State], _curveChannels[l][p.State], p.Time, _toStamp, layerStamp, fade, from: false);
            for (int ch = 0; ch < _channels.Length; ch++)
            {
                bool to = _toStamp[ch] == layerStamp;
                bool from = _fromStamp[ch] == layerStamp;
                if (!to && !from)
                {
                    continue;
                }

                var property = _channels[ch].Property;
                var value = _layerPose[ch];
                if (from && !to)
                {
                    // Only the state fading out animates it: ease it toward where it stands.
                    value = PoseMath.Blend(property, value, Current(ch), fade);
                }

                // At full weight the layer replaces what lies below. Otherwise it is mixed over
                // the result of lower layers, or over the object's present value if none of them
                // touched this channel: weight 0.25 moves a quarter of the way from there to this
                // layer's value.
                if (weight < 1f)
                {
                    var below = _poseStamp[ch] == frame ? _pose[ch] : Current(ch);
                    value = PoseMath.Blend(property, below, value, weight);
                }

                _pose[ch] = value;
                _poseStamp[ch] = frame;
            }
        }

        // Writing waits until all layers are merged, so Current returns the values from before
        // this step throughout the blending and not a half-made pose.
        for (int ch = 0; ch < _channels.Length; ch++)
        {
            if (_poseStamp[ch] == frame)
            {
                Write(ch, _pose[ch]);
            }
        }
    }

    /// <summary>
    /// Evaluates a state's curves at a normalised time, leaves the values in _layerPose and marks
    /// them in the given stamp array. A state without a clip marks nothing, so its channels count
    /// as not animated.
    /// </summary>
    private void Sample(GraphState state, int[] map, double time, int[] stamps, int layerStamp, float fade, bool from)
    {
        var clip = state.Clip;
        if (clip is null)
        {
            return;
        }

        // A looping state wraps and any other holds its end: in a 2 s clip, time 2.25 samples at
        // 0.5 s when looping and at 2 s when not.
        double fraction = state.Loop ? time - Math.Floor(time) : Math.Min(time, 1.0);
        float at = (float)(fraction * clip.TimingLength);
        var curves = clip.Curves;
        for (int c = 0; c < curves.Count; c++)
        {
            int ch = map[c];
            if (ch < 0)
            {
                continue;
            }

            var value = curves[c].Evaluate(at);
            if (!from && fade < 1f)
            {
                // The fade starts from the outgoing state's value, or from where the object stands
                // when that state does not animate this channel.
                var start = _fromStamp[ch] == layerStamp ? _layerPose[ch] : Current(ch);
                value = PoseMath.Blend(curves[c].Property, start, value, fade);
            }

            _layerPose[ch] = value;
            stamps[ch] = layerStamp;
        }
    }

    /// <summary>
    /// Reads the live value in the layout that curve values use, so the two can be blended
    /// directly.
    /// </summary>
    private Vector4 Current(int ch)
    {
        var c = _channels[ch];
        switch (c.Property)
        {
            case CurveProperty.Position:
                return new Vector4(c.Target.LocalPosition, 0f);
            case CurveProperty.Rotation:
                var q = c.Target.LocalRotation;
                return new Vector4(q.X, q.Y, q.Z, q.W);
            case CurveProperty.Scale:
                return new Vector4(c.Target.LocalScale, 0f);
            case CurveProperty.BlendShape:
                return new Vector4(c.Renderer!.GetBlendShapeWeight(ShapeIndexOf(c)), 0f, 0f, 0f);
            // Alpha is the only property left here, and Bind gives such a channel its group.
            default:
                return new Vector4(c.Group!.Alpha, 0f, 0f, 0f);
        }
    }

    /// <summary>
    /// Mirrors Current case by case; a new property needs a branch in both, or it would fall into
    /// the alpha case.
    /// </summary>
    private void Write(int ch, Vector4 v)
    {
        var c = _channels[ch];
        switch (c.Property)
        {
            case CurveProperty.Position:
                c.Target.LocalPosition = new Vector3(v.X, v.Y, v.Z);
                break;
            case CurveProperty.Rotation:
                c.Target.LocalRotation = new Quaternion(v.X, v.Y, v.Z, v.W);
                break;
            case CurveProperty.Scale:
                c.Target.LocalScale = new Vector3(v.X, v.Y, v.Z);
                break;
            case CurveProperty.BlendShape:
                c.Renderer!.SetBlendShapeWeight(ShapeIndexOf(c), v.X);
                break;
            default:
                c.Group!.Alpha = v.X;
                break;
        }
    }

    // Looked up on every use: a combined mesh may arrive after binding, and a name lookup allocates nothing.
    private static int ShapeIndexOf(in PoseChannel c) =>
        c.ShapeName is null ? c.ShapeIndex : c.Renderer!.BlendShapeIndex(c.ShapeName);
}

/*
 * Turns the animations of a loaded glTF file into clips whose curves address nodes by path and
 * hold their keys as four-component vectors. ReadClip walks the channels of one animation and
 * hands translation, rotation and scale to Curve, and blend-shape weights to AddWeightCurves. Both
 * pass their key times through CheckTimes, and Curve falls back on SampleCubic when a cubic curve
 * has tangents that are not flat. It reads the node map that the rest of Builder fills, so the
 * node tree has to be complete before a clip is read. A bad channel throws ModelException, which
 * stops the whole model.
 */
using System.Numerics;
using KickPath.Platform.Animation;
using SharpGLTF.Schema2;
using GltfAnimation = SharpGLTF.Schema2.Animation;

namespace KickPath.Platform.Rendering.Models;

/// <summary>Animation clips: one curve per channel, keyed in the game's axes.</summary>
internal static partial class GltfModelReader
{
    // Cubic curves whose tangents are not all flat are sampled this often into even steps.
    private const float CUBIC_SAMPLE_RATE = 30f;

    private sealed partial class Builder
    {
        /// <summary>
        /// Runs once the whole tree is linked, since node.Path is built by walking up the parents
        /// and would come out short for a node not yet attached.
        /// </summary>
        private AnimationClip ReadClip(GltfAnimation a)
        {
            string name = string.IsNullOrEmpty(a.Name) ? $"Clip{a.LogicalIndex}" : a.Name;
            var curves = new List<ClipCurve>();
            int index = 0;
            foreach (var channel in a.Channels)
            {
                // The index moves on as the place is formed, so an error names the channel by its
                // position in the file even though the channel is rejected below.
                string place = $"$.animations[{a.LogicalIndex}].channels[{index++}]";
                var target = channel.TargetNode;
                if (target is null || !_nodes.TryGetValue(target, out var node))
                {
                    throw new ModelException(place, $"clip '{name}' animates a node outside the scene");
                }

                string path = node.Path;
                switch (channel.TargetNodePath)
                {
                    case PropertyPath.translation:
                        // The converter is applied to cubic tangents as well as to values. That
                        // works because mirroring only changes signs; a converter that added an
                        // offset would spoil the tangents.
                        curves.Add(Curve(place, name, path, CurveProperty.Position, channel.GetTranslationSampler(), v => new Vector4(GltfAxes.Mirror(v), 0f)));
                        break;
                    case PropertyPath.rotation:
                        curves.Add(Curve(place, name, path, CurveProperty.Rotation, channel.GetRotationSampler(), q =>
                        {
                            var m = GltfAxes.Mirror(q);
                            return new Vector4(m.X, m.Y, m.Z, m.W);
                        }));
                        break;
                    case PropertyPath.scale:
                        // Scale is not mirrored: flipping x on both sides of a diagonal scale
                        // matrix leaves it as it was.
                        curves.Add(Curve(place, name, path, CurveProperty.Scale, channel.GetScaleSampler(), v => new Vector4(v, 0f)));
                        break;
                    case PropertyPath.weights:
                        AddWeightCurves(place, name, path, channel.GetMorphSampler(), curves);
                        break;
                    default:
                        throw new ModelException(place, $"clip '{name}' animates {channel.TargetNodePath}, which the game does not play");
                }
            }

            return new AnimationClip(name, a.Duration, curves);
        }

        /// <summary>
        /// Builds one curve from a sampler, with convert packing a key into a Vector4 in the game's
        /// axes. Step and linear keys are kept as they are; cubic keys become either a smooth curve
        /// or a denser linear one.
        /// </summary>
        private static ClipCurve Curve<T>(string place, string clip, string path, CurveProperty property, IAnimationSampler<T> sampler, Func<T, Vector4> convert)
        {
            float[] times;
            Vector4[] values;
            var interpolation = CurveInterpolation.Linear;
            if (sampler.InterpolationMode == AnimationInterpolationMode.CUBICSPLINE)
            {
                var keys = sampler.GetCubicKeys().Select(k => (k.Item1, In: convert(k.Item2.Item1), Value: convert(k.Item2.Item2), Out: convert(k.Item2.Item3))).ToArray();
                // Checked before the keys are used, because SampleCubic reads keys[0] and needs
                // time to rise from key to key.
                CheckTimes(place, clip, [.. keys.Select(k => k.Item1)]);
                // Mirroring can turn a 0 into -0, which still compares equal to zero, so flat
                // tangents are recognised after conversion too.
                if (keys.All(k => k.In == Vector4.Zero && k.Out == Vector4.Zero))
                {
                    // Flat tangents ease out of each key and into the next: the game's smooth curve exactly.
                    times = [.. keys.Select(k => k.Item1)];
                    values = [.. keys.Select(k => k.Value)];
                    interpolation = CurveInterpolation.Smooth;
                }
                else
                {
                    (times, values) = SampleCubic(keys, property == CurveProperty.Rotation);
                }
            }
            else
            {
                var keys = sampler.GetLinearKeys().ToArray();
                times = [.. keys.Select(k => k.Item1)];
                values = [.. keys.Select(k => convert(k.Item2))];
                CheckTimes(place, clip, times);
                if (sampler.InterpolationMode == AnimationInterpolationMode.STEP)
                {
                    interpolation = CurveInterpolation.Step;
                }
            }

            return new ClipCurve(path, property, interpolation, times, values);
        }

        /// <summary>
        /// Splits one weights channel, where a key holds the weights of several shapes, into a
        /// curve per shape, with the shape's index as the last argument.
        /// </summary>
        private static void AddWeightCurves(string place, string clip, string path, IAnimationSampler<float[]> sampler, List<ClipCurve> curves)
        {
            if (sampler.InterpolationMode == AnimationInterpolationMode.CUBICSPLINE)
            {
                throw new ModelException(place, $"clip '{clip}' eases blend-shape weights on a cubic curve; key them step or linear");
            }

            var keys = sampler.GetLinearKeys().ToArray();
            float[] times = [.. keys.Select(k => k.Item1)];
            CheckTimes(place, clip, times);
            // Taking the shortest key keeps Item2[s] in range for all keys; shapes that some key
            // leaves out get no curve.
            int shapes = keys.Length == 0 ? 0 : keys.Min(k => k.Item2.Length);
            var interpolation = sampler.InterpolationMode == AnimationInterpolationMode.STEP ? CurveInterpolation.Step : CurveInterpolation.Linear;
            for (int s = 0; s < shapes; s++)
            {
                // Weights run to 1 in glTF and to 100 here, matching the frame weight that AddMesh
                // gives each shape: 0.25 becomes 25.
                Vector4[] values = [.. keys.Select(k => new Vector4(k.Item2[s] * 100f, 0f, 0f, 0f))];
                curves.Add(new ClipCurve(path, CurveProperty.BlendShape, interpolation, times, values, s));
            }
        }

        /// <summary>
        /// Requires at least one key and finite, non-negative, strictly rising times. The first key
        /// may come later than 0: 0.5, 1 passes, while 0, 0.5, 0.5 fails at key 2.
        /// </summary>
        private static void CheckTimes(string place, string clip, float[] times)
        {
            if (times.Length == 0)
            {
                throw new ModelException(place, $"clip '{clip}' has a channel without keys");
            }

            for (int i = 0; i < times.Length; i++)
            {
                if (!float.IsFinite(times[i]) || times[i] < 0f || (i > 0 && !(times[i] > times[i - 1])))
                {
                    throw new ModelException(place, $"clip '{clip}' has key times that do not rise from 0 ({times[i]} s at key {i})");
                }
            }
        }

        /// <summary>A cubic Hermite curve sampled into even linear steps (rotations renormalised).</summary>
        private static (float[] Times, Vector4[] Values) SampleCubic((float Time, Vector4 In, Vector4 Value, Vector4 Out)[] keys, bool rotation)
        {
            var times = new List<float> { keys[0].Time };
            var values = new List<Vector4> { keys[0].Value };
            for (int k = 0; k + 1 < keys.Length; k++)
            {
                var (t0, _, v0, out0) = keys[k];
                var (t1, in1, v1, _) = keys[k + 1];
                float span = t1 - t0;
                // Rounding up keeps a step no longer than about 1/30 s, and both keys stay on the
                // grid: a span of 0.25 s gives 7.5, so 8 steps of 0.03125 s.
                int steps = Math.Max(1, (int)MathF.Ceiling(span * CUBIC_SAMPLE_RATE));
                // Starts at 1 because the point at u = 0 is already in the lists, as the first key
                // or as the end of the previous span.
                for (int s = 1; s <= steps; s++)
                {
                    float u = (float)s / steps;
                    float u2 = u * u;
                    float u3 = u2 * u;
                    // Tangents are in units per second, so they are multiplied by the span to fit
                    // u's 0 to 1 range. At u = 0.5 the four factors are 0.5, 0.125, 0.5 and
                    // -0.125; at u = 1 only v1 is left, so the key's own value is met.
                    var v = (((2f * u3) - (3f * u2) + 1f) * v0) + ((u3 - (2f * u2) + u) * span * out0) +
                        (((-2f * u3) + (3f * u2)) * v1) + ((u3 - u2) * span * in1);
                    // Blending quaternions component by component drifts off unit length. A result
                    // close to zero has no usable direction and is left alone rather than divided
                    // by its tiny length.
                    if (rotation && v.LengthSquared() > 1e-12f)
                    {
                        v = Vector4.Normalize(v);
                    }

                    times.Add(t0 + (u * span));
                    values.Add(v);
                }
            }

            return ([.. times], [.. values]);
        }
    }
}

using KickPath.Platform.Diagnostics;

namespace KickPath.Platform.Animation;

/// <summary>Playing states: by name, by transitions, and the pass that moves time on and calls hooks and events.</summary>
public sealed partial class AnimationController
{
    // More enter and exit calls than this in one pass means hooks play each other in a circle.
    private const int MaxHookCallsPerPass = 64;

    // A long frame over a very short looping clip fires its events for at most this many passes.
    private const int MaxEventPassesPerFrame = 8;

    private readonly List<HookCall> _calls = new(16);
    private LayerPlayback[] _layers = [];
    private AnimationStateHook[][][] _hooks = [];

    /// <summary>
    /// Plays the state called <paramref name="state"/> on layer 0 at once, without a blend, from its start. A state
    /// that is already playing continues. An unknown name is warned about once and changes nothing.
    /// </summary>
    public void Play(string state) => Play(state, 0);

    /// <summary>Plays a state on a layer at once; a state already playing there continues.</summary>
    public void Play(string state, int layer)
    {
        int index = StateIndex(state, layer);
        if (index < 0 || _layers[layer].State == index)
        {
            return;
        }

        StartState(layer, index, 0f, 0.0);
    }

    /// <summary>
    /// Plays a state on a layer from <paramref name="normalisedTime"/> (0 = start, 0.5 = half way), even when it is
    /// the one playing: a fresh pass through it, with its exit and enter calls.
    /// </summary>
    public void PlayFrom(string state, int layer, float normalisedTime)
    {
        int index = StateIndex(state, layer);
        if (index < 0)
        {
            return;
        }

        StartState(layer, index, 0f, float.IsFinite(normalisedTime) ? Math.Max(0f, normalisedTime) : 0f);
    }

    /// <summary>Where the state of <paramref name="layer"/> stands; <see cref="AnimationStateInfo.None"/> without one.</summary>
    public AnimationStateInfo GetStateInfo(int layer = 0)
    {
        if (!EnsureBuilt() || (uint)layer >= (uint)_layers.Length)
        {
            return AnimationStateInfo.None;
        }

        return InfoOf(layer, _layers[layer].State, _layers[layer].Time);
    }

    /// <summary>The current state's name on a layer ("" without one).</summary>
    public string CurrentStateName(int layer = 0) => GetStateInfo(layer).Name;

    /// <summary>True when the state called <paramref name="state"/> is the current one of the layer.</summary>
    public bool IsPlaying(string state, int layer = 0) => GetStateInfo(layer).IsName(state);

    /// <summary>The current state's normalised time on a layer; past 1 once a non-looping state has finished.</summary>
    public float NormalisedTime(int layer = 0) => GetStateInfo(layer).NormalisedTime;

    /// <summary>The current state's length in seconds at its current speed.</summary>
    public float StateLength(int layer = 0) => GetStateInfo(layer).Length;

    /// <summary>True while a layer cross-fades from one state into another.</summary>
    public bool IsInTransition(int layer = 0) => EnsureBuilt() && (uint)layer < (uint)_layers.Length && _layers[layer].Fading;

    /// <summary>One animation pass: called by the scene's animation system each frame while enabled.</summary>
    internal void Advance(float deltaTime)
    {
        if (!EnsureBuilt())
        {
            return;
        }

        EnsureBound();
        RunHookCalls();
        var layers = _graph!.Layers;
        for (int l = 0; l < _layers.Length; l++)
        {
            AdvanceLayer(l, layers[l], deltaTime);
        }

        RunHookCalls();
        for (int l = 0; l < _layers.Length; l++)
        {
            UpdateHooks(l);
            RunHookCalls();
        }

        ApplyPose();
    }

    private void AdvanceLayer(int l, GraphLayer layer, float dt)
    {
        ref var p = ref _layers[l];
        var state = layer.States[p.State];
        double previous = p.Time;
        p.Time += dt * EffectiveSpeed(state) / state.BaseLength;
        if (p.Fading)
        {
            var from = layer.States[p.FadeFrom];
            p.FadeFromTime += dt * EffectiveSpeed(from) / from.BaseLength;
            p.FadeElapsed += dt;
            if (p.FadeElapsed >= p.FadeDuration)
            {
                p.FadeFrom = -1;
            }
        }

        int serial = p.Serial;
        FireEvents(l, state, previous, p.Time, serial);
        if (_layers[l].Serial == serial)
        {
            TakeTransition(l, state, previous, _layers[l].Time);
        }
    }

    private void TakeTransition(int l, GraphState state, double previous, double now)
    {
        var transitions = state.Transitions;
        for (int i = 0; i < transitions.Count; i++)
        {
            var t = transitions[i];
            if (t.HasExitTime && !PassedExitTime(state.Loop, t.ExitTime, previous, now))
            {
                continue;
            }

            bool all = true;
            for (int c = 0; c < t.Conditions.Count && all; c++)
            {
                all = Holds(t.Conditions[c]);
            }

            if (all)
            {
                StartState(l, t.Target, t.Duration, 0.0);
                return;
            }
        }
    }

    /// <summary>A non-looping state stays past its exit time once there; a looping one passes it once per loop.</summary>
    private static bool PassedExitTime(bool loop, float exitTime, double previous, double now) =>
        loop ? Math.Floor(previous - exitTime) < Math.Floor(now - exitTime) : now >= exitTime;

    private void StartState(int l, int target, float fade, double time)
    {
        ref var p = ref _layers[l];
        _calls.Add(new HookCall(false, l, p.State, InfoOf(l, p.State, p.Time)));
        if (fade > 0f)
        {
            p.FadeFrom = p.State;
            p.FadeFromTime = p.Time;
            p.FadeElapsed = 0f;
            p.FadeDuration = fade;
        }
        else
        {
            p.FadeFrom = -1;
        }

        p.State = target;
        p.Time = time;
        p.Serial++;
        _calls.Add(new HookCall(true, l, target, InfoOf(l, target, time)));
    }

    private int StateIndex(string state, int layer)
    {
        if (!EnsureBuilt())
        {
            return -1;
        }

        if ((uint)layer >= (uint)_layers.Length)
        {
            Warn($"layer:{layer}", $"{Describe()} has no layer {layer}");
            return -1;
        }

        int index = _graph!.Layers[layer].IndexOf(state);
        if (index < 0)
        {
            Warn($"state:{layer}:{state}", $"{Describe()} has no state '{state}' on layer {layer}");
        }

        return index;
    }

    private float EffectiveSpeed(GraphState state)
    {
        float speed = state.Speed * _speed;
        if (state.SpeedParameter >= 0)
        {
            speed *= _values[state.SpeedParameter];
        }

        return speed > 0f && float.IsFinite(speed) ? speed : 0f;
    }

    private AnimationStateInfo InfoOf(int l, int stateIndex, double time)
    {
        var state = _graph!.Layers[l].States[stateIndex];
        float speed = EffectiveSpeed(state);
        float length = speed > 0f ? state.BaseLength / speed : state.BaseLength;
        return new AnimationStateInfo(state.Name, (float)time, length, speed, state.Loop);
    }

    private void BuildLayers()
    {
        var layers = _graph!.Layers;
        _layers = new LayerPlayback[layers.Count];
        for (int l = 0; l < layers.Count; l++)
        {
            _layers[l] = new LayerPlayback { State = layers[l].DefaultState, FadeFrom = -1 };
        }
    }

    private void BuildHooks()
    {
        _calls.Clear();
        var layers = _graph!.Layers;
        _hooks = new AnimationStateHook[layers.Count][][];
        for (int l = 0; l < layers.Count; l++)
        {
            var states = layers[l].States;
            _hooks[l] = new AnimationStateHook[states.Count][];
            for (int s = 0; s < states.Count; s++)
            {
                var recipes = states[s].Hooks;
                var made = new List<AnimationStateHook>(recipes.Length);
                foreach (var recipe in recipes)
                {
                    try
                    {
                        made.Add(recipe.Create());
                    }
                    catch (Exception ex)
                    {
                        // A hook whose making fails is left out; the state and its other hooks still play.
                        Scene.ReportFault(this, $"making state hook {recipe.Type.Name}", ex);
                    }
                }

                _hooks[l][s] = [.. made];
            }
        }

        foreach (var layer in _hooks)
        {
            foreach (var state in layer)
            {
                foreach (var hook in state)
                {
                    Call(hook, static (h, c) => h.OnCreated(c));
                }
            }
        }

        // Every layer starts by entering its default state.
        for (int l = 0; l < _layers.Length; l++)
        {
            _calls.Add(new HookCall(true, l, _layers[l].State, InfoOf(l, _layers[l].State, 0.0)));
        }
    }

    private void DestroyHooks()
    {
        var hooks = _hooks;
        _hooks = [];
        _calls.Clear();
        foreach (var layer in hooks)
        {
            foreach (var state in layer)
            {
                foreach (var hook in state)
                {
                    Call(hook, static (h, c) => h.OnDestroyed(c));
                }
            }
        }
    }

    private void RunHookCalls()
    {
        // Calls made by hooks join the end of the list and run in this same loop.
        for (int i = 0; i < _calls.Count; i++)
        {
            if (i >= MaxHookCallsPerPass)
            {
                Scene.Log.Once($"anim-loop:{_graph?.Name}", LogLevel.Error, $"{Describe()}: state hooks keep playing each other; the rest of this pass's calls are dropped");
                break;
            }

            var call = _calls[i];
            if ((uint)call.Layer >= (uint)_hooks.Length)
            {
                continue;
            }

            var hooks = _hooks[call.Layer][call.State];
            for (int h = 0; h < hooks.Length; h++)
            {
                try
                {
                    if (call.Enter)
                    {
                        hooks[h].OnStateEntered(this, call.Info, call.Layer);
                    }
                    else
                    {
                        hooks[h].OnStateExited(this, call.Info, call.Layer);
                    }
                }
                catch (Exception ex)
                {
                    Scene.ReportFault(this, call.Enter ? "state entered" : "state exited", ex);
                }
            }
        }

        _calls.Clear();
    }

    private void UpdateHooks(int l)
    {
        ref var p = ref _layers[l];
        int serial = p.Serial;
        var hooks = _hooks[l][p.State];
        for (int h = 0; h < hooks.Length && _layers[l].Serial == serial; h++)
        {
            try
            {
                hooks[h].OnStateUpdated(this, InfoOf(l, _layers[l].State, _layers[l].Time), l);
            }
            catch (Exception ex)
            {
                Scene.ReportFault(this, "state updated", ex);
            }
        }
    }

    private void FireEvents(int l, GraphState state, double previous, double now, int serial)
    {
        var clip = state.Clip;
        if (clip is null || clip.Events.Count == 0 || !(now > previous))
        {
            return;
        }

        var events = clip.Events;
        double length = clip.TimingLength;
        double firstPass = 0;
        double lastPass = 0;
        if (state.Loop)
        {
            firstPass = Math.Floor(previous);
            lastPass = Math.Floor(now);
            firstPass = Math.Max(firstPass, lastPass - MaxEventPassesPerFrame);
        }

        for (double pass = firstPass; pass <= lastPass; pass++)
        {
            for (int i = 0; i < events.Count; i++)
            {
                double at = events[i].Time / length;
                if (!state.Loop && at > 1.0)
                {
                    continue;
                }

                double x = pass + at;
                // Half-open so each moment belongs to exactly one frame: the start of a pass to the frame leaving it.
                bool crossed = at == 0.0 ? previous <= x && x < now : previous < x && x <= now;
                if (!crossed)
                {
                    continue;
                }

                Deliver(events[i]);
                if (_layers[l].Serial != serial)
                {
                    return;
                }
            }
        }
    }

    private void Deliver(ClipEvent clipEvent)
    {
        var components = Owner.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is IAnimationEventReceiver receiver && components[i].IsActiveAndEnabled)
            {
                try
                {
                    receiver.OnAnimationEvent(this, clipEvent);
                }
                catch (Exception ex)
                {
                    Scene.ReportFault(components[i], "animation event", ex);
                }
            }
        }
    }

    private void Call(AnimationStateHook hook, Action<AnimationStateHook, AnimationController> call)
    {
        try
        {
            call(hook, this);
        }
        catch (Exception ex)
        {
            Scene.ReportFault(this, "state hook", ex);
        }
    }
}

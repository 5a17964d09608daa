/*
 * Turns the JSON of a graph file into an AnimationGraph in which parameter and state names have
 * become list indexes. Read works down from the graph through layers, states, clips and hooks to
 * transitions and their conditions, handing along the ContentFile that gathers errors and the JSON
 * path used in messages. The order follows what names refer to: parameters come before layers, and
 * a layer's states before its transitions, whatever order the keys have. Failure is noticed by
 * comparing file.ProblemCount with its value at a method's start; a broken item yields null while
 * its siblings are still read, so one pass can report several errors.
 */
using System.Text.Json;
using KickPath.Platform.Content;

namespace KickPath.Platform.Animation;

/// <summary>
/// Reads a graph file:
/// <code>
/// { "kind": "animationGraph",
///   "parameters": [ { "name": "kick", "type": "bool" }, { "name": "joggingSpeedMultiplier", "type": "float", "default": 1 } ],
///   "layers": [ { "name": "Base", "defaultState": "Idle", "states": [
///     { "name": "Idle", "clip": "Animation/Clips/idle", "loop": true },
///     { "name": "KickB", "clip": { "length": 0.5, "curves": [ ... ] },
///       "hooks": [ { "type": "SomeHook", "fields": { "_delay": 0.2 } } ],
///       "transitions": [ { "to": "Idle", "exitTime": 1, "duration": 0.15 } ] },
///     { "name": "JoggingBack", "speedParameter": "joggingSpeedMultiplier",
///       "transitions": [ { "to": "Idle", "conditions": [ { "parameter": "kick", "mode": "false" } ] } ] } ] } ] }
/// </code>
/// Every problem is one error line at its place, and any error makes the graph none.
/// </summary>
internal static class AnimationGraphReader
{
    /// <summary>
    /// Returns the finished graph, or null once an error was reported during this call. The root
    /// must be a JSON object, since EnumerateObject throws on other kinds.
    /// </summary>
    public static AnimationGraph? Read(ContentFile file, JsonElement root)
    {
        // Later checks compare with this starting count instead of zero, so problems the file
        // already had do not make this graph fail.
        int problems = file.ProblemCount;
        var parameters = new List<GraphParameter>();
        var layers = new List<GraphLayer>();
        JsonElement? layerArray = null;
        foreach (var p in root.EnumerateObject())
        {
            string at = $"$.{p.Name}";
            switch (p.Name)
            {
                case "kind":
                    break;
                case "parameters":
                    foreach (var (item, place) in GraphJson.Items(file, p.Value, at))
                    {
                        ReadParameter(file, item, place, parameters);
                    }

                    break;
                case "layers":
                    // Kept raw until the loop ends: states and conditions look parameters up by
                    // name, and "layers" may stand before "parameters" in the file.
                    layerArray = p.Value;
                    break;
                default:
                    file.Error(at, $"unknown key '{p.Name}' in a graph (known: kind, parameters, layers)");
                    break;
            }
        }

        // Stops before the layers when a parameter failed; otherwise references to the dropped
        // parameter would be reported as unknown names too.
        if (file.ProblemCount != problems)
        {
            return null;
        }

        // The constructor builds its name index from the parameters at once, so that list must be
        // complete here. The layer list is still empty; the graph keeps this same list object, so
        // layers added below show up in graph.Layers.
        var graph = new AnimationGraph(file.AssetPath, parameters, layers);
        if (layerArray is null)
        {
            file.Error("$", "a graph needs \"layers\" with at least one state");
            return null;
        }

        foreach (var (item, place) in GraphJson.Items(file, layerArray.Value, "$.layers"))
        {
            if (ReadLayer(file, item, place, graph) is { } layer)
            {
                layers.Add(layer);
            }
        }

        // Reported when nothing else went wrong, as with an empty array. If a layer was dropped
        // for its own error, that error already explains the empty list.
        if (file.ProblemCount == problems && layers.Count == 0)
        {
            file.Error("$.layers", "a graph needs at least one layer");
        }

        // Counts again, so the error just above also turns the result into null.
        return file.ProblemCount == problems ? graph : null;
    }

    /// <summary>
    /// Appends one parameter to the list, or reports why not and leaves the list as it was. A
    /// parameter's position in the list is the index that states and conditions store, so the order
    /// must not change afterwards.
    /// </summary>
    private static void ReadParameter(ContentFile file, JsonElement e, string place, List<GraphParameter> parameters)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            file.Error(place, $"a parameter must be an object, found {ValueReader.Describe(e)}");
            return;
        }

        int problems = file.ProblemCount;
        string? name = null;
        ParameterKind? kind = null;
        // The default is held as raw JSON because its reading depends on "type", which may come
        // later in the object. Its place is remembered so an error points at the value.
        JsonElement? initial = null;
        string initialPlace = place;
        foreach (var p in e.EnumerateObject())
        {
            string at = $"{place}.{p.Name}";
            switch (p.Name)
            {
                case "name":
                    name = GraphJson.Text(file, p.Value, at);
                    break;
                case "type":
                    kind = GraphJson.Enum<ParameterKind>(file, p.Value, at);
                    break;
                case "default":
                    initial = p.Value;
                    initialPlace = at;
                    break;
                default:
                    file.Error(at, $"unknown key '{p.Name}' in a parameter (known: name, type, default)");
                    break;
            }
        }

        if (file.ProblemCount != problems)
        {
            return;
        }

        if (string.IsNullOrEmpty(name) || kind is null)
        {
            file.Error(place, "a parameter needs a \"name\" and a \"type\" (bool, int or float)");
            return;
        }

        // The graph's name index keeps the first entry of a name, so a second one could not be
        // reached by name.
        if (parameters.Exists(x => x.Name == name))
        {
            file.Error($"{place}.name", $"a second parameter called '{name}'");
            return;
        }

        // Values of the three kinds are stored as a float: a bool true becomes 1, false becomes 0,
        // and a missing default is 0.
        float value = 0f;
        if (initial is { } d)
        {
            if (kind == ParameterKind.Bool)
            {
                value = GraphJson.Flag(file, d, initialPlace) == true ? 1f : 0f;
            }
            else if (GraphJson.Number(file, d, initialPlace) is { } n)
            {
                // 3 equals its rounded value and passes; 2.5 rounds to 2 and is refused. The
                // parameter is still added below, but the counted error makes Read return null.
                if (kind == ParameterKind.Int && n != MathF.Round(n))
                {
                    file.Error(initialPlace, $"an int parameter needs a whole number, found {n}");
                }

                value = n;
            }
        }

        parameters.Add(new GraphParameter(name, kind.Value, value));
    }

    /// <summary>
    /// Reads one layer in two steps: first its states, then the transitions set aside while reading
    /// them. Returns null if anything in the layer was reported as an error.
    /// </summary>
    private static GraphLayer? ReadLayer(ContentFile file, JsonElement e, string place, AnimationGraph graph)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            file.Error(place, $"a layer must be an object, found {ValueReader.Describe(e)}");
            return null;
        }

        int problems = file.ProblemCount;
        string name = string.Empty;
        float weight = 1f;
        string? defaultName = null;
        string defaultPlace = place;
        var states = new List<GraphState>();
        // A transition names its target state, which may be defined further down, so the raw JSON
        // waits here with its state and place until the state list is complete.
        var transitions = new List<(GraphState State, JsonElement Transitions, string Place)>();
        foreach (var p in e.EnumerateObject())
        {
            string at = $"{place}.{p.Name}";
            switch (p.Name)
            {
                case "name":
                    name = GraphJson.Text(file, p.Value, at) ?? string.Empty;
                    break;
                case "weight":
                    // A missing or unreadable weight counts as 1, and larger values are cut down
                    // to 1: 1.7 gives 1, 0.4 stays 0.4.
                    weight = Math.Clamp(GraphJson.Number(file, p.Value, at, min: 0f) ?? 1f, 0f, 1f);
                    break;
                case "defaultState":
                    defaultName = GraphJson.Text(file, p.Value, at);
                    defaultPlace = at;
                    break;
                case "states":
                    foreach (var (item, itemPlace) in GraphJson.Items(file, p.Value, at))
                    {
                        if (ReadState(file, item, itemPlace, graph, out var pending) is { } state)
                        {
                            // Targets and the default state are found by the first matching name,
                            // so names must be unique within a layer. The duplicate is skipped
                            // together with its transitions.
                            if (states.Exists(s => s.Name == state.Name))
                            {
                                file.Error($"{itemPlace}.name", $"a second state called '{state.Name}' in this layer");
                                continue;
                            }

                            states.Add(state);
                            if (pending is { } t)
                            {
                                transitions.Add((state, t.Element, t.Place));
                            }
                        }
                    }

                    break;
                default:
                    file.Error(at, $"unknown key '{p.Name}' in a layer (known: name, weight, defaultState, states)");
                    break;
            }
        }

        // Leaves before names are resolved. With a broken state "Run" missing from the list, each
        // transition to it would otherwise be reported as leading to an unknown state.
        if (file.ProblemCount != problems)
        {
            return null;
        }

        if (states.Count == 0)
        {
            file.Error(place, "a layer needs at least one state");
            return null;
        }

        // Without "defaultState" the first state in the file is the default. With it, the name
        // must match exactly, and the index found refers to this states list.
        int defaultState = 0;
        if (defaultName is not null)
        {
            defaultState = states.FindIndex(s => s.Name == defaultName);
            if (defaultState < 0)
            {
                file.Error(defaultPlace, $"unknown state '{defaultName}'");
                return null;
            }
        }

        foreach (var (state, array, at) in transitions)
        {
            var list = new List<GraphTransition>();
            foreach (var (item, itemPlace) in GraphJson.Items(file, array, at))
            {
                if (ReadTransition(file, item, itemPlace, graph, states) is { } transition)
                {
                    list.Add(transition);
                }
            }

            // Set after the state was constructed, because targets are indexes into the complete
            // list. That same list goes to the GraphLayer below, so inserting or reordering states
            // after this point would redirect transitions.
            state.Transitions = list;
        }

        return file.ProblemCount == problems ? new GraphLayer(name, weight, states, defaultState) : null;
    }

    /// <summary>
    /// Reads one state except for its transitions, which are handed back unread with their place,
    /// or as null if the key is absent. The graph must already hold its parameters, as
    /// "speedParameter" is resolved here.
    /// </summary>
    private static GraphState? ReadState(ContentFile file, JsonElement e, string place, AnimationGraph graph, out (JsonElement Element, string Place)? transitions)
    {
        transitions = null;
        if (e.ValueKind != JsonValueKind.Object)
        {
            file.Error(place, $"a state must be an object, found {ValueReader.Describe(e)}");
            return null;
        }

        int problems = file.ProblemCount;
        string? name = null;
        AnimationClip? clip = null;
        bool loop = false;
        float speed = 1f;
        // -1 means that no parameter drives the speed.
        int speedParameter = -1;
        var hooks = new List<StateHookRecipe>();
        foreach (var p in e.EnumerateObject())
        {
            string at = $"{place}.{p.Name}";
            switch (p.Name)
            {
                case "name":
                    name = GraphJson.Text(file, p.Value, at);
                    break;
                case "clip":
                    clip = ReadClip(file, p.Value, at, name);
                    break;
                case "loop":
                    loop = GraphJson.Flag(file, p.Value, at) ?? false;
                    break;
                case "speed":
                    speed = GraphJson.Number(file, p.Value, at, min: 0f) ?? 1f;
                    break;
                case "speedParameter":
                    if (GraphJson.Text(file, p.Value, at) is { } parameterName)
                    {
                        speedParameter = graph.ParameterIndex(parameterName);
                        // The index test has to come first: an unknown name gives -1, which must
                        // not reach the Parameters lookup.
                        if (speedParameter < 0 || graph.Parameters[speedParameter].Kind != ParameterKind.Float)
                        {
                            file.Error(at, $"'{parameterName}' is not a float parameter of this graph");
                        }
                    }

                    break;
                case "hooks":
                    foreach (var (item, itemPlace) in GraphJson.Items(file, p.Value, at))
                    {
                        if (ReadHook(file, item, itemPlace) is { } hook)
                        {
                            hooks.Add(hook);
                        }
                    }

                    break;
                case "transitions":
                    transitions = (p.Value, at);
                    break;
                default:
                    file.Error(at, $"unknown key '{p.Name}' in a state (known: name, clip, loop, speed, speedParameter, hooks, transitions)");
                    break;
            }
        }

        // An empty name is refused like a missing one. The message is left out if this state
        // already reported something, to avoid a second error for the same cause.
        if (string.IsNullOrEmpty(name))
        {
            if (file.ProblemCount == problems)
            {
                file.Error(place, "a state needs a \"name\"");
            }

            return null;
        }

        return file.ProblemCount == problems ? new GraphState(name, clip, loop, speed, speedParameter, [.. hooks]) : null;
    }

    /// <summary>
    /// Accepts a clip written in place as an object, or a string path that goes through the loader.
    /// The state name serves just to label an inline clip: "Idle" in graph "Animation/Player" gives
    /// "Animation/Player#Idle".
    /// </summary>
    private static AnimationClip? ReadClip(ContentFile file, JsonElement e, string place, string? stateName)
    {
        if (e.ValueKind == JsonValueKind.Object)
        {
            return AnimationClipReader.Read(file, e, place, $"{file.AssetPath}#{stateName}");
        }

        if (e.ValueKind != JsonValueKind.String)
        {
            file.Error(place, $"a clip is a clip's path or a clip object, found {ValueReader.Describe(e)}");
            return null;
        }

        string path = e.GetString()!;
        var clip = file.Loader.Load<AnimationClip>(path);
        if (clip is null)
        {
            // The state still plays, only without motion; the loader said why the clip is missing.
            file.Problem(place, $"clip '{path}' could not be loaded; the state plays without it");
        }

        return clip;
    }

    /// <summary>
    /// Reads a hook as a type plus planned field values; no hook object is created here, as the
    /// graph is shared and controllers keep their own instances. An unknown key ends the reading at
    /// once, unlike in the other objects.
    /// </summary>
    private static StateHookRecipe? ReadHook(ContentFile file, JsonElement e, string place)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            file.Error(place, $"a hook must be {{ \"type\": ..., \"fields\": {{ ... }} }}, found {ValueReader.Describe(e)}");
            return null;
        }

        int problems = file.ProblemCount;
        string? typeName = null;
        JsonElement? fields = null;
        foreach (var p in e.EnumerateObject())
        {
            string at = $"{place}.{p.Name}";
            switch (p.Name)
            {
                case "type":
                    typeName = GraphJson.Text(file, p.Value, at);
                    break;
                case "fields":
                    fields = p.Value;
                    break;
                default:
                    file.Error(at, $"unknown key '{p.Name}' in a hook (known: type, fields)");
                    return null;
            }
        }

        if (typeName is null)
        {
            if (file.ProblemCount == problems)
            {
                file.Error(place, "a hook needs a \"type\"");
            }

            return null;
        }

        // The name must resolve to a type that fits AnimationStateHook; a type of another sort
        // gets the same message as an unknown name. The resolver's own text is added when it calls
        // the name ambiguous, since the author then has to pick one.
        if (!file.Loader.Types.TryResolve(typeName, out var type, out string error) || !typeof(AnimationStateHook).IsAssignableFrom(type))
        {
            file.Error($"{place}.type", $"unknown state hook '{typeName}'" + (error.Contains("ambiguous", StringComparison.Ordinal) ? $": {error}" : string.Empty));
            return null;
        }

        FieldPlan[] plans = [];
        if (fields is { } f)
        {
            // Fields are read after the type is known, because the type decides which members
            // exist. A null result drops the hook without a further message from this method.
            var read = new ValueReader(file, null, null).ReadMembers(f, type, $"{place}.fields");
            if (read is null)
            {
                return null;
            }

            plans = read;
        }

        return new StateHookRecipe(type, plans);
    }

    /// <summary>
    /// Resolves the target against the states of the same layer, so a transition cannot lead into
    /// another layer. The states list must be complete when this is called.
    /// </summary>
    private static GraphTransition? ReadTransition(ContentFile file, JsonElement e, string place, AnimationGraph graph, List<GraphState> states)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            file.Error(place, $"a transition must be an object, found {ValueReader.Describe(e)}");
            return null;
        }

        int problems = file.ProblemCount;
        int target = -1;
        // Tells a transition without "to" apart from one whose target is unknown; the latter has
        // already been reported at its own key.
        bool hasTarget = false;
        float? exitTime = null;
        float duration = 0f;
        var conditions = new List<TransitionCondition>();
        foreach (var p in e.EnumerateObject())
        {
            string at = $"{place}.{p.Name}";
            switch (p.Name)
            {
                case "to":
                    if (GraphJson.Text(file, p.Value, at) is { } to)
                    {
                        hasTarget = true;
                        target = states.FindIndex(s => s.Name == to);
                        if (target < 0)
                        {
                            file.Error(at, $"unknown state '{to}' in this layer");
                        }
                    }

                    break;
                case "exitTime":
                    exitTime = GraphJson.Number(file, p.Value, at, min: 0f);
                    break;
                case "duration":
                    duration = GraphJson.Number(file, p.Value, at, min: 0f) ?? 0f;
                    break;
                case "conditions":
                    foreach (var (item, itemPlace) in GraphJson.Items(file, p.Value, at))
                    {
                        if (ReadCondition(file, item, itemPlace, graph) is { } condition)
                        {
                            conditions.Add(condition);
                        }
                    }

                    break;
                default:
                    file.Error(at, $"unknown key '{p.Name}' in a transition (known: to, exitTime, duration, conditions)");
                    break;
            }
        }

        if (file.ProblemCount != problems)
        {
            return null;
        }

        if (!hasTarget)
        {
            file.Error(place, "a transition needs \"to\": the state it leads to");
            return null;
        }

        // An exit time of 0 is a given value and passes without conditions; what is refused is
        // leaving out both. With an exit time, an empty condition list is accepted.
        if (exitTime is null && conditions.Count == 0)
        {
            file.Error(place, "a transition needs an \"exitTime\" or at least one condition, or it would fire at once");
            return null;
        }

        // The nullable exit time is split into a flag and a number: absent becomes false and 0,
        // while a written 0 becomes true and 0.
        return new GraphTransition(target, exitTime is not null, exitTime ?? 0f, duration, conditions);
    }

    /// <summary>
    /// Reads one test on a parameter and checks that mode and parameter kind belong together. That
    /// check waits until the keys are read, since "mode" may precede "parameter".
    /// </summary>
    private static TransitionCondition? ReadCondition(ContentFile file, JsonElement e, string place, AnimationGraph graph)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            file.Error(place, $"a condition must be an object, found {ValueReader.Describe(e)}");
            return null;
        }

        int problems = file.ProblemCount;
        int parameter = -1;
        ConditionMode? mode = null;
        float? threshold = null;
        string parameterPlace = place;
        foreach (var p in e.EnumerateObject())
        {
            string at = $"{place}.{p.Name}";
            switch (p.Name)
            {
                case "parameter":
                    parameterPlace = at;
                    if (GraphJson.Text(file, p.Value, at) is { } name)
                    {
                        parameter = graph.ParameterIndex(name);
                        if (parameter < 0)
                        {
                            file.Error(at, $"unknown parameter '{name}'");
                        }
                    }

                    break;
                case "mode":
                    mode = GraphJson.Enum<ConditionMode>(file, p.Value, at);
                    break;
                case "value":
                    threshold = GraphJson.Number(file, p.Value, at);
                    break;
                default:
                    file.Error(at, $"unknown key '{p.Name}' in a condition (known: parameter, mode, value)");
                    break;
            }
        }

        if (file.ProblemCount != problems)
        {
            return null;
        }

        if (parameter < 0 || mode is null)
        {
            file.Error(place, "a condition needs a \"parameter\" and a \"mode\" (true, false, greater, less, equal, notEqual)");
            return null;
        }

        var kind = graph.Parameters[parameter].Kind;
        bool boolMode = mode is ConditionMode.True or ConditionMode.False;
        // Both sides must agree: True on a bool parameter and Less on a float pass, while Greater
        // on a bool or False on an int is refused. The error points at the "parameter" key.
        if (boolMode != (kind == ParameterKind.Bool))
        {
            file.Error(parameterPlace, $"'{graph.Parameters[parameter].Name}' is a {kind.ToString().ToLowerInvariant()} parameter; mode {mode} does not test it");
            return null;
        }

        if (!boolMode && threshold is null)
        {
            file.Error(place, $"mode {mode} needs a \"value\" to compare with");
            return null;
        }

        // True and False need no value, so a missing threshold becomes 0 here; for the comparing
        // modes the check above has ensured one.
        return new TransitionCondition(parameter, mode.Value, threshold ?? 0f);
    }
}

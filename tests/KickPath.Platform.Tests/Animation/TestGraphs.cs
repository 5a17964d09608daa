namespace KickPath.Platform.Tests.Animation;

/// <summary>The graph most animation tests play, and small graph files for the error cases.</summary>
public static class TestGraphs
{
    public const string Path = "Animation/Test";

    // Idle loops; "kick" leads to Kick (0.5 s, hooked, arm swings 90 degrees) which returns to Idle when it ends.
    // Loop is a looping 0.5 s clip with two events; Jog returns to Idle at its end at the "mult" speed; Hold just ends.
    public const string Main = """
    {
      "kind": "animationGraph",
      "parameters": [
        { "name": "kick", "type": "bool" },
        { "name": "mult", "type": "float", "default": 1 },
        { "name": "count", "type": "int", "default": 3 }
      ],
      "layers": [ { "name": "Base", "defaultState": "Idle", "states": [
        { "name": "Idle", "loop": true,
          "clip": { "length": 1, "curves": [ { "path": "Arm", "property": "rotation", "keys": [ { "time": 0, "value": [0, 0, 0] } ] } ] },
          "transitions": [ { "to": "Kick", "conditions": [ { "parameter": "kick", "mode": "true" } ] } ] },
        { "name": "Kick",
          "clip": { "length": 0.5, "curves": [ { "path": "Arm", "property": "rotation",
            "keys": [ { "time": 0, "value": [0, 0, 0] }, { "time": 0.5, "value": [90, 0, 0] } ] } ] },
          "hooks": [ { "type": "RecordingHook", "fields": { "_tag": "k" } } ],
          "transitions": [ { "to": "Idle", "exitTime": 1 } ] },
        { "name": "Loop", "loop": true,
          "clip": { "length": 0.5, "events": [ { "time": 0.1, "value": 1 }, { "time": 0.4, "value": 2 } ] } },
        { "name": "Once",
          "clip": { "length": 0.5, "events": [ { "time": 0.1, "value": 1 }, { "time": 0.4, "value": 2 } ] } },
        { "name": "Jog", "speedParameter": "mult", "clip": { "length": 0.5 },
          "transitions": [ { "to": "Idle", "exitTime": 1 } ] },
        { "name": "Hold", "clip": { "length": 0.5 } },
        { "name": "HoldLoop", "loop": true, "clip": { "length": 0.5 } },
        { "name": "Fast", "speed": 2, "clip": { "length": 0.5 } },
        { "name": "Left", "clip": { "curves": [ { "path": "Arm", "property": "position", "keys": [ { "time": 0, "value": [0, 0, 0] } ] } ] },
          "transitions": [ { "to": "Right", "conditions": [ { "parameter": "count", "mode": "greater", "value": 5 } ], "duration": 0.2 } ] },
        { "name": "Right", "clip": { "curves": [ { "path": "Arm", "property": "position", "keys": [ { "time": 0, "value": [1, 0, 0] } ] } ] } }
      ] } ]
    }
    """;

    /// <summary>A one-state graph whose state carries <paramref name="stateExtra"/> (JSON members after the name).</summary>
    public static string OneState(string stateExtra, string parameters = "[]") => $$"""
    { "kind": "animationGraph", "parameters": {{parameters}},
      "layers": [ { "states": [ { "name": "A" {{stateExtra}} } ] } ] }
    """;
}

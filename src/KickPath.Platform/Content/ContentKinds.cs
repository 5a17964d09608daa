namespace KickPath.Platform.Content;

/// <summary>The "kind" markers that say what a JSON file under content/ holds.</summary>
public static class ContentKinds
{
    /// <summary>An object template: <c>{ "kind": "template", "root": { ... } }</c>.</summary>
    public const string Template = "template";

    /// <summary>A settings record: <c>{ "kind": "settings", "type": "BallSettings", "fields": { ... } }</c>.</summary>
    public const string Settings = "settings";
}

namespace KickPath.Platform.Content;

/// <summary>The "kind" markers that say what a JSON file under content/ holds.</summary>
public static class ContentKinds
{
    /// <summary>An object template: <c>{ "kind": "template", "root": { ... } }</c>.</summary>
    public const string Template = "template";

    /// <summary>A settings record: <c>{ "kind": "settings", "type": "BallSettings", "fields": { ... } }</c>.</summary>
    public const string Settings = "settings";

    /// <summary>
    /// The one error for a JSON file without its "kind" marker, whichever reader meets it first (a template, a settings
    /// record, the content checker), so the file gets one line.
    /// </summary>
    public const string MissingMarker = "no \"kind\" marker: a content file says what it holds (\"template\", \"settings\", ...)";
}

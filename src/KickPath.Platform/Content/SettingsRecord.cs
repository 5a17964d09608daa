namespace KickPath.Platform.Content;

/// <summary>
/// Base of the game's tuning records (designer-edited numbers, word lists): plain classes whose private fields are set
/// from a JSON file under content/ by their names. Defaults set in the constructor stay wherever the file is silent.
/// </summary>
public abstract class SettingsRecord
{
    /// <summary>The asset path the record was loaded from, or empty for one made in code.</summary>
    public string AssetPath { get; internal set; } = string.Empty;
}

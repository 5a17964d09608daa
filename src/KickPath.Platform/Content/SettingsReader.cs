/*
 * Turns the JSON of a settings file into a SettingsRecord of the type it names. One pass over the
 * keys checks them and only notes "type" and "fields", so their order in the file does not matter;
 * the record is built after that and the loader writes the fields onto it. Problems go to the
 * ContentFile, and the caller gets null.
 */
using System.Text.Json;

namespace KickPath.Platform.Content;

/// <summary>
/// Reads a settings file, <c>{ "kind": "settings", "type": "BallSettings", "fields": { "_startSpeed": 25 } }</c>, into a
/// fresh record whose constructor defaults stay wherever the file is silent.
/// </summary>
internal static class SettingsReader
{
    public static SettingsRecord? Read(ContentFile file, JsonElement document, Type requested)
    {
        if (document.ValueKind != JsonValueKind.Object)
        {
            file.Error("$", "a settings file holds an object: { \"kind\": \"settings\", \"type\": ..., \"fields\": { ... } }");
            return null;
        }

        // The loop below can only judge a "kind" that is present, so a missing one is caught here.
        if (!document.TryGetProperty("kind", out _))
        {
            file.Error("$", ContentKinds.MissingMarker);
            return null;
        }

        Type? type = null;
        JsonElement? fields = null;
        foreach (var p in document.EnumerateObject())
        {
            switch (p.Name)
            {
                case "kind":
                    if (p.Value.ValueKind != JsonValueKind.String || p.Value.GetString() != ContentKinds.Settings)
                    {
                        file.Error("$.kind", $"not a settings record: \"kind\" must be \"{ContentKinds.Settings}\"");
                        return null;
                    }

                    break;
                case "type":
                    if (p.Value.ValueKind != JsonValueKind.String ||
                        !file.Loader.Types.TryResolve(p.Value.GetString()!, out var named, out _) ||
                        !typeof(SettingsRecord).IsAssignableFrom(named))
                    {
                        file.Error("$.type", $"unknown settings record {ValueReader.Describe(p.Value)}");
                        return null;
                    }

                    // The named type may be the requested one or derived from it; a base of the
                    // requested type is refused.
                    if (!requested.IsAssignableFrom(named))
                    {
                        file.Error("$.type", $"wrong type: the file holds a {named.Name}, a {requested.Name} was asked for");
                        return null;
                    }

                    type = named;
                    break;
                case "fields":
                    // Held back because "fields" may come before "type", and there is no record to
                    // write to until the type is known.
                    fields = p.Value;
                    break;
                default:
                    file.Error($"$.{p.Name}", "unknown key (a settings file has \"kind\", \"type\" and \"fields\")");
                    return null;
            }
        }

        if (type is null)
        {
            file.Error("$", "a settings file needs a \"type\" naming its record");
            return null;
        }

        // The constructor runs first and sets the defaults, so only members named in "fields"
        // change; nonPublic also admits a private parameterless constructor.
        var record = (SettingsRecord)Activator.CreateInstance(type, nonPublic: true)!;
        record.AssetPath = file.AssetPath;
        if (fields is { } f)
        {
            file.Loader.ReadFields(file, f, record, "$.fields");
        }

        // Field errors show up only on the file, so this check is what keeps a half-filled record
        // from being returned.
        return file.HasErrors ? null : record;
    }
}

/*
 * Walks the JSON once with a reader to record byte offsets: where the root object opens, where the
 * list opens and closes, and where each object in it starts and ends. The edit itself is string
 * slicing at those offsets, turned from bytes into characters by CharIndex. Removing and adding
 * are separate steps: WithComponent cuts out one match, calls itself on the shorter text, and adds
 * the new component once no match is left. A replaced component therefore moves to the end of the
 * list.
 */
using System.Text;
using System.Text.Json;

namespace KickPath.LightBake;

/// <summary>
/// Puts one component into a level file's root "components" list as text, leaving every other line (and its comments)
/// as written: a component of that type already there is replaced, an empty text takes it out.
/// </summary>
public static class LevelFileEdit
{
    /// <summary>
    /// The component text goes in unparsed, so it has to be a complete JSON object already. With an
    /// empty text and no match in the list, the input comes back unchanged.
    /// </summary>
    public static string WithComponent(string json, string type, string component)
    {
        ArgumentNullException.ThrowIfNull(json);
        var bytes = Encoding.UTF8.GetBytes(json);
        // Without these options Read would throw on a comment or trailing comma. Token offsets
        // still count the skipped bytes, so they stay valid for slicing.
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        int rootDepth = -1;
        long listStart = -1;
        long listEnd = -1;
        long rootStart = -1;
        var items = new List<(long Start, long End, bool Match)>();
        long itemStart = -1;
        bool itemMatch = false;
        string? property = null;
        while (reader.Read())
        {
            switch (reader.TokenType)
            {
                case JsonTokenType.PropertyName:
                    property = reader.GetString();
                    if (reader.CurrentDepth == 1 && property == "root")
                    {
                        // CurrentDepth is 1 for names in the outermost object, 2 for names inside
                        // root, 3 for the braces of list items and 4 for an item's own names;
                        // hence the + 1 and + 2 below.
                        rootDepth = 2;
                    }
                    else if (itemStart >= 0 && reader.CurrentDepth == rootDepth + 2 && property == "type")
                    {
                        reader.Read();
                        itemMatch = reader.TokenType == JsonTokenType.String && reader.GetString() == type;
                    }

                    // Bypasses the reset after the switch, so the name is still known when its
                    // value's token arrives.
                    continue;
                case JsonTokenType.StartObject:
                    if (rootDepth == 2 && reader.CurrentDepth == 1 && rootStart < 0)
                    {
                        rootStart = reader.TokenStartIndex;
                    }
                    else if (listStart >= 0 && listEnd < 0 && reader.CurrentDepth == rootDepth + 1)
                    {
                        itemStart = reader.TokenStartIndex;
                        itemMatch = false;
                    }

                    break;
                case JsonTokenType.EndObject:
                    if (itemStart >= 0 && reader.CurrentDepth == rootDepth + 1)
                    {
                        // The closing brace is one byte, which makes End exclusive. Objects nested
                        // inside an item close at a greater depth and are passed over.
                        items.Add((itemStart, reader.TokenStartIndex + 1, itemMatch));
                        itemStart = -1;
                    }

                    break;
                case JsonTokenType.StartArray:
                    if (rootDepth == 2 && reader.CurrentDepth == rootDepth && property == "components" && listStart < 0)
                    {
                        listStart = reader.TokenStartIndex;
                    }

                    break;
                case JsonTokenType.EndArray:
                    if (listStart >= 0 && listEnd < 0 && reader.CurrentDepth == rootDepth)
                    {
                        listEnd = reader.TokenStartIndex;
                    }

                    break;
            }

            property = null;
        }

        if (rootStart < 0)
        {
            throw new InvalidOperationException("the level file has no root object");
        }

        string text = json;
        if (listStart < 0)
        {
            if (component.Length == 0)
            {
                return json;
            }

            int at = CharIndex(bytes, rootStart) + 1;
            return text[..at] + "\n    \"components\": [\n      " + component + "\n    ],\n" + text[at..].TrimStart('\r', '\n');
        }

        // Out with the old one (and the comma that joined it to the list), then in with the new one at the end.
        var kept = items.Where(i => !i.Match).ToList();
        var old = items.FirstOrDefault(i => i.Match);
        // With no match FirstOrDefault yields zeros, while a real item ends past 0.
        if (old.End > 0)
        {
            // Byte and character offsets part after non-ASCII text: with one é ahead, byte 10 is
            // character 9.
            int s = CharIndex(bytes, old.Start);
            int e = CharIndex(bytes, old.End);
            int before = s;
            while (before > 0 && char.IsWhiteSpace(text[before - 1]))
            {
                before--;
            }

            if (before > 0 && text[before - 1] == ',')
            {
                s = before - 1;
            }
            else
            {
                // The first item: take the comma after it instead.
                int after = e;
                while (after < text.Length && char.IsWhiteSpace(text[after]))
                {
                    after++;
                }

                if (after < text.Length && text[after] == ',')
                {
                    e = after + 1;
                }
            }

            text = text[..s] + text[e..];
            // The recorded offsets no longer fit the shortened text, so it is parsed again. Each
            // call removes one match, so duplicates all go and the recursion ends.
            return WithComponent(text, type, component);
        }

        if (component.Length == 0)
        {
            return text;
        }

        int end = CharIndex(bytes, listEnd);
        int last = end;
        while (last > 0 && char.IsWhiteSpace(text[last - 1]))
        {
            last--;
        }

        // kept holds only objects, so a list of other values is recognised by the character before
        // the closing bracket. For an empty list that character is the opening bracket, and no
        // comma is added.
        string joiner = kept.Count > 0 || text[last - 1] != '[' ? "," : string.Empty;
        return text[..last] + joiner + "\n      " + component + "\n    " + text[end..];
    }

    // Byte offsets from the reader to character offsets of the string.
    private static int CharIndex(byte[] bytes, long byteIndex) => Encoding.UTF8.GetCharCount(bytes, 0, (int)byteIndex);
}

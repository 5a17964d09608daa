namespace KickPath.Platform.Content;

/// <summary>
/// How one kind of asset is found and read: the file extensions tried, the reader, whether it is shared, and for JSON
/// kinds the "kind" marker their files carry.
/// </summary>
internal sealed record AssetKind(Type Type, string[] Extensions, Func<ContentFile, Type, object?> Read, bool Shared, string? JsonMarker = null);

namespace KickPath.Platform.Content;

/// <summary>How one kind of asset is found and read: the file extensions tried, the reader, and whether it is shared.</summary>
internal sealed record AssetKind(Type Type, string[] Extensions, Func<ContentFile, Type, object?> Read, bool Shared);

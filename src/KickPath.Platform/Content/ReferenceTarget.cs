namespace KickPath.Platform.Content;

/// <summary>What a reference inside a template gives the field: the object, its transform or one of its components.</summary>
internal enum ReferenceTarget
{
    Object,
    Transform,
    Component,
}

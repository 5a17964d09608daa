using System.Reflection;
using KickPath.Platform.Scene;

namespace KickPath.Platform.Content;

/// <summary>
/// A field or settable property that content writes by its exact name: private fields, fields of base classes and
/// properties with a setter of any visibility. The platform's own bookkeeping on <see cref="Component"/> and
/// <see cref="SettingsRecord"/> (owner, flags) is never reachable from content.
/// </summary>
internal sealed class MemberSlot
{
    private const BindingFlags Declared =
        BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private readonly FieldInfo? _field;
    private readonly PropertyInfo? _property;

    private MemberSlot(FieldInfo field)
    {
        _field = field;
        Name = field.Name;
        Type = field.FieldType;
        Bounds = field.GetCustomAttributes(typeof(ContentBoundsAttribute), true).OfType<ContentBoundsAttribute>().FirstOrDefault();
    }

    private MemberSlot(PropertyInfo property)
    {
        _property = property;
        Name = property.Name;
        Type = property.PropertyType;
        Bounds = property.GetCustomAttributes(typeof(ContentBoundsAttribute), true).OfType<ContentBoundsAttribute>().FirstOrDefault();
    }

    public string Name { get; }

    public Type Type { get; }

    /// <summary>The range content may give this member, when it declares one.</summary>
    public ContentBoundsAttribute? Bounds { get; }

    /// <summary>Writes the value; a property setter runs its own guards.</summary>
    public void Set(object target, object? value)
    {
        if (_field is not null)
        {
            _field.SetValue(target, value);
        }
        else
        {
            _property!.SetValue(target, value);
        }
    }

    /// <summary>Finds the member named <paramref name="name"/> on <paramref name="type"/> or its bases, nearest first.</summary>
    public static MemberSlot? Find(Type type, string name)
    {
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            if (t == typeof(Component) || t == typeof(SettingsRecord) || t == typeof(ValueType))
            {
                break;
            }

            var field = t.GetField(name, Declared);
            if (field is not null && !field.IsLiteral && !field.Name.Contains('<', StringComparison.Ordinal))
            {
                return new MemberSlot(field);
            }

            var property = t.GetProperty(name, Declared);
            if (property is not null && property.GetIndexParameters().Length == 0 && property.SetMethod is not null)
            {
                return new MemberSlot(property);
            }
        }

        return null;
    }
}

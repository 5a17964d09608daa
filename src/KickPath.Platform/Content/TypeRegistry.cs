using System.Reflection;
using KickPath.Platform.Scene;

namespace KickPath.Platform.Content;

/// <summary>
/// The types content may name: the component classes and settings records of the assemblies registered here (the
/// platform's own and the game's), by short name ("Ball") or full name ("KickPath.Game.Ball"). Nothing else can be
/// named, so a content file can never make an arbitrary .NET type.
/// </summary>
public sealed class TypeRegistry
{
    private readonly HashSet<Assembly> _assemblies = [];
    private readonly Dictionary<string, Type> _byFullName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<Type>> _byShortName = new(StringComparer.Ordinal);
    private readonly Dictionary<(Type, string), MemberSlot?> _members = [];
    private readonly List<Type> _extraBases = [];

    /// <summary>The assemblies whose types are registered.</summary>
    public IReadOnlyCollection<Assembly> Assemblies => _assemblies;

    /// <summary>
    /// Registers every concrete component class and settings record of <paramref name="assembly"/>. Registering the
    /// same assembly again does nothing.
    /// </summary>
    public void RegisterAssembly(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        if (!_assemblies.Add(assembly))
        {
            return;
        }

        foreach (var type in LoadableTypes(assembly))
        {
            if (IsContentType(type))
            {
                Add(type);
            }
        }
    }

    /// <summary>
    /// Makes the concrete subclasses of <paramref name="baseType"/> in registered assemblies (those registered already
    /// and later ones) nameable too, for services whose content names classes that are not components (animation-state
    /// hooks). Callers still check what a resolved name derives from.
    /// </summary>
    public void RegisterContentBase(Type baseType)
    {
        ArgumentNullException.ThrowIfNull(baseType);
        if (_extraBases.Contains(baseType))
        {
            return;
        }

        _extraBases.Add(baseType);
        foreach (var assembly in _assemblies)
        {
            foreach (var type in LoadableTypes(assembly))
            {
                if (IsContentType(type))
                {
                    Add(type);
                }
            }
        }
    }

    /// <summary>True when <paramref name="type"/> is declared in a registered assembly (content may build its values).</summary>
    public bool IsOwnType(Type type) => _assemblies.Contains(type.Assembly);

    /// <summary>
    /// Finds a registered component class or settings record by name. <paramref name="error"/> says why when none is
    /// found (unknown, or a short name shared by two types).
    /// </summary>
    public bool TryResolve(string name, out Type type, out string error)
    {
        type = null!;
        error = string.Empty;
        if (string.IsNullOrWhiteSpace(name))
        {
            error = "a type name is required";
            return false;
        }

        if (_byFullName.TryGetValue(name, out var full))
        {
            type = full;
            return true;
        }

        if (_byShortName.TryGetValue(name, out var list))
        {
            if (list.Count == 1)
            {
                type = list[0];
                return true;
            }

            error = $"'{name}' is ambiguous; use one of {string.Join(", ", list.Select(t => t.FullName))}";
            return false;
        }

        error = $"unknown type '{name}'";
        return false;
    }

    /// <summary>The field or settable property content writes under <paramref name="name"/>, or none.</summary>
    internal MemberSlot? FindMember(Type type, string name)
    {
        if (!_members.TryGetValue((type, name), out var slot))
        {
            slot = MemberSlot.Find(type, name);
            _members[(type, name)] = slot;
        }

        return slot;
    }

    private void Add(Type type)
    {
        string full = type.FullName ?? type.Name;
        _byFullName[full] = type;
        string shortName = type.Name;
        if (!_byShortName.TryGetValue(shortName, out var list))
        {
            list = [];
            _byShortName[shortName] = list;
        }

        if (!list.Contains(type))
        {
            list.Add(type);
        }
    }

    private bool IsContentType(Type type) =>
        type is { IsClass: true, IsAbstract: false, ContainsGenericParameters: false } &&
        (typeof(Component).IsAssignableFrom(type) || typeof(SettingsRecord).IsAssignableFrom(type) ||
         _extraBases.Exists(b => b.IsAssignableFrom(type))) &&
        type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null;

    private static IEnumerable<Type> LoadableTypes(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.Where(t => t is not null)!;
        }
    }
}

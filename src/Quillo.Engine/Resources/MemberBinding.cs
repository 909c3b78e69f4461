using System.Reflection;

namespace Quillo.Engine.Resources;

/// <summary>
/// A component member a resource may set: a public instance field or a public settable property, matched by its
/// exact name. Lookups are cached per type and name.
/// </summary>
internal sealed class MemberBinding
{
    private static readonly Dictionary<(Type, string), MemberBinding> Cache = new();
    private readonly FieldInfo? _field;
    private readonly PropertyInfo? _property;

    private MemberBinding(string name, Type valueType, FieldInfo? field, PropertyInfo? property)
    {
        Name = name;
        ValueType = valueType;
        _field = field;
        _property = property;
    }

    public string Name { get; }

    /// <summary>The member's declared type, which decides how its JSON value is read.</summary>
    public Type ValueType { get; }

    public void Set(object target, object? value)
    {
        if (_field != null) _field.SetValue(target, value);
        else _property!.SetValue(target, value);
    }

    /// <summary>The member of <paramref name="type"/> (or a base) named <paramref name="name"/>; null with a reason when none is settable.</summary>
    public static MemberBinding? Find(Type type, string name, out string? error)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue((type, name), out var cached))
            {
                error = null;
                return cached;
            }
        }
        const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly;
        for (var t = type; t != null; t = t.BaseType)
        {
            var field = t.GetField(name, flags);
            if (field != null)
            {
                if (field.IsInitOnly || field.IsLiteral)
                {
                    error = $"member '{name}' on {type.Name} is read-only";
                    return null;
                }
                return Remember(type, new MemberBinding(name, field.FieldType, field, null), out error);
            }
            var property = t.GetProperty(name, flags);
            if (property != null && property.GetIndexParameters().Length == 0)
            {
                if (property.GetSetMethod(nonPublic: false) == null)
                {
                    error = $"member '{name}' on {type.Name} is read-only";
                    return null;
                }
                return Remember(type, new MemberBinding(name, property.PropertyType, null, property), out error);
            }
        }
        error = $"unknown member '{name}' on {type.Name}";
        return null;
    }

    private static MemberBinding Remember(Type type, MemberBinding binding, out string? error)
    {
        lock (Cache) Cache[(type, binding.Name)] = binding;
        error = null;
        return binding;
    }

    public override string ToString() => Name;
}

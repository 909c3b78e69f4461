/*
 * Turns the JSON text of one prefab or scene into a sealed template, with a new loader for each
 * document. The two entry points parse the text, walk the nodes recursively and pass the collected
 * roots to Finish. During the walk, Convert picks a value source by the declared type of the
 * member, and node references and handlers are also queued in lists on the loader. Finish has to
 * run last, because a reference may name a node that is read later than the reference itself. A
 * fault found on the way throws, so the caller never receives a partial template.
 */
using System.Numerics;
using System.Reflection;
using Newtonsoft.Json.Linq;
using Quillo.Engine.Core;
using Quillo.Engine.Rendering;

namespace Quillo.Engine.Resources;

/// <summary>
/// Reads prefab and scene JSON into validated templates. Everything is checked here, at load, so a broken file is
/// reported once with its file name and JSON path and never half-instantiated. The file format is described in
/// docs/prefab-format.md.
/// </summary>
internal sealed class PrefabLoader
{
    private static readonly HashSet<string> NodeKeys = new(StringComparer.Ordinal)
    {
        "name", "tag", "active", "position", "rotation", "scale", "components", "children",
    };

    /// <summary>
    /// Copies NodeKeys, so it must stay declared below it: static initialisers run in textual
    /// order.
    /// </summary>
    private static readonly HashSet<string> NestedNodeKeys = new(NodeKeys, StringComparer.Ordinal) { "prefab", "set" };

    private readonly ResourceStore _store;
    private readonly string _resourcePath;
    private readonly string _file;
    private readonly bool _isScene;
    /// <summary>
    /// Reference lookup starts from these roots, so they must be complete before Finish runs.
    /// </summary>
    private readonly List<NodeTemplate> _roots = new();
    /// <summary>
    /// References waiting for their target. The text keeps its leading "@", and the token is kept
    /// so that a late failure can still report its JSON path.
    /// </summary>
    private readonly List<(ValueSource Value, string Text, JToken At)> _references = new();
    /// <summary>
    /// Holds only the handlers written in this document. Those that come in with a nested prefab
    /// keep the context root of their own clone.
    /// </summary>
    private readonly List<HandlerValue> _handlers = new();

    private PrefabLoader(ResourceStore store, string resourcePath, string file, bool isScene)
    {
        _store = store;
        _resourcePath = resourcePath;
        _file = file;
        _isScene = isScene;
    }

    /// <summary>Reads a prefab file; throws <see cref="PrefabLoadException"/> on the first fault.</summary>
    public static PrefabTemplate ReadPrefab(ResourceStore store, string resourcePath, string file, string text)
    {
        var loader = new PrefabLoader(store, resourcePath, file, isScene: false);
        var doc = loader.Parse(text);
        // The file root is the one node that takes a default name from the resource path.
        var root = loader.ReadNode(loader.ExpectObject(doc, "a node object"), isFileRoot: true);
        loader._roots.Add(root);
        return loader.Finish(root);
    }

    /// <summary>Reads a scene file; throws <see cref="PrefabLoadException"/> on the first fault.</summary>
    public static PrefabTemplate ReadScene(ResourceStore store, string resourcePath, string file, string text)
    {
        var loader = new PrefabLoader(store, resourcePath, file, isScene: true);
        var doc = loader.ExpectObject(loader.Parse(text), "a scene object");
        JArray? roots = null;
        foreach (var p in doc.Properties())
        {
            if (p.Name != "roots") throw loader.Fail(p, $"unknown key '{p.Name}' (a scene has only \"roots\")");
            // A null or a single object under "roots" is rejected here, while an empty array
            // passes.
            roots = p.Value as JArray ?? throw loader.Fail(p.Value, $"expected an array of nodes, got {JsonText.Describe(p.Value)}");
        }
        if (roots == null) throw loader.Fail(doc, "a scene needs \"roots\"");
        // Scene roots get no default name, so a plain root without "name" cannot be reached by a
        // reference.
        foreach (var item in roots) loader._roots.Add(loader.ReadNode(loader.ExpectObject(item, "a node object"), isFileRoot: false));
        return loader.Finish(null);
    }

    private JToken Parse(string text)
    {
        // The using declaration ends the measurement when the method returns or throws, so only
        // JSON parsing counts towards this stage.
        using var _ = _store.Stages.Measure(ResourceStore.JsonStage);
        return JsonText.Parse(text, _file);
    }

    /// <summary>
    /// A prefab passes its root, so its handlers search that subtree first even after the prefab is
    /// nested elsewhere; a scene passes null and its handlers search the whole instance. References
    /// are resolved before sealing because they are found by name, not by index.
    /// </summary>
    private PrefabTemplate Finish(NodeTemplate? contextRoot)
    {
        ResolveReferences();
        foreach (var h in _handlers) h.ContextRoot = contextRoot;
        return PrefabTemplate.Seal(_file, _roots);
    }

    // ---- nodes ----

    private NodeTemplate ReadNode(JObject obj, bool isFileRoot)
    {
        // Keys are applied in the fixed order below, whatever their order in the JSON. On a nested
        // prefab, an absent key keeps the value the prefab already had, while "components" and
        // "children" add to what it brought.
        NodeTemplate node;
        var nested = obj.Property("prefab", StringComparison.Ordinal);
        var nestedPath = "";
        if (nested != null)
        {
            nestedPath = ExpectString(nested.Value, "a prefab path");
            var template = _store.NestedTemplate(nestedPath, out var error) ?? throw Fail(nested.Value, error!);
            // The clone is required: the lines below rename, override and extend this node, which
            // would otherwise change the nested prefab's own template and everything built from
            // it.
            node = template.Roots[0].DeepClone();
        }
        else
        {
            // For the path "Quillo/Prefabs/LevelItems/Wall" an unnamed file root becomes "Wall";
            // other unnamed nodes keep an empty name.
            node = new NodeTemplate { Name = isFileRoot ? LastSegment(_resourcePath) : "" };
        }
        var keys = nested != null ? NestedNodeKeys : NodeKeys;
        foreach (var p in obj.Properties())
        {
            if (keys.Contains(p.Name)) continue;
            throw Fail(p, p.Name == "set" ? "'set' is only allowed on a node with \"prefab\"" : $"unknown key '{p.Name}'");
        }
        if (obj.TryGetValue("name", out var name)) node.Name = ExpectString(name, "a name");
        if (obj.TryGetValue("tag", out var tag)) node.Tag = ExpectString(tag, "a tag");
        if (obj.TryGetValue("active", out var active)) node.Active = ExpectBool(active);
        if (obj.TryGetValue("position", out var position)) node.Position = ToVector3(position);
        if (obj.TryGetValue("rotation", out var rotation)) node.Rotation = MathUtil.FromEulerDegrees(ToVector3(rotation));
        if (obj.TryGetValue("scale", out var scale)) node.Scale = ToVector3(scale);
        // Overrides run before this node's own components and children are added, so they can only
        // address what the nested prefab contains.
        if (obj.TryGetValue("set", out var set)) ReadOverrides(node, ExpectObject(set, "an object of overrides"), nestedPath);
        if (obj.TryGetValue("components", out var components))
        {
            foreach (var item in ExpectArray(components, "an array of components")) node.Components.Add(ReadComponent(ExpectObject(item, "a component object")));
        }
        if (obj.TryGetValue("children", out var children))
        {
            foreach (var item in ExpectArray(children, "an array of nodes")) node.Children.Add(ReadNode(ExpectObject(item, "a node object"), isFileRoot: false));
        }
        return node;
    }

    private ComponentTemplate ReadComponent(JObject obj)
    {
        if (!obj.TryGetValue("type", out var typeToken)) throw Fail(obj, "a component needs \"type\"");
        // The type is read first because it decides which members exist and how their values are
        // converted, so "type" may stand anywhere in the object.
        var type = FindComponentType(typeToken, ExpectString(typeToken, "a component type name"));
        if (type.IsAbstract) throw Fail(typeToken, $"{type.Name} is abstract");
        if (type.GetConstructor(Type.EmptyTypes) == null) throw Fail(typeToken, $"{type.Name} has no parameterless constructor");
        var component = new ComponentTemplate(type);
        // Members are stored in document order, which is the order they are set in on an instance.
        foreach (var p in obj.Properties())
        {
            if (p.Name == "type") continue;
            var member = FindMember(type, p.Name, out var error) ?? throw Fail(p, error!);
            component.Assign(member, Convert(p.Value, member.ValueType));
        }
        return component;
    }

    /// <summary>
    /// Applies the "set" object to the cloned prefab. The key "Body/Icon/Wall.count" splits at its
    /// last slash into the node path "Body/Icon" and "Wall.count", then at the last dot into the
    /// type "Wall" and the member "count". Without a slash the path is empty and the prefab's root
    /// is meant.
    /// </summary>
    private void ReadOverrides(NodeTemplate nestedRoot, JObject set, string prefabPath)
    {
        foreach (var p in set.Properties())
        {
            var key = p.Name;
            var slash = key.LastIndexOf('/');
            var nodePath = slash < 0 ? "" : key[..slash];
            var memberKey = key[(slash + 1)..];
            var dot = memberKey.LastIndexOf('.');
            // Rejects a key with no dot, with nothing before the dot, or with nothing after it.
            if (dot <= 0 || dot == memberKey.Length - 1) throw Fail(p, $"override key '{key}' is not '[node/path/]TypeName.member'");
            var target = nestedRoot.Find(nodePath) ?? throw Fail(p, $"no node '{nodePath}' in prefab '{prefabPath}'");
            var type = FindComponentType(p, memberKey[..dot]);
            // The key may name a base class; the first component of that type or a subclass is
            // taken. The member is then looked up on the component's actual type, so members
            // declared by the subclass can be set too.
            var component = target.Components.FirstOrDefault(c => type.IsAssignableFrom(c.Type))
                ?? throw Fail(p, $"no {type.Name} on node '{(nodePath.Length == 0 ? target.Name : nodePath)}' of prefab '{prefabPath}'");
            var member = FindMember(component.Type, memberKey[(dot + 1)..], out var error) ?? throw Fail(p, error!);
            // A reference given as an override value is queued with this document's references, so
            // its path starts from this document, not from the nested prefab.
            component.Assign(member, Convert(p.Value, member.ValueType));
        }
    }

    private Type FindComponentType(JToken at, string name)
    {
        using var _ = _store.Stages.Measure(ResourceStore.BindingStage);
        return ComponentTypes.Find(name, out var error) ?? throw Fail(at, error!);
    }

    private MemberBinding? FindMember(Type type, string name, out string? error)
    {
        using var _ = _store.Stages.Measure(ResourceStore.BindingStage);
        return MemberBinding.Find(type, name, out error);
    }

    // ---- values ----

    private ValueSource Convert(JToken token, Type type)
    {
        // Null is settled before the type is examined: reference types and nullable value types
        // accept it, while a plain int or vector does not.
        if (token.Type == JTokenType.Null)
        {
            if (!type.IsValueType || Nullable.GetUnderlyingType(type) != null) return new ConstantValue(null);
            throw Fail(token, $"null is not a valid {TypeName(type)}");
        }
        // From here an int? is read exactly like an int; reflection accepts the boxed int for
        // either member.
        type = Nullable.GetUnderlyingType(type) ?? type;
        if (type == typeof(int)) return new ConstantValue((int)ToInteger(token, int.MinValue, int.MaxValue, "int"));
        if (type == typeof(long)) return new ConstantValue(ToInteger(token, long.MinValue, long.MaxValue, "long"));
        if (type == typeof(float)) return new ConstantValue(ToFloat(token));
        if (type == typeof(double)) return new ConstantValue(ToDouble(token));
        if (type == typeof(bool)) return new ConstantValue(ExpectBool(token));
        if (type == typeof(string)) return new ConstantValue(ExpectString(token, "a string"));
        if (type == typeof(Vector2))
        {
            var v = ToFloats(token, 2);
            return new ConstantValue(new Vector2(v[0], v[1]));
        }
        if (type == typeof(Vector3)) return new ConstantValue(ToVector3(token));
        if (type == typeof(Vector4))
        {
            var v = ToFloats(token, 4);
            return new ConstantValue(new Vector4(v[0], v[1], v[2], v[3]));
        }
        // Rotations are written as three Euler angles in degrees, not as four quaternion
        // components.
        if (type == typeof(Quaternion)) return new ConstantValue(MathUtil.FromEulerDegrees(ToVector3(token)));
        if (type == typeof(Color))
        {
            var text = ExpectString(token, "a colour \"#RRGGBB\" or \"#RRGGBBAA\"");
            return Color.TryParse(text, out var color) ? new ConstantValue(color) : throw Fail(token, $"bad colour '{text}' (expected \"#RRGGBB\" or \"#RRGGBBAA\")");
        }
        if (type.IsEnum) return new ConstantValue(ToEnum(token, type));
        // The source is returned with no target yet; ResolveReferences fills it in.
        if (type == typeof(Node)) return Reference(token, new NodeRefValue());
        if (typeof(Component).IsAssignableFrom(type)) return Reference(token, new ComponentRefValue(type));
        if (type == typeof(BoundHandler)) return Handler(token);
        if (ResourceStore.IsResourceKind(type))
        {
            var path = ExpectString(token, $"a {type.Name} path");
            return new ConstantValue(_store.Referenced(type, path, out var error) ?? throw Fail(token, error!));
        }
        // Only one-dimensional arrays qualify. An int[][] does too, since its elements are
        // themselves arrays and List calls back into Convert for each.
        if (type.IsArray && type.GetArrayRank() == 1) return List(token, type, type.GetElementType()!);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return List(token, type, type.GetGenericArguments()[0]);
        throw Fail(token, $"members of type {TypeName(type)} cannot be set from a resource");
    }

    private ValueSource List(JToken token, Type collectionType, Type elementType)
    {
        var array = ExpectArray(token, $"an array of {TypeName(elementType)}");
        var items = new ValueSource[array.Count];
        for (var i = 0; i < items.Length; i++) items[i] = Convert(array[i], elementType);
        return new ListValue(collectionType, elementType, items);
    }

    private ValueSource Reference(JToken token, ValueSource value)
    {
        var text = ExpectString(token, "a reference \"@path\"");
        if (!text.StartsWith('@')) throw Fail(token, $"expected a reference \"@path\", got '{text}'");
        // The target may be a node further down that has not been read yet, so the lookup waits
        // until the tree is complete.
        _references.Add((value, text, token));
        return value;
    }

    /// <summary>
    /// The type and method are checked now, so a misspelt name fails the load. The component that
    /// receives the call is searched for only when an instance is built.
    /// </summary>
    private ValueSource Handler(JToken token)
    {
        var text = ExpectString(token, "a handler \"TypeName.MethodName\"");
        var dot = text.LastIndexOf('.');
        if (dot <= 0 || dot == text.Length - 1) throw Fail(token, $"handler '{text}' is not \"TypeName.MethodName\"");
        Type? type;
        string? error;
        using (_store.Stages.Measure(ResourceStore.BindingStage)) type = ComponentTypes.Find(text[..dot], out error);
        if (type == null) throw Fail(token, $"handler '{text}': {error}");
        var methodName = text[(dot + 1)..];
        var method = FindHandlerMethod(type, methodName) ?? throw Fail(token, $"handler '{text}': no parameterless method '{methodName}' on {type.Name}");
        // The location is stored as text because a missing target shows up at build time, when the
        // JSON token is no longer at hand.
        var handler = new HandlerValue(type, method, $"{_file}: {JsonText.PathOf(token)}");
        _handlers.Add(handler);
        return handler;
    }

    private static MethodInfo? FindHandlerMethod(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        // Each class is searched separately, most derived first, because reflection on a subclass
        // does not return the private methods of its bases. Stopping at Component keeps methods
        // declared there from being bound.
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            var m = t.GetMethod(name, flags, Type.EmptyTypes);
            if (m != null && !m.IsGenericMethodDefinition) return m;
        }
        return null;
    }

    private void ResolveReferences()
    {
        foreach (var (value, text, at) in _references)
        {
            var path = text[1..];
            var node = FindNode(path);
            if (node == null)
            {
                var hint = _isScene && path.Trim('/').Length == 0 ? " (in a scene a reference starts with a root's name)" : "";
                throw Fail(at, $"bad reference '{text}': no node '{path}' in this {(_isScene ? "scene" : "prefab")}{hint}");
            }
            switch (value)
            {
                case NodeRefValue n:
                    n.Target = node;
                    break;
                case ComponentRefValue c:
                    // As with overrides, a subclass satisfies the reference, and the first match
                    // in component order wins.
                    c.Target = node.Components.FirstOrDefault(x => c.ComponentType.IsAssignableFrom(x.Type))
                        ?? throw Fail(at, $"bad reference '{text}': no {c.ComponentType.Name} on node '{(path.Length == 0 ? node.Name : path)}'");
                    break;
            }
        }
    }

    private NodeTemplate? FindNode(string path)
    {
        // A prefab path starts below the root and leaves out the root's name. A scene has several
        // roots, so the first segment selects one: "Canvas/Menu" finds the root "Canvas", then its
        // child "Menu". If two roots share a name, only the first is searched.
        if (!_isScene) return _roots[0].Find(path);
        var trimmed = path.Trim('/');
        if (trimmed.Length == 0) return null;
        var slash = trimmed.IndexOf('/');
        var rootName = slash < 0 ? trimmed : trimmed[..slash];
        var root = _roots.FirstOrDefault(r => r.Name == rootName);
        return root?.Find(slash < 0 ? "" : trimmed[(slash + 1)..]);
    }

    // ---- primitive readers ----

    private long ToInteger(JToken token, long min, long max, string typeName)
    {
        // Newtonsoft stores an integer too large for a long as another type, so it fails this
        // pattern and is reported as out of range further down.
        if (token is JValue { Value: long l } && token.Type == JTokenType.Integer)
        {
            return l >= min && l <= max ? l : throw Fail(token, $"{l} is out of range for {typeName}");
        }
        if (token.Type == JTokenType.Float)
        {
            var d = token.Value<double>();
            // A float is accepted when it is whole: 3.0 becomes 3, while 2.5 is refused. NaN fails
            // the first comparison because it is not equal to itself.
            if (d == Math.Floor(d) && d >= min && d <= max) return (long)d;
            throw Fail(token, $"expected a whole number ({typeName}), got {d.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
        }
        if (token.Type == JTokenType.Integer) throw Fail(token, $"{token} is out of range for {typeName}");
        throw Fail(token, $"expected a whole number ({typeName}), got {JsonText.Describe(token)}");
    }

    private double ToDouble(JToken token)
    {
        if (token.Type is not (JTokenType.Integer or JTokenType.Float)) throw Fail(token, $"expected a number, got {JsonText.Describe(token)}");
        var d = token.Value<double>();
        // The JSON reader accepts literals such as NaN and Infinity as floats, so they have to be
        // refused here.
        return double.IsFinite(d) ? d : throw Fail(token, "expected a finite number");
    }

    private float ToFloat(JToken token)
    {
        var d = ToDouble(token);
        // A value such as 1e39 is finite as a double, but the cast would turn it into infinity.
        return Math.Abs(d) <= float.MaxValue ? (float)d : throw Fail(token, "number out of range for float");
    }

    private float[] ToFloats(JToken token, int count)
    {
        if (token is not JArray array) throw Fail(token, $"expected an array of {count} numbers, got {JsonText.Describe(token)}");
        if (array.Count != count) throw Fail(token, $"expected an array of {count} numbers, got {array.Count}");
        var values = new float[count];
        for (var i = 0; i < count; i++) values[i] = ToFloat(array[i]);
        return values;
    }

    private Vector3 ToVector3(JToken token)
    {
        var v = ToFloats(token, 3);
        return new Vector3(v[0], v[1], v[2]);
    }

    private object ToEnum(JToken token, Type type)
    {
        var text = ExpectString(token, $"a {type.Name} name");
        // The name is checked first because Enum.Parse also accepts numbers and comma-separated
        // lists. The comparison is case-sensitive.
        if (Array.IndexOf(Enum.GetNames(type), text) >= 0) return Enum.Parse(type, text);
        throw Fail(token, $"unknown {type.Name} '{text}' (one of: {string.Join(", ", Enum.GetNames(type))})");
    }

    private bool ExpectBool(JToken token) =>
        token.Type == JTokenType.Boolean ? token.Value<bool>() : throw Fail(token, $"expected true or false, got {JsonText.Describe(token)}");

    private string ExpectString(JToken token, string what) =>
        token.Type == JTokenType.String ? token.Value<string>()! : throw Fail(token, $"expected {what}, got {JsonText.Describe(token)}");

    private JObject ExpectObject(JToken token, string what) =>
        token as JObject ?? throw Fail(token, $"expected {what}, got {JsonText.Describe(token)}");

    private JArray ExpectArray(JToken token, string what) =>
        token as JArray ?? throw Fail(token, $"expected {what}, got {JsonText.Describe(token)}");

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write "throw Fail(...)" inside
    /// ?? and ?: expressions.
    /// </summary>
    private PrefabLoadException Fail(JToken at, string detail) => new(_file, JsonText.PathOf(at), detail);

    private static string LastSegment(string path)
    {
        var slash = path.LastIndexOf('/');
        return slash < 0 ? path : path[(slash + 1)..];
    }

    private static string TypeName(Type type)
    {
        if (!type.IsGenericType) return type.Name;
        // Reflection names a generic type "List`1"; cutting at the backtick and adding the
        // arguments gives "List<Int32>" in messages.
        var name = type.Name[..type.Name.IndexOf('`')];
        return $"{name}<{string.Join(", ", type.GetGenericArguments().Select(TypeName))}>";
    }
}

/*
 * Builds a new array or list for each instance by asking the item sources, in order, for their
 * values. Items may be references or further lists, so both producing and remapping recurse
 * through them.
 */
using System.Collections;

namespace Quillo.Engine.Resources;

/// <summary>A list or array member; every instance gets its own collection.</summary>
internal sealed class ListValue : ValueSource
{
    private readonly Type _collectionType;
    private readonly Type _elementType;
    private readonly ValueSource[] _items;

    public ListValue(Type collectionType, Type elementType, ValueSource[] items)
    {
        _collectionType = collectionType;
        _elementType = elementType;
        _items = items;
    }

    public override object? Produce(InstanceBuild build)
    {
        if (_collectionType.IsArray)
        {
            var array = Array.CreateInstance(_elementType, _items.Length);
            for (var i = 0; i < _items.Length; i++) array.SetValue(_items[i].Produce(build), i);
            return array;
        }
        // The length goes to the list's capacity constructor: three items give an empty list with
        // room for three, which Add then fills.
        var list = (IList)Activator.CreateInstance(_collectionType, _items.Length)!;
        foreach (var item in _items) list.Add(item.Produce(build));
        return list;
    }

    public override ValueSource Remap(IReadOnlyDictionary<object, object> map)
    {
        // Items are remapped one by one so that a reference held inside the list also points into
        // the cloned tree.
        var items = new ValueSource[_items.Length];
        for (var i = 0; i < items.Length; i++) items[i] = _items[i].Remap(map);
        return new ListValue(_collectionType, _elementType, items);
    }
}

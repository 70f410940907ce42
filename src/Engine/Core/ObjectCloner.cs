/*
 * Copies an object with its children and puts the copy in a scene or under a parent. CloneCore
 * first builds the whole hierarchy asleep, recording each original and its copy in a map, then
 * copies component fields through that map, calls each component's after-copy hook, and only then
 * places and activates the result. CopyValue decides by a value's type whether it is remapped,
 * rebuilt or shared, and calls itself for nested values. The map lasts for one clone, while the
 * field lists are cached per type for the cloner's lifetime.
 */
using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;

// [NonSerialized] and [Serializable] are used here only as markers of what Instantiate copies.
#pragma warning disable SYSLIB0050

namespace Engine;

/// <summary>
/// Deep copy of an object hierarchy for Instantiate. Each component is a new instance of its type whose
/// fields are copied one by one: references to objects, components and transforms inside the copied
/// hierarchy point at their copies; arrays and lists are new (elements mapped the same way); delegates bound
/// to a copied component are bound to its copy; dictionaries and sets are new shallow copies; plain data
/// classes of game assemblies marked [Serializable] are copied deeply; other references (sprites, clips,
/// services) are shared. Fields marked [NonSerialized] keep the values a new instance starts with.
/// </summary>
internal sealed class ObjectCloner
{
    /// <summary>
    /// DeclaredOnly makes each class in the chain list its own fields, so callers walk the base
    /// types; that also reaches private base fields, which a lookup on the derived type leaves out.
    /// </summary>
    private const BindingFlags InstanceFields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private readonly App _app;
    private readonly Dictionary<Type, FieldInfo[]> _fields = [];

    public ObjectCloner(App app)
    {
        _app = app;
    }

    public GameObject Clone(GameObject original, Transform? parent, System.Numerics.Vector2? position, float? rotation)
        => CloneCore(original, parent, position, rotation).Copy;

    /// <summary>
    /// The original must not be destroyed: CopyStructure leaves destroyed components out of the
    /// map, and the lookup below would throw.
    /// </summary>
    public T CloneComponent<T>(T original, Transform? parent, System.Numerics.Vector2? position, float? rotation)
        where T : Component
    {
        var (_, map) = CloneCore(original.GameObject, parent, position, rotation);
        return (T)map[original];
    }

    private (GameObject Copy, Dictionary<object, object> Map) CloneCore(GameObject original, Transform? parent, System.Numerics.Vector2? position, float? rotation)
    {
        // Keys compare by reference, so two distinct data objects that override Equals and hold
        // equal values still get separate copies.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component Original, Component Copy)>();
        var copy = CopyStructure(original, map, pairs);
        // Fields wait until the whole structure is mapped, because a parent's component may refer
        // to a child that is created after it.
        foreach (var (o, c) in pairs)
        {
            CopyFields(o, c, map);
        }

        // A separate pass, so each hook runs when the fields of all the copied components are
        // already filled.
        foreach (var (o, c) in pairs)
        {
            c.EngineAfterCopy(o);
        }

        Place(copy, parent, position, rotation);
        return (copy, map);
    }

    private GameObject CopyStructure(GameObject original, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        // Creating it as a template keeps the copy out of the scene and inactive, so no component
        // is activated while its fields are still unset.
        var copy = new GameObject(_app, original.Name, template: true)
        {
            Layer = original.Layer,
            Tag = original.Tag,
        };
        copy.SetActiveSelfRaw(original.ActiveSelf);
        copy.Transform.CopyLocalFrom(original.Transform);
        map[original] = copy;
        map[original.Transform] = copy.Transform;
        foreach (var c in original.Components)
        {
            // Without a map entry, a reference to a skipped component keeps pointing at the
            // original.
            if (c.Destroyed)
            {
                continue;
            }

            var made = (Component)(Activator.CreateInstance(c.GetType(), nonPublic: true)
                ?? throw new InvalidOperationException($"{c.GetType().Name} cannot be copied."));
            copy.AddComponentRaw(made);
            map[c] = made;
            pairs.Add((c, made));
        }

        foreach (var child in original.Transform.ChildList)
        {
            if (child.GameObject.IsDestroyed)
            {
                continue;
            }

            var childCopy = CopyStructure(child.GameObject, map, pairs);
            copy.Transform.AttachChildRaw(childCopy.Transform);
        }

        return copy;
    }

    /// <summary>
    /// With a parent, the copy takes over its scene and template state; without one it becomes a
    /// root of the scene being created, even when the original was a template.
    /// </summary>
    private void Place(GameObject copy, Transform? parent, System.Numerics.Vector2? position, float? rotation)
    {
        var scenes = _app.Scenes;
        if (parent is not null)
        {
            parent.AttachChildRaw(copy.Transform);
            scenes.SetSceneRecursive(copy, parent.GameObject.Scene, parent.GameObject.IsTemplate);
        }
        else
        {
            var scene = scenes.CreationScene;
            scenes.SetSceneRecursive(copy, scene, template: false);
            scene.AddRoot(copy);
        }

        if (position is { } p)
        {
            copy.Transform.Position = p;
        }

        if (rotation is { } r)
        {
            copy.Transform.Rotation = r;
        }

        // Comes last, since the raw calls used so far activate nothing; by now fields, parent,
        // scene and position are set.
        _app.Loop.RefreshActive(copy);
    }

    private void CopyFields(Component original, Component copy, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(original.GetType()))
        {
            f.SetValue(copy, CopyValue(f.GetValue(original), map));
        }
    }

    private FieldInfo[] FieldsOf(Type type)
    {
        if (_fields.TryGetValue(type, out var cached))
        {
            return cached;
        }

        var list = new List<FieldInfo>();
        // Stops before Component, so the state that Attach gave the copy is not overwritten with
        // the original's.
        for (var t = type; t is not null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
        {
            foreach (var f in t.GetFields(InstanceFields))
            {
                if ((f.Attributes & FieldAttributes.NotSerialized) == 0 && !f.IsLiteral)
                {
                    list.Add(f);
                }
            }
        }

        cached = [.. list];
        _fields[type] = cached;
        return cached;
    }

    private object? CopyValue(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null:
                return null;
            case string:
                return value;
            case GameObject or Component or Transform:
                // A reference leading out of the copied hierarchy has no map entry and is shared.
                return map.TryGetValue(value, out var mapped) ? mapped : value;
            case Delegate d:
                return RebindDelegate(d, map);
            case ICopyable copyable:
                return copyable.CopyFor(v => CopyValue(v, map));
            case Array array:
                {
                    var type = array.GetType().GetElementType()!;
                    // Primitive and enum elements hold no references to remap, so a plain clone is
                    // enough.
                    if (type.IsPrimitive || type.IsEnum)
                    {
                        return array.Clone();
                    }

                    var made = Array.CreateInstance(type, array.Length);
                    for (var i = 0; i < array.Length; i++)
                    {
                        made.SetValue(CopyValue(array.GetValue(i), map), i);
                    }

                    return made;
                }
        }

        var valueType = value.GetType();
        if (valueType.IsValueType)
        {
            // Structs are returned without looking into their fields; one that has to remap
            // references can implement ICopyable, which is tested earlier.
            return value;
        }

        if (valueType.IsGenericType)
        {
            var def = valueType.GetGenericTypeDefinition();
            if (def == typeof(List<>))
            {
                var source = (IList)value;
                var list = (IList)Activator.CreateInstance(valueType, source.Count)!;
                foreach (var item in source)
                {
                    list.Add(CopyValue(item, map));
                }

                return list;
            }

            if (def == typeof(Dictionary<,>) || def == typeof(HashSet<>))
            {
                // Keys and values are passed on as they are, so references in them still point at
                // the originals.
                return Activator.CreateInstance(valueType, value);
            }
        }

        if (IsGameDataClass(valueType))
        {
            if (map.TryGetValue(value, out var done))
            {
                return done;
            }

            // No constructor or field initializer runs here, so a field skipped below is left at
            // zero or null.
            var copy = RuntimeHelpers.GetUninitializedObject(valueType);
            // Registered before its fields are copied, so cycles end: if A refers to B and B back
            // to A, copying B finds A's copy in the map. Data shared by two components likewise
            // stays shared between their copies.
            map[value] = copy;
            for (var t = valueType; t is not null && t != typeof(object); t = t.BaseType)
            {
                foreach (var f in t.GetFields(InstanceFields))
                {
                    if ((f.Attributes & FieldAttributes.NotSerialized) == 0 && !f.IsLiteral)
                    {
                        f.SetValue(copy, CopyValue(f.GetValue(value), map));
                    }
                }
            }

            return copy;
        }

        return value;
    }

    /// <summary>
    /// Needs the [Serializable] mark and a type from outside the core library, the engine assembly
    /// and namespaces starting with System; other classes are shared.
    /// </summary>
    private static bool IsGameDataClass(Type type)
        => (type.Attributes & TypeAttributes.Serializable) != 0 && !type.IsArray && type.Assembly != typeof(object).Assembly &&
           type.Assembly != typeof(ObjectCloner).Assembly &&
           !(type.Namespace?.StartsWith("System", StringComparison.Ordinal) ?? false);

    /// <summary>
    /// Handles each subscriber separately and keeps their order. Targets found in the map are
    /// swapped for their copies; static methods and other targets, such as unmapped closures, are
    /// kept, so the copy calls the same outside handlers.
    /// </summary>
    private static Delegate? RebindDelegate(Delegate d, Dictionary<object, object> map)
    {
        Delegate? result = null;
        foreach (var part in d.GetInvocationList())
        {
            var piece = part;
            if (part.Target is not null && map.TryGetValue(part.Target, out var target))
            {
                piece = Delegate.CreateDelegate(part.GetType(), target, part.Method);
            }

            result = Delegate.Combine(result, piece);
        }

        return result;
    }
}

using System.Collections;
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Zarvo.Engine;

/// <summary>
/// Copies a whole object tree. Per field of every component:
/// <list type="bullet">
/// <item>values, strings and structs are copied;</item>
/// <item>references to objects or components inside the copied tree point to their copies, outside it stay;</item>
/// <item>arrays and List&lt;T&gt; are new containers whose elements follow these same rules;</item>
/// <item>classes marked [Serializable] (authored plain records) are copied field by field;</item>
/// <item>delegates and events start empty; fields marked [NonSerialized] and other collections keep what the
/// component's constructor gave them (they are run-time state);</item>
/// <item>anything else (textures, sprites, curves, shaders, data assets) is shared.</item>
/// </list>
/// Awake and OnEnable of the copies run after the whole tree is copied.
/// </summary>
internal static class ObjectCloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> _fields = new();

    public static T Instantiate<T>(T original, Transform? parent) where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        if (!original.IsAlive()) throw new ArgumentException("Cannot clone a destroyed object.", nameof(original));
        var scene = parent?.GameObject.Scene ?? Scene.Active
            ?? throw new InvalidOperationException("No active scene to clone into.");
        var sourceRoot = original switch
        {
            GameObject go => go,
            Component c => c.GameObject,
            _ => throw new ArgumentException($"Cannot clone {original.GetType().Name}.", nameof(original)),
        };

        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        GameObject cloneRoot;
        using (scene.BeginLoad())
        {
            cloneRoot = CopyTree(sourceRoot, scene, parent, map);
            var copier = new FieldCopier(map);
            foreach (var (from, to) in map.ToArray())
            {
                if (from is Component c && c is not Transform) copier.CopyFields(c, (Component)to);
            }
            // Loading scope ends here: the copies wake, parents first.
        }
        return (T)map[original];
    }

    private static GameObject CopyTree(GameObject source, Scene scene, Transform? parent, Dictionary<object, object> map)
    {
        var copy = GameObject.CreateUnattached(source.Name, scene);
        copy.Tag = source.Tag;
        copy.SetActive(source.ActiveSelf);
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        var st = source.Transform;
        copy.Transform.LocalPosition = st.LocalPosition;
        copy.Transform.LocalRotation = st.LocalRotation;
        copy.Transform.LocalScale = st.LocalScale;
        if (parent is not null) copy.Transform.SetParent(parent, worldPositionStays: false);
        foreach (var component in source.Components)
        {
            if (component is Transform || component.IsDestroyed) continue;
            var clone = (Component)(Activator.CreateInstance(component.GetType(), nonPublic: true)
                ?? throw new InvalidOperationException($"{component.GetType().Name} has no parameterless constructor."));
            copy.AttachComponent(clone);
            if (component is Behaviour sb) ((Behaviour)clone).Enabled = sb.Enabled;
            map[component] = clone;
        }
        foreach (var child in source.Transform.Children)
        {
            if (child.GameObject.IsDestroyed) continue;
            CopyTree(child.GameObject, scene, copy.Transform, map);
        }
        return copy;
    }

    // Instance fields declared below the engine's own base classes, in declaration order. Every class on the way
    // up from a component is a component, whose annotation keeps its fields; the authored [Serializable] records
    // are kept whole, as the game's assemblies are (the desktop project roots them).
    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "Component types keep their fields by annotation; the game's assemblies are rooted whole.")]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Component types keep their fields by annotation; the game's assemblies are rooted whole.")]
    internal static FieldInfo[] FieldsOf(Type type) => _fields.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        for (var cur = t; cur is not null && cur != typeof(Behaviour) && cur != typeof(Component) && cur != typeof(object); cur = cur.BaseType)
        {
            list.InsertRange(0, cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .Where(static f => !f.IsDefined(typeof(NonSerializedAttribute), inherit: false)));
        }
        return [.. list];
    });

    // An empty list of the same List<T>: its parameterless constructor, which made the list being copied.
    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = "A List<T> that exists was made by a constructor that is kept.")]
    private static object NewLike(object list) => Activator.CreateInstance(list.GetType())!;

    [UnconditionalSuppressMessage("Trimming", "IL2067", Justification = "The authored records live in the game's assemblies, which are rooted whole.")]
    private static object NewRecord(Type type) => Activator.CreateInstance(type, nonPublic: true)
        ?? throw new InvalidOperationException($"{type.Name} has no parameterless constructor.");

    private sealed class FieldCopier(Dictionary<object, object> map)
    {
        private readonly Dictionary<object, object> _records = new(ReferenceEqualityComparer.Instance);

        public void CopyFields(object from, object to)
        {
            foreach (var f in FieldsOf(from.GetType()))
            {
                if (!Copies(f.FieldType)) continue;
                f.SetValue(to, Convert(f.GetValue(from), f.FieldType));
            }
        }

        private static bool Copies(Type t)
        {
            if (typeof(Delegate).IsAssignableFrom(t)) return false;
            if (t.IsArray || t == typeof(string) || t.IsValueType) return true;
            if (typeof(EngineObject).IsAssignableFrom(t)) return true;
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return true;
            // Other collections are run-time state that the constructor set up.
            if (typeof(IEnumerable).IsAssignableFrom(t)) return false;
            return true;
        }

        private object? Convert(object? value, Type declared)
        {
            switch (value)
            {
                case null:
                    return null;
                case string or ValueType:
                    return value;
                case Delegate:
                    return null;
                case EngineObject eo:
                    return map.TryGetValue(eo, out var mapped) ? mapped : eo;
                case Array array:
                {
                    var elementType = array.GetType().GetElementType()!;
                    // Of the very array type at hand, which exists in compiled code ahead of time as well.
                    var copy = Array.CreateInstanceFromArrayType(array.GetType(), array.Length);
                    for (var i = 0; i < array.Length; i++) copy.SetValue(Convert(array.GetValue(i), elementType), i);
                    return copy;
                }
                case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                {
                    var elementType = value.GetType().GetGenericArguments()[0];
                    var copy = (IList)NewLike(value);
                    foreach (var item in list) copy.Add(Convert(item, elementType));
                    return copy;
                }
            }
            var type = value.GetType();
            if (type.IsDefined(typeof(SerializableAttribute), inherit: false) && !typeof(IEnumerable).IsAssignableFrom(type))
            {
                if (_records.TryGetValue(value, out var done)) return done;
                var copy = NewRecord(type);
                _records[value] = copy;
                CopyFields(value, copy);
                return copy;
            }
            return value;
        }
    }
}

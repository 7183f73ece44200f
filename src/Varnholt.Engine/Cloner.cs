using System.Collections;
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Reflection;

namespace Varnholt.Engine;

/// <summary>
/// Clones a template hierarchy. Each component's configuration (public fields and fields marked
/// <see cref="SerializeFieldAttribute"/>) is copied: references into the template's own hierarchy point to the
/// clone's counterparts, references to other objects and to assets are kept, and plain data records
/// (<see cref="DataRecord"/>) are deep-copied, so every clone has its own copy of the template's data. Everything
/// else starts from the component's field initialisers. The types read here are all annotated (components and data
/// records keep every member in a trimmed build), so cloning needs no code made at run time.
/// </summary>
// [Serializable] and [NonSerialized] serve here only as markers of what a clone copies; nothing is formatter-serialised.
#pragma warning disable SYSLIB0050
internal static class Cloner
{
    private const int MaxDataDepth = 10;
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> s_fields = new();

    public static T CloneComponent<T>(World world, T template, Transform? parent, bool worldSpace, Vector3 position, Quaternion rotation)
        where T : Component
    {
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        CloneInto(world, template.GameObject, parent, worldSpace, position, rotation, map);
        return (T)map[template];
    }

    public static GameObject Clone(World world, GameObject template, Transform? parent, bool worldSpace, Vector3 position, Quaternion rotation)
    {
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        return CloneInto(world, template, parent, worldSpace, position, rotation, map);
    }

    private static GameObject CloneInto(World world, GameObject template, Transform? parent, bool worldSpace, Vector3 position, Quaternion rotation,
        Dictionary<EngineObject, EngineObject> map)
    {
        if (template.Destroyed)
            throw new InvalidOperationException($"cannot clone '{template.Name}': it was destroyed");
        var scene = parent?.GameObject.Scene ?? world.SceneBeingBuilt ?? world.ActiveScene;
        if (!scene.IsLoaded)
            throw new InvalidOperationException($"cannot clone '{template.Name}' into unloaded scene '{scene.Name}'");

        // Build the hierarchy inactive at the root, so no lifecycle step sees a half-copied clone.
        bool rootActive = template.ActiveSelf;
        var root = CopyObject(template, scene, null, map);
        root.SetActiveSilently(false);

        foreach (var pair in map.ToArray())
        {
            if (pair.Key is Component src && pair.Value is Component dst && src is not Transform)
                CopyFields(src, dst, map);
        }

        if (parent is not null)
            root.Transform.SetParent(parent, false);
        if (worldSpace)
        {
            root.Transform.Position = position;
            root.Transform.Rotation = rotation;
        }
        else
        {
            root.Transform.LocalPosition = position;
            root.Transform.LocalRotation = rotation;
        }
        root.SetActive(rootActive);
        return root;
    }

    private static GameObject CopyObject(GameObject src, Scene scene, Transform? parent, Dictionary<EngineObject, EngineObject> map)
    {
        var go = new GameObject(src.Name, scene) { Tag = src.Tag, Layer = src.Layer };
        go.SetActiveSilently(src.ActiveSelf);
        map[src] = go;
        map[src.Transform] = go.Transform;
        if (parent is not null)
            go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = src.Transform.LocalPosition;
        go.Transform.LocalRotation = src.Transform.LocalRotation;
        go.Transform.LocalScale = src.Transform.LocalScale;
        go.Transform.EnsureChildCapacity(src.Transform.ChildCapacity);

        // Components are created before any field is copied, so references between them can be remapped.
        foreach (var c in src.Components)
        {
            if (c is Transform || c.Destroyed)
                continue;
            var copy = (Component)(Activator.CreateInstance(c.GetType(), nonPublic: true)
                ?? throw new InvalidOperationException($"cannot create {c.GetType().Name}"));
            go.AttachClonedComponent(copy);
            map[c] = copy;
        }
        foreach (var child in src.Transform.ChildList)
            CopyObject(child.GameObject, scene, go.Transform, map);
        return go;
    }

    private static void CopyFields(Component src, Component dst, Dictionary<EngineObject, EngineObject> map) =>
        CopyFields(FieldsOf(src.GetType()), src, dst, map, 0);

    private static void CopyFields(FieldInfo[] fields, object src, object dst, Dictionary<EngineObject, EngineObject> map, int depth)
    {
        foreach (var f in fields)
        {
            var value = f.GetValue(src);
            if (TryCopyValue(value, f.FieldType, map, depth, out var copied))
                f.SetValue(dst, copied);
        }
    }

    private static FieldInfo[] FieldsOf([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.All)] Type t)
    {
        if (s_fields.TryGetValue(t, out var known))
            return known;
        var result = new List<FieldInfo>();
        for (var cur = t; cur is not null && cur != typeof(object) && cur != typeof(EngineObject); cur = cur.BaseType)
        {
            foreach (var f in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || (f.Attributes & FieldAttributes.NotSerialized) != 0 || typeof(Delegate).IsAssignableFrom(f.FieldType))
                    continue;
                if (f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute), false))
                    result.Add(f);
            }
        }
        return s_fields.GetOrAdd(t, result.ToArray());
    }

    private static bool IsCopyable(Type t)
    {
        if (t.IsValueType || t == typeof(string))
            return true;
        if (typeof(EngineObject).IsAssignableFrom(t) || typeof(IAsset).IsAssignableFrom(t))
            return true;
        if (typeof(Delegate).IsAssignableFrom(t))
            return false;
        if (t.IsArray)
            return t.GetArrayRank() == 1 && IsCopyable(t.GetElementType()!);
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
            return IsCopyable(t.GetGenericArguments()[0]);
        return t.IsClass && typeof(DataRecord).IsAssignableFrom(t);
    }

    private static bool TryCopyValue(object? value, Type declared, Dictionary<EngineObject, EngineObject> map, int depth, out object? copied)
    {
        copied = null;
        if (!IsCopyable(declared))
            return false;
        if (value is null)
            return true;
        switch (value)
        {
            case string or ValueType:
                copied = value;
                return true;
            case EngineObject eo:
                copied = map.TryGetValue(eo, out var mapped) ? mapped : eo;
                return true;
            case IAsset:
                copied = value;
                return true;
            case Array arr:
            {
                var elem = declared.GetElementType()!;
                // The array's own type is the one made: no new array type is needed at run time.
                var result = Array.CreateInstanceFromArrayType(arr.GetType(), arr.Length);
                for (int i = 0; i < arr.Length; i++)
                {
                    if (TryCopyValue(arr.GetValue(i), elem, map, depth, out var e))
                        result.SetValue(e, i);
                }
                copied = result;
                return true;
            }
            case IList list when declared.IsGenericType:
            {
                var elem = declared.GetGenericArguments()[0];
                var result = NewListLike(list);
                foreach (var item in list)
                {
                    if (TryCopyValue(item, elem, map, depth, out var e))
                        result.Add(e);
                }
                copied = result;
                return true;
            }
        }
        if (depth >= MaxDataDepth || value is not DataRecord record)
            return false;
        var type = TypeOf(record);
        var data = Activator.CreateInstance(type, nonPublic: true) ?? throw new InvalidOperationException($"cannot create {type.Name}");
        CopyFields(FieldsOf(type), value, data, map, depth + 1);
        copied = data;
        return true;
    }

    [return: DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.All)]
    private static Type TypeOf(DataRecord record) => record.GetType();

    // A list field holds a List<T> (the only list kind copied), whose public parameterless constructor exists in any
    // build where such a list was made: the value in hand is one.
    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = "List<T> always keeps its parameterless constructor, and the instance proves the type exists.")]
    private static IList NewListLike(IList list) => (IList)Activator.CreateInstance(list.GetType())!;
}
#pragma warning restore SYSLIB0050

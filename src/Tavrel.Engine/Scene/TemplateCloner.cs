/*
 * Copies a scene-object hierarchy in two passes that share one reference map from originals to
 * copies. The first pass walks the tree, creating each object and a shallow copy of its
 * components; the second swaps the references in those components for their mapped copies,
 * duplicating arrays, lists and settings records on the way. Only then do the OnCloned hooks run.
 * Waking is left to World.Instantiate, which registers the copied behaviours after Clone returns.
 * The map lives for one Clone call, while the reflected field lists are cached across calls.
 */
using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Engine.Scene;

/// <summary>
/// Deep copy of a scene-object hierarchy. Components are copied field by field; fields
/// that refer to objects, transforms or components inside the copied hierarchy (alone,
/// in arrays or in lists) are pointed at the copies. Other references (meshes, materials,
/// textures) are shared, as assets are. Lists and arrays of plain values are copied, and so
/// are settings records (serialisable classes of the program's own), so that changing one
/// copy's settings never changes the template's or another copy's.
/// </summary>
internal static class TemplateCloner
{
    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();
    /// <summary>
    /// MemberwiseClone is protected, so it is reached by reflection. It copies every field, private
    /// ones included, without running a constructor.
    /// </summary>
    private static readonly MethodInfo CloneMethod =
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    public static SceneObject Clone(SceneObject original, World world)
    {
        // Keys compare by reference, so two distinct objects that override Equals and count as
        // equal still get separate copies.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component Original, Component Copy)>();
        var copy = CopyHierarchy(original, null, world, map, pairs);
        // Remapping waits for the whole tree, because a component may refer to a child or sibling
        // that is copied after it.
        foreach (var (orig, c) in pairs) RemapFields(c, map);
        foreach (var (orig, c) in pairs) c.OnCloned(orig);
        return copy;
    }

    private static SceneObject CopyHierarchy(SceneObject source, Transform? parent, World world,
        Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        // A new SceneObject joins the current world, so the target world is made current just for
        // the constructor call and the caller's is put back.
        var previous = World.Current;
        World.Current = world;
        var obj = new SceneObject(source.Name);
        World.Current = previous;
        obj.Layer = source.Layer;
        // The object's own flag is copied, not the state inherited from its parents: an object
        // that is only inactive through its parent can become active in the copy.
        if (!source.ActiveSelf) obj.SetActive(false);
        obj.Transform.CopyLocalFrom(source.Transform);
        // SetParent keeps the local values just copied and appends to the parent's children, so
        // siblings keep their order.
        if (parent != null) obj.Transform.SetParent(parent);
        map[source] = obj;
        map[source.Transform] = obj.Transform;

        foreach (var component in source.Components)
        {
            // The new object already has its own transform, mapped above. A destroyed component
            // gets no map entry, so references to it stay as they are.
            if (component is Transform || component.IsDestroyed) continue;
            var c = (Component)CloneMethod.Invoke(component, null)!;
            c.SceneObject = obj;
            c.IsDestroyed = false;
            // The shallow copy carries the original's life-cycle flags. Left set, they would make
            // World skip OnWake, OnStart and OnEnabled for the copy.
            if (c is Behaviour b)
            {
                b.Woken = false;
                b.Started = false;
                b.EnabledHookCalled = false;
            }
            obj.AddClonedComponent(c);
            map[component] = c;
            pairs.Add((component, c));
        }
        foreach (var child in source.Transform.Children)
            CopyHierarchy(child.SceneObject, obj.Transform, world, map, pairs);
        return obj;
    }

    private static void RemapFields(Component c, Dictionary<object, object> map)
    {
        foreach (var field in FieldsOf(c.GetType()))
        {
            var value = field.GetValue(c);
            if (value == null) continue;
            if (value is Delegate)
            {
                // A copy starts without the original's listeners.
                field.SetValue(c, null);
                continue;
            }
            var remapped = Remap(value, map);
            if (!ReferenceEquals(remapped, value)) field.SetValue(c, remapped);
        }
    }

    // Trimming: the copy walks the fields an object has at run time. A field the trimmer
    // removed is read and written by no code, so leaving it uncopied changes nothing.
    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = "Copies a list of a type that exists at run time with its capacity constructor, which every List<T> keeps.")]
    private static object Remap(object value, Dictionary<object, object> map)
    {
        switch (value)
        {
            // This case comes before the record case, so a component marked serialisable is looked
            // up and never duplicated. A target outside the hierarchy has no map entry and stays
            // shared.
            case SceneObject or Component:
                return map.TryGetValue(value, out var mapped) ? mapped : value;
            case string:
                return value;
            // Arrays of higher rank fall through to the default and stay shared. Arrays are not
            // entered in the map, so two fields holding the same array end up with one copy each.
            case Array array when array.Rank == 1:
                {
                    var copy = (Array)array.Clone();
                    var element = array.GetType().GetElementType()!;
                    if (IsSceneReference(element) || element == typeof(object))
                        for (var i = 0; i < copy.Length; i++)
                        {
                            var item = copy.GetValue(i);
                            if (item != null) copy.SetValue(Remap(item, map), i);
                        }
                    return copy;
                }
            // Matches List<T> exactly, not classes derived from it. Null entries are kept, so
            // indices stay the same.
            case IList list when value.GetType().IsGenericType
                                 && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                {
                    var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                    var element = value.GetType().GetGenericArguments()[0];
                    var remap = IsSceneReference(element);
                    foreach (var item in list) copy.Add(remap && item != null ? Remap(item, map) : item);
                    return copy;
                }
            case var record when IsSettingsRecord(record.GetType()):
                {
                    /// <summary>
                    /// Two fields that refer to one record get the same copy, so sharing inside the
                    /// hierarchy survives.
                    /// </summary>
                    if (map.TryGetValue(record, out var done)) return done;
                    var copy = CloneMethod.Invoke(record, null)!;
                    /// <summary>
                    /// Entered before the fields are walked: if record A refers to B and B back to
                    /// A, the inner visit finds A's copy here and the recursion ends.
                    /// </summary>
                    map[record] = copy;
                    foreach (var field in AllFields(record.GetType()))
                    {
                        var item = field.GetValue(copy);
                        if (item is Delegate) field.SetValue(copy, null);
                        else if (item != null) field.SetValue(copy, Remap(item, map));
                    }
                    return copy;
                }
            default:
                return value;
        }
    }

    // A serialisable class that is not one of the runtime's own: the settings records that
    // components carry. Runtime types (dictionaries, exceptions, …) keep being shared.
    private static bool IsSettingsRecord(Type t)
    {
        // The attribute is not looked up on base classes, so a subclass without its own mark stays
        // shared.
        if (!t.IsClass || !t.IsDefined(typeof(SerializableAttribute), false) || t.IsArray || typeof(Delegate).IsAssignableFrom(t)) return false;
        var assembly = t.Assembly.GetName().Name ?? "";
        return !assembly.StartsWith("System", StringComparison.Ordinal) && assembly != "mscorlib" && assembly != "netstandard";
    }

    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "Fields removed by trimming are used by no code; see above.")]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Fields removed by trimming are used by no code; see above.")]
    private static IEnumerable<FieldInfo> AllFields(Type type)
    {
        // GetFields does not return the private fields of base classes, so each level is asked for
        // its own. Value-type fields are left out because the shallow copy already holds their
        // values.
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.FieldType.IsValueType && !f.FieldType.IsPointer) yield return f;
    }

    /// <summary>
    /// Judges the declared type: an array or list typed by an interface does not qualify, even when
    /// its items are components.
    /// </summary>
    private static bool IsSceneReference(Type t) => typeof(Component).IsAssignableFrom(t) || t == typeof(SceneObject);

    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "Fields removed by trimming are used by no code; see the note above Remap.")]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Fields removed by trimming are used by no code; see the note above Remap.")]
    private static FieldInfo[] FieldsOf(Type type)
    {
        // The cache is static while worlds are current per thread, so lookups and additions are
        // locked.
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(type, out var cached)) return cached;
            var fields = new List<FieldInfo>();
            // Stops before Component, whose own state is set up by CopyHierarchy; fields declared
            // by Behaviour are still walked.
            for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    // A readonly field is taken only when declared as an array, a List<T> or a
                    // scene reference, which reflection can still replace. Other readonly
                    // references keep pointing at the original's object.
                    if (f.IsInitOnly && !f.FieldType.IsArray && !IsList(f.FieldType) && !IsSceneReference(f.FieldType)) continue;
                    if (f.FieldType.IsValueType || f.FieldType.IsPointer) continue;
                    fields.Add(f);
                }
            cached = fields.ToArray();
            FieldCache[type] = cached;
            return cached;
        }
    }

    private static bool IsList(Type t) => t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>);
}

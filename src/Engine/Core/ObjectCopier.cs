/*
 * Duplicates a screen subtree in three passes inside one lifecycle build. CopyTree clones objects
 * and components and records each original with its counterpart in a map. Remap then uses the
 * finished map to redirect component fields, and last the copies are handed to the lifecycle,
 * whose creation hooks wait until the outermost build ends.
 */
using System.Reflection;

namespace TeenPatti.Engine;

/// <summary>
/// Copies a subtree with its components. Fields of copied components that point at objects or components inside
/// the original subtree are pointed at their counterparts in the copy; other references are kept as they are.
/// </summary>
internal static class ObjectCopier
{
    public static ScreenObject Copy(ScreenObject source, ScreenObject? parent)
    {
        var engine = source.Engine;
        return engine.Lifecycle.Build(() =>
        {
            var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
            var copy = CopyTree(source, parent, map);
            // Remapping waits for the whole tree because a field may point at a sibling or child
            // that is cloned later.
            foreach (var pair in map)
                if (pair.Value is Component c) { Remap(c, map); c.RunAfterCopy(); }
            foreach (var pair in map)
                if (pair.Value is Component c) engine.Lifecycle.Added(c);
            return copy;
        });
    }

    private static ScreenObject CopyTree(ScreenObject source, ScreenObject? parent, Dictionary<object, object> map)
    {
        var copy = source.Engine.CreateObject(source.Name, parent);
        copy.LocalPosition = source.LocalPosition;
        copy.LocalScale = source.LocalScale;
        copy.Rotation = source.Rotation;
        copy.Size = source.Size;
        copy.Layer = source.Layer;
        // Sets the flag without a refresh, since the cloned components are not created yet.
        copy.SetShownSelfRaw(source.ShownSelf);
        map[source] = copy;
        foreach (var c in source.Components)
        {
            if (c.Destroyed) continue;
            var cc = c.CloneRaw();
            cc.Bind(copy);
            copy.AddCopiedComponent(cc);
            map[c] = cc;
        }
        foreach (var child in source.Children)
            if (!child.IsDestroyed) CopyTree(child, copy, map);
        return copy;
    }

    private static void Remap(Component c, Dictionary<object, object> map)
    {
        // Reflection does not return a base type's private fields, so each level is read
        // separately, stopping before Component's own.
        for (var t = c.GetType(); t is not null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly && !f.FieldType.IsClass) continue;
                var v = f.GetValue(c);
                if (v is null) continue;
                // A direct match wins; otherwise lists and arrays of objects or components are
                // replaced even if nothing in them maps, so copy and original do not share them.
                if (map.TryGetValue(v, out var counterpart)) f.SetValue(c, counterpart);
                else if (v is System.Collections.IList list && !f.FieldType.IsArray && IsReferenceList(f.FieldType))
                    f.SetValue(c, CopyList(list, map));
                else if (v is Array arr && arr.GetType().GetElementType() is { } et && IsRemappable(et))
                {
                    var na = (Array)arr.Clone();
                    for (var i = 0; i < na.Length; i++)
                        if (na.GetValue(i) is { } e && map.TryGetValue(e, out var m)) na.SetValue(m, i);
                    f.SetValue(c, na);
                }
            }
        }
    }

    private static bool IsRemappable(Type t) => typeof(Component).IsAssignableFrom(t) || t == typeof(ScreenObject);

    private static bool IsReferenceList(Type t) =>
        t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) && IsRemappable(t.GetGenericArguments()[0]);

    private static object CopyList(System.Collections.IList list, Dictionary<object, object> map)
    {
        // Order and nulls are kept: with only a inside the subtree, [a, x, null] becomes [copy of
        // a, x, null].
        var copy = (System.Collections.IList)Activator.CreateInstance(list.GetType())!;
        foreach (var e in list) copy.Add(e is not null && map.TryGetValue(e, out var m) ? m : e);
        return copy;
    }
}

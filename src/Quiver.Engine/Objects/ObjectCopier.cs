/*
 * Clones a tree in passes that share two maps from source to copy. CopyObjects builds the objects
 * and fills the object map; CopyTree then clones each component detached and fills the component
 * map. Only with both maps full does Redirect swap in-tree references, after which the clones are
 * attached. PlanFor tells Redirect which fields to visit; it reflects over a component type once
 * and keeps the answer. ObjectRegistry.Copy runs all this inside a batch, so creation hooks wait
 * until the copy is whole.
 */
using System.Collections;
using System.Reflection;

namespace Quiver.Engine.Objects;

/// <summary>
/// Copies an object tree: new objects with the same names, tags, switches and placements, and components copied
/// field by field. References that point inside the copied tree are redirected to the copy; references to
/// anything outside (other templates, clips, textures) are shared.
/// </summary>
internal static class ObjectCopier
{
    private static readonly Dictionary<Type, FieldPlan[]> Plans = new();

    /// <summary>
    /// Fills componentMap for the caller, with each source component as key and its clone as value.
    /// </summary>
    public static SceneObject CopyTree(GameEngine engine, SceneObject source, Dictionary<Component, Component> componentMap)
    {
        var objectMap = new Dictionary<SceneObject, SceneObject>();
        var root = CopyObjects(engine, source, null, objectMap);

        // Components are copied first and attached afterwards so that every in-tree reference can be redirected.
        var pending = new List<(SceneObject target, Component clone)>();
        foreach (var (original, copy) in objectMap)
        {
            foreach (var component in original.Components)
            {
                var clone = component.CloneDetached();
                componentMap[component] = clone;
                pending.Add((copy, clone));
            }
        }
        // Both maps must be complete here: a component may refer to one whose clone a single pass
        // would not have made yet.
        foreach (var (_, clone) in pending) Redirect(clone, objectMap, componentMap);
        foreach (var (target, clone) in pending)
        {
            target.Attach(clone);
            // Runs after Attach so that the hook can use Object, which throws on an unattached
            // component. Clones later in the list are still unattached at this point.
            clone.RunCopied();
        }
        return root;
    }

    private static SceneObject CopyObjects(GameEngine engine, SceneObject source, SceneObject? parent, Dictionary<SceneObject, SceneObject> map)
    {
        var copy = engine.Registry.CreateDetachedObject(source.Name);
        copy.Tag = source.Tag;
        copy.Layer = source.Layer;
        copy.SetActiveSelfSilently(source.ActiveSelf);
        copy.Transform.LocalPosition = source.Transform.LocalPosition;
        copy.Transform.LocalRotation = source.Transform.LocalRotation;
        copy.Transform.LocalScale = source.Transform.LocalScale;
        if (parent is not null) ObjectRegistry.AttachChildQuietly(copy, parent);
        map[source] = copy;
        foreach (var child in source.Transform.Children) CopyObjects(engine, child.Object, copy, map);
        return copy;
    }

    private static void Redirect(Component clone, Dictionary<SceneObject, SceneObject> objects, Dictionary<Component, Component> components)
    {
        foreach (var plan in PlanFor(clone.GetType()))
        {
            var value = plan.Field.GetValue(clone);
            if (value is null) continue;
            var redirected = plan.Kind switch
            {
                FieldKind.Single => RedirectOne(value, objects, components),
                FieldKind.Array => RedirectArray((Array)value, objects, components),
                _ => RedirectList((IList)value, objects, components),
            };
            // Lists come back as new objects and so are written back each time; single references
            // and arrays only when something in them pointed into the tree.
            if (!ReferenceEquals(redirected, value)) plan.Field.SetValue(clone, redirected);
        }
    }

    /// <summary>
    /// A Transform is looked up through its owning object's entry. What neither map knows lies
    /// outside the tree and is returned unchanged.
    /// </summary>
    private static object RedirectOne(object value, Dictionary<SceneObject, SceneObject> objects, Dictionary<Component, Component> components) => value switch
    {
        SceneObject o when objects.TryGetValue(o, out var copy) => copy,
        Transform t when objects.TryGetValue(t.Object, out var copy) => copy.Transform,
        Component c when components.TryGetValue(c, out var copy) => copy,
        _ => value,
    };

    private static Array RedirectArray(Array array, Dictionary<SceneObject, SceneObject> objects, Dictionary<Component, Component> components)
    {
        // Cloned at the first in-tree item only: for [outside, inside, null], slot 1 triggers the
        // clone and the other slots keep their values. An array without such an item stays shared
        // with the source.
        Array? result = null;
        for (int i = 0; i < array.Length; i++)
        {
            var item = array.GetValue(i);
            if (item is null) continue;
            var redirected = RedirectOne(item, objects, components);
            if (ReferenceEquals(redirected, item)) continue;
            result ??= (Array)array.Clone();
            result.SetValue(redirected, i);
        }
        return result ?? array;
    }

    private static object RedirectList(IList list, Dictionary<SceneObject, SceneObject> objects, Dictionary<Component, Component> components)
    {
        // A list is owned by its component, so the copy always gets its own.
        var result = (IList)Activator.CreateInstance(list.GetType())!;
        foreach (var item in list) result.Add(item is null ? null : RedirectOne(item, objects, components));
        return result;
    }

    private static FieldPlan[] PlanFor(Type type)
    {
        lock (Plans)
        {
            if (Plans.TryGetValue(type, out var known)) return known;
            var plans = new List<FieldPlan>();
            // Reflection does not return the private fields of base classes for a derived type, so
            // each level is asked for its own. Stopping before Component keeps the owner link and
            // bookkeeping out of the plans.
            for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
            {
                foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    // A field of type List<Transform> gets a plan, a Dictionary<string,
                    // SceneObject> does not: the clone then holds the same dictionary as its
                    // source.
                    var ft = field.FieldType;
                    if (IsObjectReference(ft)) plans.Add(new FieldPlan(field, FieldKind.Single));
                    else if (ft.IsArray && IsObjectReference(ft.GetElementType()!)) plans.Add(new FieldPlan(field, FieldKind.Array));
                    else if (ft.IsGenericType && ft.GetGenericTypeDefinition() == typeof(List<>) && IsObjectReference(ft.GetGenericArguments()[0]))
                        plans.Add(new FieldPlan(field, FieldKind.List));
                }
            }
            var result = plans.ToArray();
            Plans[type] = result;
            return result;
        }
    }

    private static bool IsObjectReference(Type t) =>
        t == typeof(SceneObject) || t == typeof(Transform) || typeof(Component).IsAssignableFrom(t);

    private enum FieldKind { Single, Array, List }

    private readonly record struct FieldPlan(FieldInfo Field, FieldKind Kind);
}

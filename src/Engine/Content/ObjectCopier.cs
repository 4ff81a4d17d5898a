/*
 * Copies a tree in two passes that share one map from each original object or component to its
 * copy. CreateTree first builds the whole hierarchy and fills the map and a list of component
 * pairs; only then does CopyFields run over the pairs, since a field may refer to something
 * created later in the tree. Place then sets the parent and pose of the finished root, which stays
 * inactive until the last step of Copy.
 */
using System.Collections;
using System.Runtime.CompilerServices;

namespace Engine.Content;

/// <summary>
/// Deep copies of object trees for instantiation, with the same authored fields files hold: objects are created
/// inactive, components added, fields copied with references into the tree remapped into the copy, and then the
/// copy is placed and activated.
/// </summary>
internal static class ObjectCopier
{
    /// <summary>
    /// Nesting limit for Clone: a field's own value is depth 0 and each array, list or record adds
    /// one, so depth 64 still copies and 65 throws.
    /// </summary>
    private const int MaxDepth = 64;

    /// <summary>
    /// Copies the whole object the component sits on, with its children, then finds the component's
    /// counterpart through the map.
    /// </summary>
    public static T CopyComponent<T>(T original, Transform? parent, Placement placement) where T : Component
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.IsDestroyed)
            throw new ArgumentException($"{original.GetType().Name} of '{original.Name}' is destroyed and cannot be instantiated.", nameof(original));
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        Copy(original.SceneObject, parent, placement, map);
        return (T)map[original];
    }

    public static SceneObject Copy(SceneObject original, Transform? parent, Placement placement) =>
        Copy(original, parent, placement, new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance));

    private static SceneObject Copy(SceneObject original, Transform? parent, Placement placement, Dictionary<EngineObject, EngineObject> map)
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.IsDestroyed)
            throw new ArgumentException($"'{original.Name}' is destroyed and cannot be instantiated.", nameof(original));
        if (parent is not null && parent.IsDestroyed)
            throw new ArgumentException($"Parent '{parent.Name}' is destroyed.", nameof(parent));

        var pairs = new List<(Component Source, Component Copy)>();
        var root = CreateTree(original, null, map, pairs);
        try
        {
            // Runs in creation order: an object's transform, its other components, then its
            // children.
            foreach (var (source, copy) in pairs)
                CopyFields(source, copy, map);
            Place(original, root, parent, placement);
        }
        catch
        {
            // A failing callback or field copy must not leave a half-filled tree behind, so the
            // copy is destroyed before the exception goes on.
            EngineObject.DestroyImmediate(root);
            throw;
        }
        if (original.ActiveSelf)
            root.SetActive(true);
        return root;
    }

    private static SceneObject CreateTree(SceneObject source, SceneObject? copyParent, Dictionary<EngineObject, EngineObject> map,
        List<(Component, Component)> pairs)
    {
        var copy = new SceneObject(source.Name);
        if (copyParent is null)
        {
            // Only the root is forced inactive, which holds back everything below it; children
            // take their own flag at once.
            copy.SetActive(false);
        }
        else
        {
            copy.SetActive(source.ActiveSelf);
            copy.Transform.SetParent(copyParent.Transform, false);
        }
        copy.Tag = source.Tag;
        copy.Layer = source.Layer;
        map[source] = copy;

        var st = source.Transform;
        // A transform of a derived type is added first, because the map and the pairs below must
        // hold the transform the copy ends up with.
        if (st.GetType() != typeof(Transform))
            copy.AddComponent(st.GetType());
        map[st] = copy.Transform;
        pairs.Add((st, copy.Transform));
        copy.Transform.SetLocalPositionAndRotation(st.LocalPosition, st.LocalRotation);
        copy.Transform.LocalScale = st.LocalScale;

        // Starts at 1 because the transform was handled above.
        for (int i = 1; i < source.ComponentCount; i++)
        {
            var c = source.GetComponentAt(i);
            // A skipped component gets no map entry, so a copied field that refers to it keeps
            // pointing at the original.
            if (c.IsDestroyed || c.IsDestroyPending)
                continue;
            var cc = copy.AddComponent(c.GetType());
            map[c] = cc;
            pairs.Add((c, cc));
        }
        for (int i = 0; i < st.ChildCount; i++)
        {
            var child = st.GetChild(i).SceneObject;
            if (!child.IsDestroyPending)
                CreateTree(child, copy, map, pairs);
        }
        return copy;
    }

    private static void CopyFields(Component source, Component copy, Dictionary<EngineObject, EngineObject> map)
    {
        // Runs on the source, so its authored fields are refreshed from live state before they are
        // read.
        if (source is IAuthoredCallbacks before)
            before.OnBeforeWrite();
        foreach (var f in TypeShape.Of(source.GetType()).Fields)
            f.Set(copy, Clone(f.Get(source), f.Shape, map, 0));
        if (source is not Transform && !source.Enabled)
            copy.Enabled = false;
        if (copy is IAuthoredCallbacks after)
            after.OnAfterRead();
        copy.OnInstantiated(source);
    }

    /// <summary>
    /// Copies by the field's shape. Values that need no deep copy are returned as they are, so
    /// assets stay shared between original and copy.
    /// </summary>
    private static object? Clone(object? value, TypeShape shape, Dictionary<EngineObject, EngineObject> map, int depth)
    {
        if (value is null || !shape.NeedsDeepCopy)
            return value;
        if (depth > MaxDepth)
            throw new InvalidOperationException($"{TypeShape.Describe(shape.Type)} values nest more than {MaxDepth} deep; do records refer to each other in a loop?");
        switch (shape.Kind)
        {
            case ShapeKind.SceneObject or ShapeKind.Transform or ShapeKind.Component:
                // References inside the tree move to the copy; those to objects outside it have no
                // map entry and stay unchanged.
                return map.TryGetValue((EngineObject)value, out var mapped) ? mapped : value;
            // A shallow clone is enough when the elements need no deep copy.
            case ShapeKind.Array when !shape.Element!.NeedsDeepCopy:
                return ((Array)value).Clone();
            case ShapeKind.Array:
                var array = (Array)value;
                var arrayCopy = Array.CreateInstance(shape.Element!.Type, array.Length);
                for (int i = 0; i < array.Length; i++)
                    arrayCopy.SetValue(Clone(array.GetValue(i), shape.Element, map, depth + 1), i);
                return arrayCopy;
            case ShapeKind.List:
                var list = (IList)value;
                var listCopy = shape.NewList(list.Count);
                foreach (var item in list)
                    listCopy.Add(Clone(item, shape.Element!, map, depth + 1));
                return listCopy;
            case ShapeKind.Record:
                if (shape.HasCallbacks)
                    ((IAuthoredCallbacks)value).OnBeforeWrite();
                // A struct copies as a whole (its private parts too); a class starts from a new instance. Either
                // way the authored fields are then copied deeply, so no list or record is shared with the original.
                var record = shape.Type.IsValueType ? RuntimeHelpers.GetObjectValue(value)! : Activator.CreateInstance(shape.Type)!;
                // The record is held boxed, so setting fields on a struct changes this new box and
                // not the original's value.
                foreach (var f in shape.Fields)
                    f.Set(record, Clone(f.Get(value), f.Shape, map, depth + 1));
                if (shape.HasCallbacks)
                    ((IAuthoredCallbacks)record).OnAfterRead();
                return record;
            default:
                // Numbers, texts, vectors, colours and assets: values or shared data.
                return value;
        }
    }

    private static void Place(SceneObject original, SceneObject root, Transform? parent, Placement placement)
    {
        var source = original.Transform;
        var t = root.Transform;
        // The parent comes first because the world poses set below are turned into local ones
        // relative to it.
        if (parent is not null)
            t.SetParent(parent, false);
        if (placement.Given)
        {
            t.SetPositionAndRotation(placement.Position, placement.Rotation);
            t.LocalScale = source.LocalScale;
        }
        else if (placement.UseWorldPose)
        {
            t.SetPositionAndRotation(source.Position, source.Rotation);
            // Dividing by the parent's scale keeps the world size: a source scale of 6 under a
            // parent of 2 gives a local 3.
            t.LocalScale = parent is null ? source.LossyScale : Divide(source.LossyScale, parent.LossyScale);
        }
        else
        {
            // Keeps the local pose, so under a different parent the copy lands elsewhere in the
            // world.
            t.SetLocalPositionAndRotation(source.LocalPosition, source.LocalRotation);
            t.LocalScale = source.LocalScale;
        }
    }

    private static Vec3 Divide(Vec3 a, Vec3 b) => new(Div(a.X, b.X), Div(a.Y, b.Y), Div(a.Z, b.Z));

    /// <summary>
    /// A parent axis scaled to almost zero would give infinity or NaN, so the source scale is used
    /// undivided.
    /// </summary>
    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;
}

using Engine.Content;

namespace Engine;

public abstract partial class EngineObject
{
    /// <summary>
    /// Copies <paramref name="original"/> and everything below it: objects, components and their authored fields.
    /// References from the copied fields to objects and components inside the copied tree point into the copy;
    /// references to anything else (other objects, templates, assets) are shared. The copy is a root of the active
    /// scene at the original's world pose, built inactive and then activated as the original is, so awake and enable
    /// callbacks see every field set. Copies get new instance ids; the original is not touched.
    /// </summary>
    /// <returns>The copy of <paramref name="original"/>.</returns>
    public static SceneObject Instantiate(SceneObject original) =>
        ObjectCopier.Copy(original, null, Placement.KeepWorld);

    /// <summary>As <see cref="Instantiate(SceneObject)"/>, the copy at world <paramref name="position"/> and <paramref name="rotation"/>.</summary>
    public static SceneObject Instantiate(SceneObject original, Vec3 position, Quat rotation) =>
        ObjectCopier.Copy(original, null, Placement.At(position, rotation));

    /// <summary>
    /// As <see cref="Instantiate(SceneObject)"/>, the copy under <paramref name="parent"/> (null: a root) at world
    /// <paramref name="position"/> and <paramref name="rotation"/>.
    /// </summary>
    public static SceneObject Instantiate(SceneObject original, Vec3 position, Quat rotation, Transform? parent) =>
        ObjectCopier.Copy(original, parent, Placement.At(position, rotation));

    /// <summary>
    /// As <see cref="Instantiate(SceneObject)"/>, the copy a child of <paramref name="parent"/> (null: a root). With
    /// <paramref name="worldPositionStays"/> the copy keeps the original's world pose; otherwise it takes the original's
    /// local position, rotation and scale relative to the new parent.
    /// </summary>
    public static SceneObject Instantiate(SceneObject original, Transform? parent, bool worldPositionStays = false) =>
        ObjectCopier.Copy(original, parent, worldPositionStays ? Placement.KeepWorld : Placement.KeepLocal);

    /// <summary>Copies the object carrying <paramref name="original"/> (see <see cref="Instantiate(SceneObject)"/>) and returns the copy's matching component.</summary>
    public static T Instantiate<T>(T original) where T : Component =>
        ObjectCopier.CopyComponent(original, null, Placement.KeepWorld);

    /// <summary>As <see cref="Instantiate{T}(T)"/>, the copy at world <paramref name="position"/> and <paramref name="rotation"/>.</summary>
    public static T Instantiate<T>(T original, Vec3 position, Quat rotation) where T : Component =>
        ObjectCopier.CopyComponent(original, null, Placement.At(position, rotation));

    /// <summary>As <see cref="Instantiate{T}(T)"/>, under <paramref name="parent"/> at world <paramref name="position"/> and <paramref name="rotation"/>.</summary>
    public static T Instantiate<T>(T original, Vec3 position, Quat rotation, Transform? parent) where T : Component =>
        ObjectCopier.CopyComponent(original, parent, Placement.At(position, rotation));

    /// <summary>As <see cref="Instantiate(SceneObject, Transform?, bool)"/>, returning the copy's matching component.</summary>
    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays = false) where T : Component =>
        ObjectCopier.CopyComponent(original, parent, worldPositionStays ? Placement.KeepWorld : Placement.KeepLocal);
}

using System.Numerics;

namespace Engine;

/// <summary>
/// Pose of a scene object: local position, rotation and scale relative to its parent, and the world pose derived
/// from them. World axes: +X right, +Y up, +Z forward. Every scene object has exactly one transform, its first component.
/// </summary>
public partial class Transform : Component
{
    private readonly List<Transform> children = new();
    private Vec3 localPosition;
    private Quat localRotation = Quat.Identity;
    private Vec3 localScale = Vec3.One;
    private Transform? parent;

    private bool worldDirty = true;
    private bool inverseDirty = true;
    private Matrix4x4 localToWorld = Matrix4x4.Identity;
    private Matrix4x4 worldToLocal = Matrix4x4.Identity;
    private Vec3 worldPosition;
    private Quat worldRotation = Quat.Identity;
    private Vec3 lossyScale = Vec3.One;

    /// <summary>
    /// Grows whenever the world pose of this transform may have changed (its own edit or an ancestor's). Lets
    /// subsystems that mirror poses (physics) tell edits made by code from their own writes.
    /// </summary>
    public int Version { get; private set; }

    /// <summary>
    /// Grows with every edit of any transform on this thread (each context runs on one thread), so that a mirror of
    /// many poses can tell in one comparison that none of them changed.
    /// </summary>
    internal static long EditCount => edits;

    [ThreadStatic] private static long edits;

    public override bool Enabled
    {
        get => true;
        set
        {
            if (!value)
                throw new InvalidOperationException($"The transform of '{Name}' cannot be disabled; deactivate the scene object instead.");
        }
    }

    /// <summary>Parent transform, or null for a root. Setting it keeps the world pose.</summary>
    public Transform? Parent
    {
        get => parent;
        set => SetParent(value, true);
    }

    /// <summary>The topmost ancestor (this transform when it is a root).</summary>
    public Transform Root
    {
        get
        {
            var t = this;
            while (t.parent is not null)
                t = t.parent;
            return t;
        }
    }

    public int ChildCount => children.Count;

    public Transform GetChild(int index) => children[index];

    /// <summary>Position relative to the parent, in the parent's units.</summary>
    public Vec3 LocalPosition
    {
        get => localPosition;
        set
        {
            localPosition = value;
            MarkDirty();
        }
    }

    /// <summary>Rotation relative to the parent.</summary>
    public Quat LocalRotation
    {
        get => localRotation;
        set
        {
            localRotation = value;
            MarkDirty();
        }
    }

    /// <summary>Scale relative to the parent.</summary>
    public Vec3 LocalScale
    {
        get => localScale;
        set
        {
            localScale = value;
            MarkDirty();
        }
    }

    /// <summary>World position.</summary>
    public Vec3 Position
    {
        get
        {
            EnsureWorld();
            return worldPosition;
        }
        set
        {
            localPosition = parent is null ? value : parent.InverseTransformPoint(value);
            MarkDirty();
        }
    }

    /// <summary>World rotation.</summary>
    public Quat Rotation
    {
        get
        {
            EnsureWorld();
            return worldRotation;
        }
        set
        {
            localRotation = parent is null ? value : Quat.Normalize(Quat.Inverse(parent.Rotation) * value);
            MarkDirty();
        }
    }

    /// <summary>Approximate world scale (exact when no ancestor is both rotated and non-uniformly scaled).</summary>
    public Vec3 LossyScale
    {
        get
        {
            EnsureWorld();
            return lossyScale;
        }
    }

    /// <summary>World rotation as Euler degrees (z, then x, then y), each in [0, 360).</summary>
    public Vec3 EulerAngles
    {
        get => Rotations.ToEuler(Rotation);
        set => Rotation = Rotations.Euler(value);
    }

    /// <summary>Local rotation as Euler degrees (z, then x, then y), each in [0, 360).</summary>
    public Vec3 LocalEulerAngles
    {
        get => Rotations.ToEuler(localRotation);
        set => LocalRotation = Rotations.Euler(value);
    }

    /// <summary>World +Z axis of this transform. Setting it turns the transform to look along the value, keeping world up.</summary>
    public Vec3 Forward
    {
        get => Vec3.Transform(Vec3.UnitZ, Rotation);
        set => Rotation = Rotations.LookRotation(value, Vec3.UnitY);
    }

    /// <summary>World +X axis of this transform.</summary>
    public Vec3 Right
    {
        get => Vec3.Transform(Vec3.UnitX, Rotation);
        set => Rotation = Rotations.FromToRotation(Vec3.UnitX, value);
    }

    /// <summary>World +Y axis of this transform.</summary>
    public Vec3 Up
    {
        get => Vec3.Transform(Vec3.UnitY, Rotation);
        set => Rotation = Rotations.FromToRotation(Vec3.UnitY, value);
    }

    /// <summary>Matrix from local to world space (row-vector convention: <c>Vector3.Transform(p, m)</c>).</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            EnsureWorld();
            return localToWorld;
        }
    }

    /// <summary>Matrix from world to local space.</summary>
    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            EnsureWorld();
            if (inverseDirty)
            {
                if (!Matrix4x4.Invert(localToWorld, out worldToLocal))
                    worldToLocal = BuildInverseWithoutScale();
                inverseDirty = false;
            }
            return worldToLocal;
        }
    }

    public void SetPositionAndRotation(Vec3 position, Quat rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void SetLocalPositionAndRotation(Vec3 position, Quat rotation)
    {
        localPosition = position;
        localRotation = rotation;
        MarkDirty();
    }

    /// <summary>Local point to world point (position, rotation and scale applied).</summary>
    public Vec3 TransformPoint(Vec3 localPoint) => Vec3.Transform(localPoint, LocalToWorldMatrix);

    /// <summary>World point to local point.</summary>
    public Vec3 InverseTransformPoint(Vec3 worldPoint) => Vec3.Transform(worldPoint, WorldToLocalMatrix);

    /// <summary>Local direction to world direction (rotation only; length kept).</summary>
    public Vec3 TransformDirection(Vec3 localDirection) => Vec3.Transform(localDirection, Rotation);

    /// <summary>World direction to local direction (rotation only; length kept).</summary>
    public Vec3 InverseTransformDirection(Vec3 worldDirection) => Vec3.Transform(worldDirection, Quat.Inverse(Rotation));

    /// <summary>Local vector to world vector (rotation and scale, no translation).</summary>
    public Vec3 TransformVector(Vec3 localVector) => Vec3.TransformNormal(localVector, LocalToWorldMatrix);

    /// <summary>World vector to local vector (rotation and scale, no translation).</summary>
    public Vec3 InverseTransformVector(Vec3 worldVector) => Vec3.TransformNormal(worldVector, WorldToLocalMatrix);

    /// <summary>Moves by <paramref name="translation"/>, in world axes or in this transform's own axes.</summary>
    public void Translate(Vec3 translation, bool inWorldSpace = false) =>
        Position += inWorldSpace ? translation : TransformDirection(translation);

    /// <summary>Turns by Euler degrees, about this transform's own axes or the world axes.</summary>
    public void Rotate(Vec3 eulerDegrees, bool inWorldSpace = false)
    {
        var q = Rotations.Euler(eulerDegrees);
        if (inWorldSpace)
            Rotation = Quat.Normalize(q * Rotation);
        else
            LocalRotation = Quat.Normalize(localRotation * q);
    }

    /// <summary>Turns about a world axis through a world point by <paramref name="degrees"/>.</summary>
    public void RotateAround(Vec3 point, Vec3 axis, float degrees)
    {
        var q = Rotations.AngleAxis(degrees, axis);
        Position = point + Vec3.Transform(Position - point, q);
        Rotation = Quat.Normalize(q * Rotation);
    }

    /// <summary>Turns so that forward points at <paramref name="worldTarget"/>.</summary>
    public void LookAt(Vec3 worldTarget, Vec3? worldUp = null) =>
        Rotation = Rotations.LookRotation(worldTarget - Position, worldUp ?? Vec3.UnitY);

    /// <summary>
    /// Puts this transform under <paramref name="newParent"/> (null: make it a root of its scene). With
    /// <paramref name="worldPositionStays"/> the world pose is kept and the local pose recomputed; otherwise the local
    /// pose is kept. A transform cannot become its own descendant.
    /// </summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(newParent, parent))
            return;
        if (newParent is not null)
        {
            if (!ReferenceEquals(newParent.Context, Context))
                throw new ArgumentException($"'{newParent.Name}' belongs to another engine context.", nameof(newParent));
            for (var t = newParent; t is not null; t = t.parent)
                if (ReferenceEquals(t, this))
                    throw new ArgumentException($"'{Name}' cannot become a child of its own descendant '{newParent.Name}'.", nameof(newParent));
            if (newParent.IsDestroyed)
                throw new ArgumentException($"'{newParent.Name}' is destroyed.", nameof(newParent));
        }

        Vec3 pos = default, scale = default;
        Quat rot = default;
        if (worldPositionStays)
        {
            pos = Position;
            rot = Rotation;
            scale = LossyScale;
        }

        var oldRootScene = SceneObject.Scene;
        parent?.children.Remove(this);
        parent = newParent;
        if (newParent is null)
        {
            Context.Scenes.AddRoot(SceneObject, oldRootScene);
        }
        else
        {
            Context.Scenes.RemoveRoot(SceneObject);
            newParent.children.Add(this);
            SceneObject.SetSceneRecursive(newParent.SceneObject.Scene);
        }

        if (worldPositionStays)
        {
            if (newParent is null)
            {
                localPosition = pos;
                localRotation = rot;
                localScale = scale;
            }
            else
            {
                localPosition = newParent.InverseTransformPoint(pos);
                localRotation = Quat.Normalize(Quat.Inverse(newParent.Rotation) * rot);
                var ps = newParent.LossyScale;
                localScale = new Vec3(SafeDiv(scale.X, ps.X), SafeDiv(scale.Y, ps.Y), SafeDiv(scale.Z, ps.Z));
            }
        }
        MarkDirty();
        SceneObject.RefreshHierarchyActivity();
    }

    /// <summary>Position among the parent's children (or among the scene's roots).</summary>
    public int GetSiblingIndex() =>
        parent is null ? SceneObject.Scene.IndexOfRoot(SceneObject) : parent.children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (parent is null)
        {
            SceneObject.Scene.MoveRoot(SceneObject, index);
            return;
        }
        parent.children.Remove(this);
        parent.children.Insert(Math.Clamp(index, 0, parent.children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>True when this transform is <paramref name="other"/> or one of its descendants.</summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.parent)
            if (ReferenceEquals(t, other))
                return true;
        return false;
    }

    /// <summary>Finds a descendant by a path of child names separated by '/', e.g. "Body/Arm". Null if absent.</summary>
    public Transform? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t.children)
            {
                if (c.SceneObject.Name == part)
                {
                    next = c;
                    break;
                }
            }
            if (next is null)
                return null;
            t = next;
        }
        return t;
    }

    internal IReadOnlyList<Transform> Children => children;

    internal void DetachFromParentForDestroy()
    {
        parent?.children.Remove(this);
        parent = null;
    }

    /// <summary>Copies pose and hierarchy links from the transform this one replaces (a plain transform swapped for a specialised one).</summary>
    internal void TakeOver(Transform old)
    {
        localPosition = old.localPosition;
        localRotation = old.localRotation;
        localScale = old.localScale;
        parent = old.parent;
        if (parent is not null)
        {
            int i = parent.children.IndexOf(old);
            parent.children[i] = this;
        }
        children.AddRange(old.children);
        foreach (var c in children)
            c.parent = this;
        old.children.Clear();
        old.parent = null;
        MarkDirty();
    }

    private void MarkDirty()
    {
        Version++;
        edits++;
        worldDirty = true;
        inverseDirty = true;
        for (int i = 0; i < children.Count; i++)
            children[i].MarkDirty();
    }

    private void EnsureWorld()
    {
        if (!worldDirty)
            return;
        var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
        if (parent is null)
        {
            localToWorld = local;
            worldPosition = localPosition;
            worldRotation = localRotation;
            lossyScale = localScale;
        }
        else
        {
            parent.EnsureWorld();
            localToWorld = local * parent.localToWorld;
            worldPosition = new Vec3(localToWorld.M41, localToWorld.M42, localToWorld.M43);
            worldRotation = Quat.Normalize(parent.worldRotation * localRotation);
            lossyScale = parent.lossyScale * localScale;
        }
        worldDirty = false;
    }

    private Matrix4x4 BuildInverseWithoutScale()
    {
        // A zero scale has no inverse; map back through position and rotation only so callers get finite values.
        var inv = Quat.Inverse(worldRotation);
        return Matrix4x4.CreateTranslation(-worldPosition) * Matrix4x4.CreateFromQuaternion(inv);
    }

    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;
}

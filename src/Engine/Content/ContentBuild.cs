using System.Diagnostics;

namespace Engine.Content;

/// <summary>
/// Builds the objects of a checked file in three phases that a scene load spreads over frames: create every object
/// (inactive) with its components, set every field, then activate the roots as the file says. Until the last phase
/// no callback but the engine's attach hooks runs.
/// </summary>
internal sealed class ContentBuild
{
    private readonly ContentFile file;
    private readonly Transform? parent;
    private readonly List<(ObjectDescription Description, int Parent)> flat = new();
    private readonly BuildTables tables;
    private readonly List<SceneObject> roots = new();
    private readonly List<ObjectDescription> rootDescriptions = new();
    private int created;
    private int filled;

    public ContentBuild(ContentFile file, Transform? parent)
    {
        this.file = file;
        this.parent = parent;
        tables = new BuildTables(file.ObjectCount, file.ComponentCount);
        foreach (var root in file.Roots)
            Flatten(root, -1);
        Debug.Assert(flat.Count == file.ObjectCount, "Object indices are the pre-order of the file.");
    }

    /// <summary>Objects of the file, children included.</summary>
    public int ObjectCount => flat.Count;

    /// <summary>Objects created so far plus objects filled so far, out of twice the object count.</summary>
    public int StepsDone => created + filled;

    public IReadOnlyList<SceneObject> Roots => roots;

    public bool IsCreated => created == flat.Count;

    public bool IsFilled => filled == flat.Count;

    private void Flatten(ObjectDescription d, int parentIndex)
    {
        Debug.Assert(d.Index == flat.Count, "Object indices are the pre-order of the file.");
        flat.Add((d, parentIndex));
        foreach (var c in d.Children)
            Flatten(c, d.Index);
    }

    public void CreateAll() => Create(int.MaxValue);

    public void FillAll() => Fill(int.MaxValue);

    /// <summary>Creates up to <paramref name="max"/> more objects with their components, all inactive.</summary>
    public void Create(int max)
    {
        for (int n = 0; n < max && created < flat.Count; n++, created++)
        {
            var (d, parentIndex) = flat[created];
            var o = new SceneObject(d.Name);
            if (parentIndex < 0)
            {
                // A root stays inactive until every object of the file is complete.
                o.SetActive(false);
                if (parent is not null)
                    o.Transform.SetParent(parent, false);
                roots.Add(o);
                rootDescriptions.Add(d);
            }
            else
            {
                o.SetActive(d.Active);
                o.Transform.SetParent(tables.Objects[parentIndex].Transform, false);
            }
            o.Tag = d.Tag;
            o.Layer = d.Layer;
            tables.Objects[d.Index] = o;
            foreach (var cd in d.Components)
                tables.Components[cd.Index] = o.AddComponent(cd.Type);
            o.Transform.SetLocalPositionAndRotation(d.Position, d.Rotation);
            o.Transform.LocalScale = d.Scale;
        }
    }

    /// <summary>Sets the fields and enabled flags of up to <paramref name="max"/> more objects' components.</summary>
    public void Fill(int max)
    {
        if (!IsCreated)
            throw new InvalidOperationException($"'{file.Name}': fields are set after every object was created.");
        for (int n = 0; n < max && filled < flat.Count; n++, filled++)
        {
            foreach (var cd in flat[filled].Description.Components)
            {
                var c = tables.Components[cd.Index];
                foreach (var v in cd.Values)
                    v.Field.Set(c, v.Value.Materialize(tables));
                if (!cd.Enabled && c is not Transform)
                    c.Enabled = false;
                if (c is IAuthoredCallbacks callbacks)
                    callbacks.OnAfterRead();
            }
        }
    }

    /// <summary>
    /// Activates the roots as the file says. Every object of the file is active before the first awake or enable
    /// callback of any of them runs; the callbacks then run in file order.
    /// </summary>
    public void Activate()
    {
        if (!IsFilled)
            throw new InvalidOperationException($"'{file.Name}': objects are activated after every field was set.");
        var scenes = EngineContext.Current.Scenes;
        int mark = scenes.BeginHold();
        bool done = false;
        try
        {
            for (int i = 0; i < roots.Count; i++)
                if (rootDescriptions[i].Active && !roots[i].IsDestroyed)
                    roots[i].SetActive(true);
            done = true;
        }
        finally
        {
            scenes.EndHold(mark, done);
        }
    }

    /// <summary>Destroys whatever was built (a load that was abandoned).</summary>
    public void DestroyAll()
    {
        foreach (var r in roots)
            EngineObject.DestroyImmediate(r);
        roots.Clear();
    }
}

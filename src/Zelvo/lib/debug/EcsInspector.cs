using System.Globalization;
using Engine;
using Engine.Diagnostics;
using Zelvo.Ecs;
using ZelvoEcsIntegration;

namespace ZelvoLib.DebugUtils;

/// <summary>
/// Shows a level's world in the engine's inspector (the F3 overlay): its entities with their components and field
/// values, read through the component pools; its systems in order with the last time of their passes and their
/// active flag; and each filter with its member count. While the inspector is closed this does nothing at all;
/// while it is open the system manager times its passes.
/// </summary>
/// <remarks>
/// An entity is listed while it has at least one component, under its debug name or the name of its scene object.
/// Picking one outlines its scene object (from its <see cref="TransformComp"/>). Reading never changes the world.
/// Main thread only.
/// </remarks>
public sealed class EcsInspector : IInspectorSource, IDisposable
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    private readonly World world;
    private readonly SystemManager? manager;
    private readonly IDisposable attachment;

    // Component type per pool index, found by reflection the first time the open inspector meets the pool.
    private readonly Dictionary<int, Type> poolTypes = new();

    private EcsInspector(EngineContext context, World world, SystemManager? manager)
    {
        this.world = world;
        this.manager = manager;
        attachment = Inspector.Of(context).Attach(this);
        world.OnDestroy += Dispose;
    }

    /// <summary>
    /// Shows <paramref name="world"/> (and the systems of <paramref name="manager"/>, when given) in the inspector of
    /// the current engine context until the world is destroyed or the result disposed.
    /// </summary>
    public static EcsInspector Attach(World world, SystemManager? manager)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (manager is not null && manager.world != world)
            throw new ArgumentException("The system manager belongs to another world.", nameof(manager));
        return new EcsInspector(EngineContext.Current, world, manager);
    }

    /// <summary>The inspector key of the entity in slot <paramref name="idx"/> at generation <paramref name="generationId"/> (never 0).</summary>
    public static long KeyOf(int idx, int generationId) => ((long)(generationId + 1) << 32) | (uint)idx;

    /// <summary>Stops showing the world; the inspector then shows the source attached before, if any.</summary>
    public void Dispose()
    {
        world.OnDestroy -= Dispose;
        attachment.Dispose();
    }

    void IInspectorSource.Opened()
    {
        if (manager is not null)
            manager.systemUpdateGroup.MeasurePasses = true;
    }

    void IInspectorSource.Closed()
    {
        if (manager is not null)
            manager.systemUpdateGroup.MeasurePasses = false;
    }

    void IInspectorSource.Fill(InspectorSheet sheet)
    {
        int listed = 0;
        int slots = world.EntitySlotCount;
        for (int i = 0; i < slots; i++)
        {
            ref readonly EntityData data = ref world.GetEntityData(i);
            int count = data.components.numberOfItems;
            if (count == 0)
                continue;
            listed++;
            string name = NameOf(in data);
            sheet.AddItem(KeyOf(i, data.generationId),
                string.Format(Inv, "{0,4}  {1}  [{2}]", i, name.Length > 0 ? name : "(unnamed)", count));
        }
        sheet.ItemsTitle = string.Format(Inv, "Entities ({0})", listed);

        DescribePicked(sheet);
        DescribeSystems(sheet);
        DescribeFilters(sheet);
    }

    private void DescribePicked(InspectorSheet sheet)
    {
        long key = sheet.PickedKey;
        int idx = (int)(key & 0xFFFFFFFF);
        int generation = (int)(key >> 32) - 1;
        if (key == 0 || idx >= world.EntitySlotCount || world.GetEntityData(idx).generationId != generation)
        {
            sheet.AddDetail("Pick an entity: click it in the list, or Tab / Shift+Tab.", InspectorRowStyle.Value);
            return;
        }
        ref readonly EntityData data = ref world.GetEntityData(idx);
        string name = NameOf(in data);
        sheet.AddDetail(name.Length > 0 ? $"{data} \"{name}\"" : data.ToString(), InspectorRowStyle.Heading);
        for (int k = 0; k < data.components.numberOfItems; k++)
        {
            ComponentIdx component = data.components.items[k];
            IComponentPool? pool = world.GetComponentPool(component.poolIdx);
            if (pool is null)
                continue;
            Type type = TypeOfPool(component.poolIdx, pool);
            if (pool.IsDataIgnored)
            {
                sheet.AddDetail(InspectorValues.TypeName(type) + "  (tag)", InspectorRowStyle.Heading, 1);
                continue;
            }
            sheet.AddDetail(InspectorValues.TypeName(type), InspectorRowStyle.Heading, 1);
            object value = pool.DebugGetComponent(component.idx);
            var fields = InspectorValues.FieldsOf(type);
            if (fields.Length == 0)
                sheet.AddDetail("(no fields)", InspectorRowStyle.Value, 2);
            foreach (var field in fields)
            {
                object? fieldValue = field.GetValue(value);
                var style = fieldValue is EngineObject { IsDestroyed: true } ? InspectorRowStyle.Warning : InspectorRowStyle.Value;
                sheet.AddDetail(InspectorValues.DisplayName(field) + " = " + InspectorValues.Format(fieldValue), style, 2);
            }
        }
        sheet.PickedObject = TransformOf(in data)?.SceneObject;
    }

    private void DescribeSystems(InspectorSheet sheet)
    {
        if (manager is null)
            return;
        var group = manager.systemUpdateGroup;
        var systems = group.systems;
        sheet.AddOverview(string.Format(Inv, "Systems ({0}), us per pass: update / fixed / late", systems.Count), InspectorRowStyle.Heading);
        for (int i = 0; i < systems.Count; i++)
        {
            var system = systems[i];
            string text = string.Format(Inv, "{0,2} {1}  {2} / {3} / {4}{5}",
                i + 1, InspectorValues.TypeName(system.GetType()),
                Microseconds(group.GetLastPassTicks(i, SystemPass.Update)),
                Microseconds(group.GetLastPassTicks(i, SystemPass.FixedUpdate)),
                Microseconds(group.GetLastPassTicks(i, SystemPass.LateUpdate)),
                system.active ? "" : "  (off)");
            sheet.AddOverview(text, system.active && group.active ? InspectorRowStyle.Normal : InspectorRowStyle.Inactive, 1);
        }
    }

    // A pass time in microseconds, or "-" for a hook that has not run while measuring. Kept in stopwatch ticks up to
    // here: a tiny system's pass is well under the 100 ns that a TimeSpan can tell apart.
    private static string Microseconds(long ticks) =>
        ticks == SystemUpdateGroup.NotMeasured
            ? "-"
            : (ticks * 1_000_000.0 / System.Diagnostics.Stopwatch.Frequency).ToString("0.0", Inv);

    private void DescribeFilters(InspectorSheet sheet)
    {
        var filters = world.Filters;
        sheet.AddOverview(string.Format(Inv, "Filters ({0}), members", filters.Count), InspectorRowStyle.Heading);
        for (int i = 0; i < filters.Count; i++)
        {
            var filter = filters[i];
            sheet.AddOverview(string.Format(Inv, "{0}  {1}", filter, filter.NumberOfEntities),
                filter.NumberOfEntities > 0 ? InspectorRowStyle.Normal : InspectorRowStyle.Value, 1);
        }
    }

    private Type TypeOfPool(int poolIdx, IComponentPool pool)
    {
        if (!poolTypes.TryGetValue(poolIdx, out var type))
        {
            var poolType = pool.GetType();
            type = poolType.IsGenericType ? poolType.GetGenericArguments()[0] : poolType;
            poolTypes.Add(poolIdx, type);
        }
        return type;
    }

    private string NameOf(in EntityData data)
    {
        if (ComponentOf<DebugNameComp>(in data) is { name: { } debugName })
            return debugName;
        var transform = TransformOf(in data);
        return transform is { IsDestroyed: false } ? transform.SceneObject.Name : "";
    }

    private Transform? TransformOf(in EntityData data) => ComponentOf<TransformComp>(in data)?.transform;

    private T? ComponentOf<T>(in EntityData data)
        where T : struct
    {
        int p = ComponentPoolIdx<T>.PoolIdx;
        if (!data.componentMask.IsSet(p) || world.GetComponentPool(p) is not ComponentPool<T> pool)
            return null;
        for (int k = 0; k < data.components.numberOfItems; k++)
        {
            if (data.components.items[k].poolIdx == p)
                return pool.GetComponent(data.components.items[k].idx);
        }
        return null;
    }
}

/*
 * Checks entity handles before the world uses them and turns misuse into an
 * InvalidOperationException with readable text. DebugCheckHas starts with DebugCheckLive, which
 * starts with DebugCheckWorld, so each check can rely on what the earlier ones proved. Failures
 * end in ThrowMisuse, and DescribeName adds the debug name found in the entity's slot. Without the
 * DEBUG symbol the check calls vanish along with their arguments, so no behaviour may depend on
 * them.
 */
using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
using System.Text;

namespace Zelvo.Ecs;

// Debug-only checks of handles and components. Release builds compile the calls away and pay nothing.
public sealed partial class World
{
    [Conditional("DEBUG")]
    private void DebugCheckWorld(Entity entity, string operation, Type? componentType)
    {
        if (entity.world != this)
        {
            string problem = entity.world is null
                ? $"{entity} is a null handle (no world)"
                : $"{entity} belongs to another world";
            ThrowMisuse(operation, componentType, problem);
        }
    }

    [Conditional("DEBUG")]
    private void DebugCheckLive(Entity entity, string operation, Type? componentType)
    {
        DebugCheckWorld(entity, operation, componentType);
        // The uint cast turns a negative index into a huge one (-1 becomes 4294967295), so one
        // comparison rejects both ends. It must precede the record read, because the array can be
        // longer than the slots in use.
        if ((uint)entity.idx >= (uint)entitiesData.numberOfItems)
        {
            ThrowMisuse(operation, componentType, $"{entity} does not exist in this world");
        }

        int current = entitiesData.items[entity.idx].generationId;
        if (current != entity.generationId)
        {
            // A handle of generation 2 lands here once its slot is at 3; the name shown is that of
            // the slot's present holder.
            ThrowMisuse(operation, componentType,
                $"{entity} is no longer alive (its slot is now at generation {current}{DescribeName(entity.idx, " and holds ")})");
        }
    }

    [Conditional("DEBUG")]
    private void DebugCheckHas(Entity entity, int poolIdx, string operation, Type componentType)
    {
        DebugCheckLive(entity, operation, componentType);
        if (!entitiesData.items[entity.idx].componentMask.IsSet(poolIdx))
        {
            ThrowMisuse(operation, componentType, $"{Describe(entity)} has no {EcsDebug.TypeName(componentType)}");
        }
    }

    /// <summary>The handle as text with the entity's debug name when it has one: Entity 3, 2 "Player".</summary>
    internal string Describe(Entity entity) => entity.ToString() + DescribeName(entity.idx, " ");

    private string DescribeName(int idx, string prefix)
    {
        if ((uint)idx >= (uint)entitiesData.numberOfItems)
        {
            return string.Empty;
        }

        ref EntityData data = ref entitiesData.items[idx];
        int p = ComponentPoolIdx<DebugNameComp>.PoolIdx;
        // The mask is tested first because the pool table may be too short for p when the bit is
        // clear.
        if (!data.componentMask.IsSet(p) || componentPools[p] is not ComponentPool<DebugNameComp> pool)
        {
            return string.Empty;
        }

        string? name = pool.GetComponent(FindSlot(data.components, p)).name;
        return name is null ? string.Empty : $"{prefix}\"{name}\"";
    }

    [DoesNotReturn]
    private static void ThrowMisuse(string operation, Type? componentType, string problem)
    {
        var message = new StringBuilder();
        message.Append(operation);
        if (componentType is not null)
        {
            message.Append('<').Append(EcsDebug.TypeName(componentType)).Append('>');
        }

        message.Append(": ").Append(problem).Append(EcsDebug.Where()).Append('.');
        throw new InvalidOperationException(message.ToString());
    }
}

/*
 * Emits, as lines of C# text, the types that a foreach over a filter's rows runs on. The generated
 * enumerable creates an enumerator, whose constructor locks the filter and fixes the row count,
 * whose MoveNext steps and reloads moved storage, and whose Dispose unlocks. Its Current hands out
 * a Row that reaches components by reference. The form decides the Row's layout: a plain row finds
 * a component through the row table, a packed one holds the reference itself. The methods write
 * fragments in sequence, so their order is the order of the generated text.
 */
namespace Zelvo.Ecs.FilterGenerator;

// The loops both forms share: the row view (its enumerator over the plain filter's row table, and its Row), and the
// pieces every iteration is made of.
public static partial class FilterTemplate
{
    // The plain row view: the row's entries in the filter's row table give the pool positions.
    private static void WriteRowEnumerator(Writer w, Form f)
    {
        // These members go into a type the caller has already opened. It must be a ref struct
        // named RowEnumerator, because of the ref fields and the constructor's name, and must also
        // have a Reload method.
        w.Line($"private readonly {f.Type} filter;");
        w.Line("private readonly int count;");
        w.Line("private ref int positions;");
        foreach (int i in f.K)
        {
            w.Line($"private ref T{i} storage{i};");
        }

        w.Line("private int row;");
        w.Line("private int version;");
        w.Line();
        WriteEnumeratorStart(w, f, "RowEnumerator");
        // MoveNext increments before it compares, so starting at -1 makes row 0 the first one, and
        // a count of 0 ends the loop at once (0 < 0 is false).
        w.Line("row = -1;");
        // The version field starts at 0, so a filter whose storageVersion is also 0 would pass
        // MoveNext's check and leave the references unbound without this first load.
        w.Line("Reload();");
        w.Close();
        w.Line();
        w.Line("/// <summary>The current row.</summary>");
        w.Line("public readonly Row Current");
        w.Open();
        w.Line("[MethodImpl(MethodImplOptions.AggressiveInlining)]");
        // The argument order must match the constructor that WriteRow emits for the plain form.
        w.Line($"get => new(ref FilterStorage.Row(ref positions, row, {f.N}), {Join(f.K, i => $"ref storage{i}")}, filter, row, version);");
        w.Close();
        w.Line();
        w.Line("/// <summary>Moves to the next row, first reloading the storage if a pool of the filter moved meanwhile.</summary>");
        w.Line("[MethodImpl(MethodImplOptions.AggressiveInlining)]");
        w.Line("public bool MoveNext()");
        w.Open();
        // The loop's body may create components and so move a pool; comparing versions at each
        // step rebinds the references before the next row is handed out.
        w.Line("if (filter.storageVersion != version)");
        w.Open();
        w.Line("Reload();");
        w.Close();
        w.Line();
        w.Line("return ++row < count;");
        w.Close();
        w.Line();
        WriteDispose(w);
    }

    // The row view's Row: a step's references to its components.
    private static void WriteRow(Writer w, Form f)
    {
        w.Line("/// <summary>");
        if (f.Packed)
        {
            w.Line("/// One row of a packed filter during an iteration over <see cref=\"Rows\"/>. Valid for the current step of the");
            w.Line("/// loop; its references are valid until a component of their type is created in this world (the pool may grow).");
        }
        else
        {
            w.Line("/// One row of a filter during an iteration over <see cref=\"Rows\"/>. Valid for the current step of the loop; its");
            w.Line("/// references follow the rule of <see cref=\"World.GetComponent{T}(Entity)\"/> (valid until the next component of");
            w.Line("/// that type is created in this world).");
        }

        w.Line("/// </summary>");
        w.Line("public readonly ref struct Row");
        w.Open();
        string name = f.Packed ? "component" : "storage";
        if (!f.Packed)
        {
            w.Line("private readonly ref int positions;");
        }

        foreach (int i in f.K)
        {
            w.Line($"private readonly ref T{i} {name}{i};");
        }

        w.Line($"private readonly {f.Type} filter;");
        w.Line("private readonly int version;");
        w.Line();
        // Carries its own trailing comma, so the parameter list stays well formed when the packed
        // form leaves it out.
        string positions = f.Packed ? "" : "ref int positions, ";
        w.Line($"internal Row({positions}{Join(f.K, i => $"ref T{i} {name}{i}")}, {f.Type} filter, int index, int version)");
        w.Open();
        if (!f.Packed)
        {
            w.Line("this.positions = ref positions;");
        }

        foreach (int i in f.K)
        {
            // The ref on the right binds the field to the caller's storage; a plain assignment
            // would write a value through a reference not yet bound.
            w.Line($"this.{name}{i} = ref {name}{i};");
        }

        w.Line("this.filter = filter;");
        w.Line("Index = index;");
        w.Line("this.version = version;");
        w.Close();
        w.Line();
        w.Member("The row number, as <c>foreach (int i in filter)</c> would give it.", "public int Index { get; }");
        w.Line();
        w.Member("The member of the row.", "public Entity Entity => filter.GetEntity(Index);");
        foreach (int i in f.K)
        {
            w.Line();
            w.Line($"/// <summary>The row's <typeparamref name=\"T{i}\"/>.</summary>");
            string valid = f.Packed ? "a component" : "the next component";
            w.Line($"/// <returns>Reference to the component; valid until {valid} of type <typeparamref name=\"T{i}\"/> is created in this world.</returns>");
            w.Line("[MethodImpl(MethodImplOptions.AggressiveInlining)]");
            w.Line($"public ref T{i} Get{i}()");
            w.Open();
            w.Line($"DebugCheck(nameof(Get{i}), typeof(T{i}));");
            // Type parameters count from 1 and a row's positions from 0, so Get1 reads entry 0 and
            // Get2 entry 1.
            w.Line(f.Packed ? $"return ref component{i};" : $"return ref FilterStorage.Component(ref storage{i}, ref positions, {i - 1});");
            w.Close();
        }

        w.Line();
        // Without the DEBUG symbol the getters' calls to this check are not compiled, so they cost
        // nothing and a stale row goes unreported.
        w.Line("[Conditional(\"DEBUG\")]");
        w.Line("private void DebugCheck(string operation, Type componentType) =>");
        w.Line("    filter.DebugCheckRowView(Index, version, operation, componentType);");
        w.Close();
    }

    // A readonly struct whose GetEnumerator starts one kind of iteration, the source of a foreach.
    private static void WriteEnumerable(Writer w, Form f, string summary, string name, string enumerator)
    {
        w.Line($"/// <summary>{summary}</summary>");
        w.Line("/// <param name=\"filter\">The filter.</param>");
        w.Line($"public readonly struct {name}({f.Type} filter)");
        w.Open();
        w.Line("/// <summary>Starts an iteration over the current rows; the end of the <c>foreach</c> ends it.</summary>");
        // The lock is taken here, in the enumerator's constructor, so merely obtaining the
        // enumerable holds nothing back.
        w.Line($"public {enumerator} GetEnumerator() => new(filter);");
        w.Close();
    }

    // The start of an iteration's constructor: it holds the filter's changes back and fixes the rows it will see.
    private static void WriteEnumeratorStart(Writer w, Form f, string name)
    {
        w.Line($"internal {name}({f.Type} filter)");
        // This block stays open: the caller appends its own setup and must close it, as
        // WriteRowEnumerator does.
        w.Open();
        w.Line("this.filter = filter;");
        // Locking comes before the count is read, so the count cannot go out of date through a
        // change applied in between.
        w.Line("filter.Lock();");
        w.Line("count = filter.componentSortedList.nEntities;");
    }

    private static void WriteDispose(Writer w)
    {
        w.Line("/// <summary>Ends the iteration; the held-back changes apply when the outermost iteration ends.</summary>");
        // Pairs with the constructor's Lock. A foreach calls it on break or an exception too; code
        // that drives the enumerator by hand must call it exactly once.
        w.Line("public readonly void Dispose() => filter.Unlock();");
    }
}

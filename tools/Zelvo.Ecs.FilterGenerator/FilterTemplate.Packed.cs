/*
 * Builds C# source text for the loops of a packed filter; nothing here iterates over rows itself.
 * Methods append lines to the Writer they are given, with Open and Close bracketing the emitted
 * blocks, and those taking a Form repeat the per-type lines for the numbers in f.K, so one
 * template serves different counts of included types. The emitted loops share a shape: the row
 * count is fixed when the enumerator is built, MoveNext advances from a position just before the
 * first row, and Dispose ends the iteration. The row and span loops also watch storageVersion for
 * storage that moved.
 */
namespace Zelvo.Ecs.FilterGenerator;

// What only the packed filters have: the components of row i sit in slot i of every owned pool, so the row-number
// loop reads the storage directly, the row view steps through it, and the span loop hands it out in chunks.
public static partial class FilterTemplate
{
    /// <summary>
    /// These lines open and close no summary element, so the call has to come while a documentation
    /// comment is open in the output. The angle brackets of Span are written as entities because
    /// the text is parsed as XML.
    /// </summary>
    private static void WritePackedLoopsDoc(Writer w)
    {
        w.Line("/// Three ways to loop, all holding back the filter's changes the same way: by row number,");
        w.Line("/// <c>foreach (int i in filter) { ref var c = ref filter.Get1(i); }</c>, where <c>Get1(i)</c> is slot <c>i</c> of the");
        w.Line("/// pool; through <see cref=\"Rows\"/>, <c>foreach (var row in filter.Rows) { ref var c = ref row.Get1(); }</c>; and by");
        w.Line("/// spans, <c>foreach (var chunk in filter.Chunks) { Span&lt;T1&gt; c = chunk.Span1; }</c>, one span per included type");
        w.Line("/// over up to <see cref=\"PackedFilter.ChunkSize\"/> rows, element <c>j</c> of each belonging to row");
        w.Line("/// <c>chunk.Start + j</c>.");
    }

    private static void WritePackedEntryPoints(Writer w)
    {
        w.Line("/// <summary>Starts an iteration over the current rows; disposing the enumerator ends it (foreach does so).</summary>");
        // The emitted "new" hides an inherited GetEnumerator by compile-time type: foreach over a
        // variable typed as the packed filter binds to this one, while a variable of the base type
        // still gets the base's enumerator.
        w.Line("public new Enumerator GetEnumerator()");
        w.Open();
        // Lock comes before the constructor, which copies the row count, so the count is taken
        // when changes are already held back. As the lock is taken here and not at the first
        // MoveNext, code that obtains an enumerator by hand has to dispose it even if it never
        // steps.
        w.Line("Lock();");
        w.Line("return new Enumerator(this);");
        w.Close();
        w.Line();
        w.Line("/// <summary>The rows of the filter for a <c>foreach</c> loop; each row reaches its components directly.</summary>");
        w.Line("public RowEnumerable Rows => new(this);");
        w.Line();
        w.Line("/// <summary>The rows of the filter as chunks of spans, one span per included type, for a <c>foreach</c> loop.</summary>");
        w.Line("public ChunkEnumerable Chunks => new(this);");
    }

    // foreach (int i in filter): the row numbers, read with Get1(i) and the others.
    private static void WriteRowNumbers(Writer w, Form f)
    {
        w.Line();
        w.Line("/// <summary>Iteration over the rows of a packed filter: <see cref=\"Current\"/> is a row number.</summary>");
        w.Line("public new struct Enumerator : IDisposable");
        w.Open();
        w.Line($"private readonly {f.Type} filter;");
        w.Line("private readonly int numberOfEntities;");
        w.Line("private int idx;");
        w.Line();
        w.Line($"internal Enumerator({f.Type} filter)");
        w.Open();
        w.Line("this.filter = filter;");
        w.Line("numberOfEntities = filter.componentSortedList.nEntities;");
        // This is the place before row 0, as MoveNext increments first and compares afterwards;
        // with no rows the first step tests 0 < 0 and the loop body never runs.
        w.Line("idx = -1;");
        w.Close();
        w.Line();
        w.Line("/// <summary>The current row.</summary>");
        w.Line("public readonly int Current");
        w.Open();
        w.Line("[MethodImpl(MethodImplOptions.AggressiveInlining)]");
        w.Line("get => idx;");
        w.Close();
        w.Line();
        w.Line("/// <summary>Moves to the next row; the rows are those that existed when the iteration began.</summary>");
        w.Line("[MethodImpl(MethodImplOptions.AggressiveInlining)]");
        w.Line("public bool MoveNext()");
        w.Open();
        w.Line("// The storage is read here, although only the accessors need it: as reads that cannot fail (null tests) at");
        w.Line("// the top of every step, the JIT loads them once before the loop and the accessors share them, so that a");
        w.Line("// row costs one bounds check per component beside a plain array's work. The tests only mask the row count");
        w.Line("// (they never fail: pools have storage), so the whole limit is computed once and a step tests one number.");
        w.Line("idx++;");
        // For two types the joined condition is (filter.items1 is not null) & (filter.items2 is
        // not null); the single & evaluates both operands, where && could skip the second load.
        // True becomes byte 1, negated to -1 with all bits set, so a count of 5 stays 5; false
        // would give 0 and end the loop.
        w.Line($"return idx < (numberOfEntities & -Unsafe.BitCast<bool, byte>({string.Join(" & ", f.K.Select(i => $"(filter.items{i} is not null)"))}));");
        w.Close();
        w.Line();
        WriteDispose(w);
        w.Close();
    }

    // The packed row view: row r's components are element r of each storage, reached by a byte offset per storage.
    private static void WritePackedRowEnumerator(Writer w, Form f)
    {
        w.Line($"private readonly {f.Type} filter;");
        w.Line("private readonly int count;");
        foreach (int i in f.K)
        {
            // A ref field is allowed only in a ref struct, so the struct around these members has
            // to be declared as one; this method writes neither its header nor its closing brace.
            w.Line($"private ref T{i} storage{i};");
        }

        w.Line();
        w.Line("// The current row's place in each storage, in bytes, stepped by one element per row (storages whose elements are");
        w.Line("// the size of T1's share offset1).");
        foreach (int i in f.K)
        {
            w.Line($"private nint offset{i};");
        }

        w.Line();
        w.Line("// Rows after the current one: the step counts down, one test per row.");
        w.Line("private int remaining;");
        w.Line("private int version;");
        w.Line();
        // This leaves the constructor's body open: the lines up to the next Close still belong to
        // it. It has to assign count, since remaining is copied from it straight afterwards.
        WriteEnumeratorStart(w, f, "RowEnumerator");
        w.Line("remaining = count;");
        foreach (int i in f.K)
        {
            // One stride before the first element, because MoveNext adds the stride before a row
            // is read: with 12-byte elements the offset runs -12, 0, 12, 24.
            w.Line($"offset{i} = -FilterStorage.Stride<T{i}>();");
        }

        w.Line("Reload();");
        w.Close();
        w.Line();
        w.Line("/// <summary>The current row, its storage first reloaded if a pool of the filter moved since the last row.</summary>");
        w.Line("public Row Current");
        w.Open();
        w.Line("[MethodImpl(MethodImplOptions.AggressiveInlining)]");
        w.Line("get");
        w.Open();
        // Offsets count bytes from the start of a storage, so they stay right when a pool's
        // storage moves and only the references have to be fetched again. The test must precede
        // the return, which builds the row from those references.
        w.Line("if (filter.storageVersion != version)");
        w.Open();
        w.Line("Reload();");
        w.Close();
        w.Line();
        // Each offset starts at minus its stride and grows by it, so equal strides give equal
        // offsets and offset1 can stand in for another type's. The row number is recovered from
        // the countdown: with count 3, remaining is 2 at the first row, giving 3 - 1 - 2 = 0, and
        // 0 at the last, giving 2.
        w.Line($"return new({Join(f.K, i => $"ref FilterStorage.AtOffset(ref storage{i}, {(i == 1 ? "offset1" : $"FilterStorage.Offset<T{i}, T1>(offset1, offset{i})")})")}, filter, count - 1 - remaining, version);");
        w.Close();
        w.Close();
        w.Line();
        w.Line("/// <summary>Moves to the next row.</summary>");
        w.Line("[MethodImpl(MethodImplOptions.AggressiveInlining)]");
        w.Line("public bool MoveNext()");
        w.Open();
        foreach (int i in f.K)
        {
            w.Line($"offset{i} += FilterStorage.Stride<T{i}>();");
        }

        w.Line("return --remaining >= 0;");
        w.Close();
        w.Line();
        WriteDispose(w);
    }

    // foreach (var chunk in filter.Chunks): up to ChunkSize rows at a time, one span per included type.
    private static void WriteChunks(Writer w, Form f)
    {
        w.Line();
        WriteEnumerable(w, f, "The rows of a packed filter as chunks of spans, a <c>foreach</c> source.", "ChunkEnumerable", "ChunkEnumerator");
        w.Line();
        w.Line("/// <summary>");
        w.Line("/// Iteration over the rows of a packed filter that were there when it began, <see cref=\"PackedFilter.ChunkSize\"/>");
        w.Line("/// rows at a time; it holds back the filter's joins and leaves like the other loops.");
        w.Line("/// </summary>");
        w.Line("public ref struct ChunkEnumerator");
        w.Open();
        w.Line($"private readonly {f.Type} filter;");
        w.Line("private readonly int count;");
        w.Line("private int start;");
        w.Line("private int version;");
        w.Line();
        WriteEnumeratorStart(w, f, "ChunkEnumerator");
        // One chunk before row 0, so that the first MoveNext lands on 0. The negative value also
        // tells DebugCheckStep that no chunk has been handed out yet.
        w.Line("start = -ChunkSize;");
        w.Line("version = filter.storageVersion;");
        w.Close();
        w.Line();
        w.Line("/// <summary>The current chunk, its spans taken from the pools' storage as it is now.</summary>");
        w.Line("public readonly Chunk Current");
        w.Open();
        w.Line("[MethodImpl(MethodImplOptions.AggressiveInlining)]");
        // The last chunk is cut to the rows left: if ChunkSize were 1000 and count 2500, chunks
        // would start at 0, 1000 and 2000 with lengths 1000, 1000 and 500, and the next start,
        // 3000, would end the loop.
        w.Line("get => new(filter, start, Math.Min(ChunkSize, count - start));");
        w.Close();
        w.Line();
        w.Line("/// <summary>Moves to the next chunk. Checked builds: throws when the rows moved during the chunk's step.</summary>");
        w.Line("[MethodImpl(MethodImplOptions.AggressiveInlining)]");
        w.Line("public bool MoveNext()");
        w.Open();
        // Must run before start advances, because it checks the chunk whose step is just ending.
        w.Line("DebugCheckStep();");
        w.Line("start += ChunkSize;");
        w.Line("return start < count;");
        w.Close();
        w.Line();
        // ChunkEnumerator declares no IDisposable; foreach finds a public, parameterless Dispose
        // on a ref struct by its shape, so the emitted method has to keep that form.
        WriteDispose(w);
        w.Line();
        w.Line("// The spans of a chunk are taken once per step: a pool that grew during the step left them behind.");
        // Calls to this are dropped from builds without the DEBUG symbol, so nothing outside the
        // checks may depend on the version it refreshes.
        w.Line("[Conditional(\"DEBUG\")]");
        w.Line("private void DebugCheckStep()");
        w.Open();
        w.Line("if (start >= 0)");
        w.Open();
        w.Line("filter.DebugCheckChunk(start, version, nameof(MoveNext), typeof(T1));");
        w.Close();
        w.Line();
        // Comes after the check, which needs the old value, and outside the if, so the first step
        // also records the version and storage that moved before it is not held against the first
        // chunk.
        w.Line("version = filter.storageVersion;");
        w.Close();
        w.Close();
        w.Line();
        w.Line("/// <summary>");
        w.Line("/// Up to <see cref=\"PackedFilter.ChunkSize\"/> consecutive rows of a packed filter during an iteration over");
        w.Line("/// <see cref=\"Chunks\"/>: element <c>j</c> of each span belongs to row <see cref=\"Start\"/> + <c>j</c>. Valid for the");
        w.Line("/// current step of the loop, and only while no component of the filter's types is created (a pool that grows");
        w.Line("/// moves its storage and the spans would miss the writes); for a data-less type the span is the one shared value.");
        w.Line("/// </summary>");
        w.Line("public readonly ref struct Chunk");
        w.Open();
        foreach (int i in f.K)
        {
            w.Line($"private readonly Span<T{i}> span{i};");
        }

        w.Line($"private readonly {f.Type} filter;");
        w.Line("private readonly int version;");
        w.Line();
        w.Line($"internal Chunk({f.Type} filter, int start, int length)");
        w.Open();
        foreach (int i in f.K)
        {
            // A data-less type gets a span of length 1 whatever the chunk's length, so indexing it
            // with j above 0 throws. Other types take a slice of the pool's array, and the Span
            // constructor throws if start and length do not fit in it.
            w.Line($"span{i} = ComponentPool<T{i}>.DataLess ? new Span<T{i}>(ref filter.pool{i}.ignoreData) : new Span<T{i}>(filter.items{i}, start, length);");
        }

        w.Line("this.filter = filter;");
        // Recorded together with the spans, so that a later SpanN call can tell whether the
        // storage has changed since they were made.
        w.Line("version = filter.storageVersion;");
        w.Line("Start = start;");
        w.Line("Length = length;");
        w.Close();
        w.Line();
        w.Member("The row of the chunk's first element.", "public int Start { get; }");
        w.Line();
        w.Member("Number of rows in the chunk.", "public int Length { get; }");
        w.Line();
        // Built at each call from the list's array at that moment, unlike SpanN, which returns
        // what the constructor captured.
        w.Member("The members of the chunk's rows.", "public ReadOnlySpan<Entity> Entities => new(filter.componentSortedList.entities, Start, Length);");
        foreach (int i in f.K)
        {
            w.Line();
            w.Line($"/// <summary>The chunk's <typeparamref name=\"T{i}\"/> components, one per row.</summary>");
            w.Line($"public Span<T{i}> Span{i}");
            w.Open();
            w.Line("[MethodImpl(MethodImplOptions.AggressiveInlining)]");
            w.Line("get");
            w.Open();
            w.Line($"filter.DebugCheckChunk(Start, version, nameof(Span{i}), typeof(T{i}));");
            w.Line($"return span{i};");
            w.Close();
            w.Close();
        }

        w.Close();
    }
}

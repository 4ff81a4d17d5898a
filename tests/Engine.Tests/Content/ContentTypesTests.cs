/*
 * Checks that content files can name only types from assemblies registered with the context, even
 * when the type itself is loaded in the process. The same template is first refused by reader and
 * writer, then read once this assembly is registered.
 */
using Engine.Content;

namespace Engine.Tests.Content;

public class ContentTypesTests
{
    private const string SinkTemplate = """{ "kind": "template", "object": { "name": "S", "components": [ { "type": "KitchenSink", "fields": { "count": 3 } } ] } }""";

    [Fact]
    public void Find_OnlyRegisteredAssemblies_NameTypes_WhateverIsLoaded()
    {
        // This test assembly is loaded (the test runs in it), but a context that did not register it cannot name its types.
        using var context = TestEngine.NewContext(seed: 1, rethrow: false, registerTests: false);
        Assert.Null(ContentReader.TryRead("S", System.Text.Encoding.UTF8.GetBytes(SinkTemplate), out var errors));
        var error = Assert.Single(errors);
        Assert.Equal(("S", "S", "KitchenSink"), (error.File, error.ObjectPath, error.Field));
        Assert.Contains("unknown type 'KitchenSink'", error.Message);
        Assert.Contains("registered assemblies: Engine)", error.Message);
        // Code may add the component without registration, but writing it is refused, since the
        // file could not be read back in this context.
        var holder = new SceneObject("S");
        holder.AddComponent<KitchenSink>();
        var refused = Assert.Throws<ContentException>(() => ContentWriter.WriteTemplate(holder, "S"));
        Assert.Contains("register its assembly (Engine.Tests)", Assert.Single(refused.Errors).Message);

        context.Content.RegisterAssembly(typeof(KitchenSink).Assembly);
        // Registering the same assembly again adds no second entry: the count stays at two, Engine
        // and this one.
        context.Content.RegisterAssembly(typeof(KitchenSink).Assembly);
        Assert.Equal(2, context.Content.Types.Assemblies.Count);
        var read = ContentReader.Build(ContentReader.Read("S", SinkTemplate))[0];
        Assert.Equal(3, read.GetComponent<KitchenSink>()!.count);
        Assert.Same(typeof(KitchenSink), context.Content.Types.Find("Engine.Tests.Content.KitchenSink", out _));
        Assert.Equal("KitchenSink", context.Content.Types.NameOf(typeof(KitchenSink)));
        // An assembly built at run time is refused as a source of content types.
        Assert.Throws<ArgumentException>(() => context.Content.RegisterAssembly(System.Reflection.Emit.AssemblyBuilder.DefineDynamicAssembly(
            new System.Reflection.AssemblyName("Dyn"), System.Reflection.Emit.AssemblyBuilderAccess.Run)));
    }
}

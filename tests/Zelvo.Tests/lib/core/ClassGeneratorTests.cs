/*
 * Pins down the exact text that ClassGenerator builds and the text ZelDebug gives for a layer
 * mask. The generator tests need no engine and compare whole strings, so a changed tab or blank
 * line fails them. The mask test needs a LibTestContext, because layer names come from the current
 * context's project settings.
 */
using Engine;
using Engine.Animation;
using Engine.Physics;
using Engine.Rendering;
using ZelvoLib;
using ZelvoLib.DebugUtils;

namespace Zelvo.Tests.Lib.Core;

/// <summary>The class text builder, and the debug text of a layer mask.</summary>
public class ClassGeneratorTests
{
    [Fact]
    public void ClassGenerator_TagsExample_HasTheExactLayout()
    {
        var gen = new ClassGenerator("Tags", true);
        gen.DefineConstString("Player", "Player");
        Assert.Equal("public static class Tags\n{\n\tpublic const string Player = \"Player\";\n\n}\n", gen.CloseClass());
        // Closing the class does not change what was built.
        Assert.Equal("public static class Tags\n{\n\tpublic const string Player = \"Player\";\n", gen.code);
    }

    /// <summary>
    /// The expected text puts Engine before System although System was asked for first, and both
    /// stand above a class that was already begun. An empty WriteLine still writes the indentation,
    /// and quotes and backslashes in a constant's value are escaped.
    /// </summary>
    [Fact]
    public void ClassGenerator_UsingsGoInFront_AndBracketsIndent()
    {
        var gen = new ClassGenerator("X", false);
        gen.WriteLine("void F()");
        gen.OpenCurlyBrackets();
        gen.WriteLine("G();");
        gen.WriteLine();
        gen.CloseCurlyBrackets();
        gen.Use("System");
        gen.UseEngine();
        gen.DefineConstString("Q", "say \"hi\" \\ there");
        Assert.Equal(
            "using Engine;\nusing System;\npublic class X\n{\n\tvoid F()\n\t{\n\t\tG();\n\t\t\n\t}\n\tpublic const string Q = \"say \\\"hi\\\" \\\\ there\";\n\n}\n",
            gen.CloseClass());
        Assert.Equal(1, gen.intendNumber);
    }

    [Fact]
    public void LayerMaskToString_NamesEachSetLayerWithATrailingSeparator()
    {
        using var engine = new LibTestContext();
        Assert.Equal("Default, UI, ", ZelDebug.LayerMaskToString(new LayerMask((1 << 0) | (1 << 4))));
        Assert.Equal("", ZelDebug.LayerMaskToString(LayerMask.None));
        // Layer 20 has no name, so it adds an empty name but still its separator.
        Assert.Equal("Player, , ", ZelDebug.LayerMaskToString(new LayerMask((1 << 9) | (1 << 20))));

        ZelDebug.LogLayerMask(Layers.GetMask("Jiggle"));
        Assert.True(engine.Context.Log.Contains(LogLevel.Info, "Jiggle, "));
    }
}

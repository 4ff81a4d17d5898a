using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>
/// Clears the colour, depth and stencil buffers together with the GL library's own <c>glClear</c>. The window's
/// depth buffer shares each pixel's word with an 8-bit stencil; the library clears colour and depth only, which a
/// software renderer must do by reading, masking and writing back every pixel, where clearing the stencil with them
/// fills the words outright (in the measured level, the masked clear was the largest single cost of an empty frame).
/// Nothing draws with the stencil, so clearing it changes no picture. Where the GL library cannot be found,
/// <see cref="TryClear"/> returns false and the caller clears the library's way.
/// </summary>
internal static unsafe class FullClear
{
    private const uint ColorBufferBit = 0x00004000;
    private const uint DepthBufferBit = 0x00000100;
    private const uint StencilBufferBit = 0x00000400;

    private static readonly delegate* unmanaged<uint, void> glClear = Find();

    /// <summary>Clears colour (when <paramref name="color"/>), depth and stencil; false when <c>glClear</c> was not found.</summary>
    public static bool TryClear(bool color)
    {
        if (glClear == null)
            return false;
        glClear((color ? ColorBufferBit : 0u) | DepthBufferBit | StencilBufferBit);
        return true;
    }

    private static delegate* unmanaged<uint, void> Find()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so"];
        foreach (var name in names)
        {
            if (NativeLibrary.TryLoad(name, out var library) && NativeLibrary.TryGetExport(library, "glClear", out var address))
                return (delegate* unmanaged<uint, void>)address;
        }
        return null;
    }
}

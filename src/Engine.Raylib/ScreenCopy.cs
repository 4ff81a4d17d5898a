using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>
/// The two copies the window's calm idle needs, called in the GL library directly (the window library has neither):
/// the frame buffer's pixels into a texture (<c>glCopyTexSubImage2D</c>, exact, no shading), and a region of the
/// frame buffer onto the screen with the frame buffer left as it is (<c>glXCopySubBufferMESA</c>, offered by Mesa's
/// X11 drivers, the software one included). A swap of buffers leaves the next frame buffer's content undefined; a
/// copy leaves it holding the frame just shown, so the next frame may repaint only what changed. Where a function
/// is missing the matching property is false and the window draws whole frames.
/// </summary>
internal static unsafe class ScreenCopy
{
    private const uint Texture2D = 0x0DE1;

    private static readonly nint library = Load();
    private static readonly delegate* unmanaged<uint, uint, void> glBindTexture = (delegate* unmanaged<uint, uint, void>)Export("glBindTexture");
    private static readonly delegate* unmanaged<uint, int, int, int, int, int, int, int, void> glCopyTexSubImage2D =
        (delegate* unmanaged<uint, int, int, int, int, int, int, int, void>)Export("glCopyTexSubImage2D");

    private static delegate* unmanaged<nint, nuint, int, int, int, int, void> copySubBuffer;
    private static nint display;
    private static nuint drawable;

    /// <summary>True when the frame buffer can be copied into a texture.</summary>
    public static bool CanCopyToTexture => glBindTexture != null && glCopyTexSubImage2D != null;

    /// <summary>True when a region can be shown with the frame buffer kept (see <see cref="FindRegionPresent"/>).</summary>
    public static bool CanPresentRegion => copySubBuffer != null;

    /// <summary>
    /// Looks for the region copy of the window's current GL context; call once the window is open, on its thread.
    /// False where there is none (not X11, or a driver without the extension).
    /// </summary>
    public static bool FindRegionPresent()
    {
        copySubBuffer = null;
        if (library == 0 || OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
            return false;
        var getDisplay = (delegate* unmanaged<nint>)Export("glXGetCurrentDisplay");
        var getDrawable = (delegate* unmanaged<nuint>)Export("glXGetCurrentDrawable");
        var extensions = (delegate* unmanaged<nint, int, nint>)Export("glXQueryExtensionsString");
        var getProc = (delegate* unmanaged<byte*, nint>)Export("glXGetProcAddressARB");
        if (getDisplay == null || getDrawable == null || extensions == null || getProc == null)
            return false;
        display = getDisplay();
        drawable = getDrawable();
        if (display == 0 || drawable == 0)
            return false;
        // The window is on the display's first screen: the window library opens it there.
        var list = Marshal.PtrToStringAnsi(extensions(display, 0)) ?? "";
        if (!list.Split(' ').Contains("GLX_MESA_copy_sub_buffer"))
            return false;
        nint address;
        fixed (byte* name = "glXCopySubBufferMESA\0"u8)
            address = getProc(name);
        copySubBuffer = (delegate* unmanaged<nint, nuint, int, int, int, int, void>)address;
        return copySubBuffer != null;
    }

    /// <summary>Copies the bottom-left <paramref name="width"/> x <paramref name="height"/> pixels of the frame buffer into texture <paramref name="texture"/> of that size.</summary>
    public static void CopyToTexture(uint texture, int width, int height)
    {
        glBindTexture(Texture2D, texture);
        glCopyTexSubImage2D(Texture2D, 0, 0, 0, 0, 0, width, height);
        glBindTexture(Texture2D, 0);
    }

    /// <summary>
    /// Shows <paramref name="region"/> (pixels from the top left) of the frame buffer of a window
    /// <paramref name="windowHeight"/> tall; the frame buffer keeps its content. Flushes what was drawn first.
    /// </summary>
    public static void PresentRegion(PixelRegion region, int windowHeight)
    {
        if (region.IsEmpty)
            return;
        copySubBuffer(display, drawable, region.X0, windowHeight - region.Y1, region.Width, region.Height);
    }

    private static nint Load()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so"];
        foreach (var name in names)
            if (NativeLibrary.TryLoad(name, out var handle))
                return handle;
        return 0;
    }

    private static nint Export(string name) =>
        library != 0 && NativeLibrary.TryGetExport(library, name, out var address) ? address : 0;
}

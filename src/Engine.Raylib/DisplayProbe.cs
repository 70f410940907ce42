using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>
/// Checks that a window with OpenGL can be opened before Raylib tries: Raylib does not survive a failed start of its
/// windowing layer (when GLFW cannot make the window it goes on to read the missing window's position, a segmentation
/// fault), so a missing display, a display without OpenGL (GLX) or one that gives no OpenGL context has to be caught
/// here, with the same steps GLFW takes, and reported plainly.
/// </summary>
public static unsafe partial class DisplayProbe
{
    private const int GlxXRenderable = 0x8012;
    private const int GlxDrawableType = 0x8010;
    private const int GlxRenderType = 0x8011;
    private const int GlxWindowBit = 0x1;
    private const int GlxRgbaBit = 0x1;
    private const int GlxRgbaType = 0x8014;
    private const int GlxDoubleBuffer = 5;
    private const int GlxRedSize = 8;
    private const int GlxGreenSize = 9;
    private const int GlxBlueSize = 10;

    [ThreadStatic]
    private static int _xErrors;

    /// <summary>Why no window can open here, or null when one can (or the platform needs no check).</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }

        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return "no X display is set (DISPLAY is empty)";
        }

        return Problem(display);
    }

    /// <summary>Why no window can open on the X display <paramref name="display"/> (":0"), or null when one can.</summary>
    public static string? Problem(string display)
    {
        ArgumentException.ThrowIfNullOrEmpty(display);
        IntPtr handle;
        try
        {
            handle = XOpenDisplay(display);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without libX11 to ask, leave the verdict to the window itself.
            return null;
        }

        if (handle == IntPtr.Zero)
        {
            return $"the X display '{display}' does not answer";
        }

        try
        {
            return OpenGlProblem(handle, display);
        }
        finally
        {
            _ = XCloseDisplay(handle);
        }
    }

    private static string? OpenGlProblem(IntPtr display, string name)
    {
        // X errors while probing are counted, not fatal (the default handler ends the process).
        var previous = XSetErrorHandler(&CountError);
        _xErrors = 0;
        try
        {
            if (glXQueryExtension(display, out _, out _) == 0)
            {
                return $"the X display '{name}' has no OpenGL (its GLX extension is missing)";
            }

            if (glXQueryVersion(display, out var major, out var minor) == 0 || major < 1 || (major == 1 && minor < 3))
            {
                return $"the X display '{name}' has GLX {major}.{minor}; 1.3 or newer is needed";
            }

            int* attributes = stackalloc int[]
            {
                GlxXRenderable, 1, GlxDrawableType, GlxWindowBit, GlxRenderType, GlxRgbaBit, GlxDoubleBuffer, 1,
                GlxRedSize, 8, GlxGreenSize, 8, GlxBlueSize, 8, 0,
            };
            var configs = glXChooseFBConfig(display, XDefaultScreen(display), attributes, out var count);
            if (configs == IntPtr.Zero || count == 0)
            {
                return $"the X display '{name}' offers no OpenGL visual the game can draw on";
            }

            try
            {
                var context = glXCreateNewContext(display, *(IntPtr*)configs, GlxRgbaType, IntPtr.Zero, 1);
                _ = XSync(display, 0);
                if (context == IntPtr.Zero || _xErrors > 0)
                {
                    return $"the X display '{name}' gives no OpenGL context (is it overloaded, or its OpenGL driver missing?)";
                }

                glXDestroyContext(display, context);
                return null;
            }
            finally
            {
                _ = XFree(configs);
            }
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return "OpenGL is not installed (libGL.so.1; on Debian: libgl1 libgl1-mesa-dri)";
        }
        finally
        {
            _ = XSync(display, 0);
            XSetErrorHandler(previous);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static int CountError(IntPtr display, IntPtr errorEvent)
    {
        _xErrors++;
        return 0;
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XDefaultScreen(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XSync(IntPtr display, int discard);

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(IntPtr data);

    [LibraryImport("libX11.so.6")]
    private static partial delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int> XSetErrorHandler(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int> handler);

    [LibraryImport("libGL.so.1")]
    private static partial int glXQueryExtension(IntPtr display, out int errorBase, out int eventBase);

    [LibraryImport("libGL.so.1")]
    private static partial int glXQueryVersion(IntPtr display, out int major, out int minor);

    [LibraryImport("libGL.so.1")]
    private static partial IntPtr glXChooseFBConfig(IntPtr display, int screen, int* attributes, out int count);

    [LibraryImport("libGL.so.1")]
    private static partial IntPtr glXCreateNewContext(IntPtr display, IntPtr config, int renderType, IntPtr shareList, int direct);

    [LibraryImport("libGL.so.1")]
    private static partial void glXDestroyContext(IntPtr display, IntPtr context);
}

/*
 * Asks the system's OpenGL library for the current context's renderer name, and tests such a name
 * against a list of software renderers. RendererName needs an OpenGL context current on the
 * calling thread; IsSoftware only compares text.
 */
using System.Runtime.InteropServices;

namespace Morrowick.Engine.Raylib;

/// <summary>Which OpenGL renderer the window got, and whether it is a software one.</summary>
internal static unsafe class GpuInfo
{
    private const uint GlRenderer = 0x1F01;

    /// <summary>
    /// Matched as substrings, ignoring case, so version details around a name do not matter.
    /// </summary>
    private static readonly string[] SoftwareNames = { "llvmpipe", "softpipe", "swrast", "swiftshader", "lavapipe", "software rasterizer", "gdi generic", "basic render driver" };

    /// <summary>GL_RENDERER of the current context, or null when the GL library cannot be asked.</summary>
    public static string? RendererName()
    {
        string library = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
        if (!NativeLibrary.TryLoad(library, out var handle)) return null;
        try
        {
            if (!NativeLibrary.TryGetExport(handle, "glGetString", out var export)) return null;
            var glGetString = (delegate* unmanaged<uint, byte*>)export;
            byte* name = glGetString(GlRenderer);
            // Copies the native text into a managed string before the finally block releases the
            // library handle.
            return name == null ? null : Marshal.PtrToStringUTF8((nint)name);
        }
        finally { NativeLibrary.Free(handle); }
    }

    public static bool IsSoftware(string? renderer)
    {
        // A renderer that could not be named counts as not software.
        if (string.IsNullOrEmpty(renderer)) return false;
        foreach (var s in SoftwareNames)
            if (renderer.Contains(s, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }
}

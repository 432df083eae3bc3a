/*
 * Binds a few OpenGL entry points straight from the system library, for texture work, error checks
 * and clearing. They act on the context current on the calling thread, so one must be current
 * first. Calls that take only a target work on the texture BindTexture last bound there, while
 * CopyImageSubData names both textures itself. HasExtension combines the two private queries into
 * a lookup by name.
 */
using System.Runtime.InteropServices;

namespace Quirelle.Engine.Rendering.Raylib;

/// <summary>
/// The few OpenGL calls Raylib's layer does not offer, made on the context Raylib made current:
/// textures whose storage is chosen by the order of the pixels they are defined with.
/// </summary>
internal static unsafe partial class Gl
{
    private const string Library = "libGL.so.1";

    public const int Texture2D = 0x0DE1;
    public const int Rgba8 = 0x8058;
    public const int Rgba = 0x1908;
    public const int Bgra = 0x80E1;
    public const int UnsignedByte = 0x1401;
    public const int DepthBufferBit = 0x0100;

    [LibraryImport(Library, EntryPoint = "glGenTextures")]
    public static partial void GenTextures(int n, uint* textures);

    [LibraryImport(Library, EntryPoint = "glBindTexture")]
    public static partial void BindTexture(int target, uint texture);

    /// <summary>
    /// A null pixels pointer allocates storage with undefined contents, to be filled later by
    /// TexSubImage2D or a copy.
    /// </summary>
    [LibraryImport(Library, EntryPoint = "glTexImage2D")]
    public static partial void TexImage2D(int target, int level, int internalFormat, int width, int height, int border, int format, int type, void* pixels);

    [LibraryImport(Library, EntryPoint = "glTexSubImage2D")]
    public static partial void TexSubImage2D(int target, int level, int x, int y, int width, int height, int format, int type, void* pixels);

    [LibraryImport(Library, EntryPoint = "glGetTexImage")]
    public static partial void GetTexImage(int target, int level, int format, int type, void* pixels);

    [LibraryImport(Library, EntryPoint = "glCopyImageSubData")]
    public static partial void CopyImageSubData(uint srcName, int srcTarget, int srcLevel, int srcX, int srcY, int srcZ,
        uint dstName, int dstTarget, int dstLevel, int dstX, int dstY, int dstZ, int width, int height, int depth);

    [LibraryImport(Library, EntryPoint = "glGetIntegerv")]
    private static partial void GetIntegerv(int pname, int* data);

    /// <summary>
    /// The driver owns the returned string, hence the raw pointer: marshalling the return as a
    /// string would make the runtime free it.
    /// </summary>
    [LibraryImport(Library, EntryPoint = "glGetStringi")]
    private static partial byte* GetStringi(int name, uint index);

    /// <summary>Whether the current context offers an extension.</summary>
    public static bool HasExtension(string name)
    {
        const int NumExtensions = 0x821D, Extensions = 0x1F03;
        int n;
        GetIntegerv(NumExtensions, &n);
        // Names are read by index because a core profile rejects the single joined list; the match
        // is exact, GL_ prefix included.
        for (uint i = 0; i < n; i++)
            if (Marshal.PtrToStringAnsi((nint)GetStringi(Extensions, i)) == name) return true;
        return false;
    }

    /// <summary>
    /// Reading an error clears it, and it may stem from an earlier call, so drain errors before the
    /// call being checked.
    /// </summary>
    [LibraryImport(Library, EntryPoint = "glGetError")]
    public static partial int GetError();

    [LibraryImport(Library, EntryPoint = "glClear")]
    public static partial void Clear(int mask);
}

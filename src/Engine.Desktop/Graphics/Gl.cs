/*
 * Holds the OpenGL constants and native function pointers the renderer draws with, all static and
 * so shared by the whole process. Load must run first, with the window's context current: until
 * then the pointer fields are null and must not be called. Once it returns null, callers invoke
 * the fields as if they were ordinary static methods, with no managed wrapper in between.
 * NewTexture, DeleteTexture and VersionText go through the same fields and so have the same
 * precondition.
 */
using System.Runtime.InteropServices;

namespace Engine.Desktop.Graphics;

/// <summary>
/// The OpenGL entry points the renderer calls, looked up once through the window's GL context (the functions of
/// OpenGL 3.3 core and OpenGL ES 3.0 alike). Called only on the window's thread with its context current.
/// </summary>
internal static unsafe class Gl
{
    /// <summary>
    /// These numbers are fixed by the OpenGL specification and reach the driver unchanged. The
    /// compiler cannot tell one from another, so a mistaken value shows up as a GL error or a wrong
    /// picture, not as a build failure.
    /// </summary>
    public const uint Texture2D = 0x0DE1;
    public const uint Blend = 0x0BE2;
    public const uint ScissorTest = 0x0C11;
    public const uint DepthTest = 0x0B71;
    public const uint CullFace = 0x0B44;
    public const uint SrcAlpha = 0x0302;
    public const uint OneMinusSrcAlpha = 0x0303;
    public const uint FuncAdd = 0x8006;
    /// <summary>
    /// The two buffer bits are flags meant to be combined in one Clear call: 0x4000 | 0x0100 gives
    /// 0x4100, which clears colour and depth together.
    /// </summary>
    public const uint ColorBufferBit = 0x4000;
    public const uint DepthBufferBit = 0x0100;
    public const uint UnsignedByte = 0x1401;
    public const uint UnsignedShort = 0x1403;
    public const uint Float = 0x1406;
    public const uint Triangles = 0x0004;
    /// <summary>
    /// Rgba and Red describe the layout of pixels handed over or read back, while Rgba8 and R8 are
    /// sized formats that say how the GPU stores them. A texture upload takes one of each kind.
    /// </summary>
    public const uint Rgba = 0x1908;
    public const uint Rgba8 = 0x8058;
    public const uint Red = 0x1903;
    public const uint R8 = 0x8229;
    /// <summary>
    /// As a swizzle value this makes a channel read as constant 1, whatever the texel holds.
    /// </summary>
    public const uint One = 1;
    public const uint TextureMinFilter = 0x2801;
    public const uint TextureMagFilter = 0x2800;
    public const uint TextureWrapS = 0x2802;
    public const uint TextureWrapT = 0x2803;
    /// <summary>
    /// Caps the mipmap levels that are sampled. A mipmapping filter needs every level up to this
    /// cap to exist, or the texture counts as incomplete and does not sample properly.
    /// </summary>
    public const uint TextureMaxLevel = 0x813D;
    /// <summary>
    /// Swizzles are set one channel at a time because OpenGL ES 3.0 lacks the combined four-channel
    /// parameter that desktop OpenGL 3.3 has.
    /// </summary>
    public const uint TextureSwizzleR = 0x8E42;
    public const uint TextureSwizzleG = 0x8E43;
    public const uint TextureSwizzleB = 0x8E44;
    public const uint TextureSwizzleA = 0x8E45;
    /// <summary>
    /// The filter and wrap values are int, unlike the other constants, because they are passed as
    /// the int value of TexParameteri.
    /// </summary>
    public const int Nearest = 0x2600;
    public const int Linear = 0x2601;
    public const int LinearMipmapLinear = 0x2703;
    public const int Repeat = 0x2901;
    /// <summary>
    /// Row alignment in client memory, 4 bytes by default. At that default a one-byte-per-pixel
    /// image 5 pixels wide is read as rows of 8 bytes, so tightly packed rows need an alignment of
    /// 1.
    /// </summary>
    public const uint UnpackAlignment = 0x0CF5;
    public const uint PackAlignment = 0x0D05;
    public const uint ArrayBuffer = 0x8892;
    public const uint ElementArrayBuffer = 0x8893;
    public const uint StreamDraw = 0x88E0;
    public const uint StaticDraw = 0x88E4;
    public const uint VertexShader = 0x8B31;
    public const uint FragmentShader = 0x8B30;
    public const uint CompileStatus = 0x8B81;
    public const uint LinkStatus = 0x8B82;
    /// <summary>
    /// Texture units are numbered upwards from here: unit n is Texture0 + n. A sampler uniform, by
    /// contrast, takes the plain n.
    /// </summary>
    public const uint Texture0 = 0x84C0;
    public const uint Version = 0x1F02;

    /// <summary>
    /// In each signature the last type is the return type, and the bare "unmanaged" selects the
    /// platform's default calling convention. Parameter types must match the C prototype in size
    /// and order, since a mismatch corrupts the call without any managed exception to point at it.
    /// </summary>
    public static delegate* unmanaged<int, int, int, int, void> Viewport;
    public static delegate* unmanaged<float, float, float, float, void> ClearColor;
    public static delegate* unmanaged<uint, void> Clear;
    public static delegate* unmanaged<uint, void> Enable;
    public static delegate* unmanaged<uint, void> Disable;
    public static delegate* unmanaged<uint, uint, void> BlendFunc;
    public static delegate* unmanaged<uint, void> BlendEquation;
    public static delegate* unmanaged<int, int, int, int, void> Scissor;
    public static delegate* unmanaged<int, uint*, void> GenTextures;
    public static delegate* unmanaged<int, uint*, void> DeleteTextures;
    public static delegate* unmanaged<uint, uint, void> BindTexture;
    public static delegate* unmanaged<uint, void> ActiveTexture;
    /// <summary>
    /// The third argument, the internal format, is a signed int in OpenGL, so a uint constant such
    /// as Rgba8 needs a cast there.
    /// </summary>
    public static delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void> TexImage2D;
    /// <summary>
    /// Has the same type list as TexImage2D but a different meaning: arguments three to six are x
    /// offset, y offset, width and height. Swapping the two functions therefore compiles.
    /// </summary>
    public static delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void> TexSubImage2D;
    public static delegate* unmanaged<uint, uint, int, void> TexParameteri;
    public static delegate* unmanaged<uint, int, void> PixelStorei;
    public static delegate* unmanaged<int, int, int, int, uint, uint, void*, void> ReadPixels;
    public static delegate* unmanaged<uint, uint> CreateShader;
    /// <summary>
    /// Takes a count, an array of string pointers and their lengths; a null length array means that
    /// the strings end in a zero byte.
    /// </summary>
    public static delegate* unmanaged<uint, int, byte**, int*, void> ShaderSource;
    public static delegate* unmanaged<uint, void> CompileShader;
    public static delegate* unmanaged<uint, uint, int*, void> GetShaderiv;
    public static delegate* unmanaged<uint, int, int*, byte*, void> GetShaderInfoLog;
    public static delegate* unmanaged<uint, void> DeleteShader;
    public static delegate* unmanaged<uint> CreateProgram;
    public static delegate* unmanaged<uint, uint, void> AttachShader;
    /// <summary>
    /// A binding takes effect at the next LinkProgram, so it has to be made before linking. The
    /// name is a zero-terminated byte string.
    /// </summary>
    public static delegate* unmanaged<uint, uint, byte*, void> BindAttribLocation;
    public static delegate* unmanaged<uint, void> LinkProgram;
    public static delegate* unmanaged<uint, uint, int*, void> GetProgramiv;
    public static delegate* unmanaged<uint, int, int*, byte*, void> GetProgramInfoLog;
    public static delegate* unmanaged<uint, void> DeleteProgram;
    public static delegate* unmanaged<uint, void> UseProgram;
    /// <summary>
    /// Returns -1 for a name that is not an active uniform, including one the shader compiler
    /// removed as unused; setting a uniform at location -1 is silently ignored.
    /// </summary>
    public static delegate* unmanaged<uint, byte*, int> GetUniformLocation;
    public static delegate* unmanaged<int, int, void> Uniform1i;
    public static delegate* unmanaged<int, float, float, float, float, void> Uniform4f;
    public static delegate* unmanaged<int, int, byte, float*, void> UniformMatrix4fv;
    public static delegate* unmanaged<int, uint*, void> GenVertexArrays;
    public static delegate* unmanaged<int, uint*, void> DeleteVertexArrays;
    public static delegate* unmanaged<uint, void> BindVertexArray;
    public static delegate* unmanaged<int, uint*, void> GenBuffers;
    public static delegate* unmanaged<int, uint*, void> DeleteBuffers;
    public static delegate* unmanaged<uint, uint, void> BindBuffer;
    /// <summary>
    /// The size is in bytes and pointer-sized. Null data allocates the storage and leaves its
    /// contents undefined, to be filled through BufferSubData.
    /// </summary>
    public static delegate* unmanaged<uint, nint, void*, uint, void> BufferData;
    public static delegate* unmanaged<uint, nint, nint, void*, void> BufferSubData;
    /// <summary>
    /// The last argument is declared as a number because, with an array buffer bound, it is a byte
    /// offset into that buffer and not an address. The byte before the stride is the normalise
    /// flag.
    /// </summary>
    public static delegate* unmanaged<uint, int, uint, byte, int, nint, void> VertexAttribPointer;
    public static delegate* unmanaged<uint, void> EnableVertexAttribArray;
    /// <summary>
    /// The count is in indices, not triangles: a quad made of two triangles takes 6. The last
    /// argument is a byte offset into the bound element buffer.
    /// </summary>
    public static delegate* unmanaged<uint, int, uint, nint, void> DrawElements;
    /// <summary>
    /// The returned string belongs to the driver and must not be freed.
    /// </summary>
    public static delegate* unmanaged<uint, byte*> GetString;

    /// <summary>
    /// Finds every entry point through <paramref name="lookup"/> (the context's own address lookup); returns the
    /// name of the first one the context lacks, or null when it has them all.
    /// </summary>
    public static string? Load(Func<string, nint> lookup)
    {
        // Captured by Find, so it gathers the result across all the lookups below.
        string? missing = null;
        nint Find(string name)
        {
            var address = lookup(name);
            // The first missing name is kept and the lookups go on. If glReadPixels and
            // glGetString are both absent, the result is "glReadPixels", and both fields are left
            // null.
            if (address == 0) missing ??= name;
            return address;
        }
        // The compiler checks each cast against its field but nothing checks either against the
        // name in the string, so a new entry point needs its declaration, cast and name kept in
        // step.
        Viewport = (delegate* unmanaged<int, int, int, int, void>)Find("glViewport");
        ClearColor = (delegate* unmanaged<float, float, float, float, void>)Find("glClearColor");
        Clear = (delegate* unmanaged<uint, void>)Find("glClear");
        Enable = (delegate* unmanaged<uint, void>)Find("glEnable");
        Disable = (delegate* unmanaged<uint, void>)Find("glDisable");
        BlendFunc = (delegate* unmanaged<uint, uint, void>)Find("glBlendFunc");
        BlendEquation = (delegate* unmanaged<uint, void>)Find("glBlendEquation");
        Scissor = (delegate* unmanaged<int, int, int, int, void>)Find("glScissor");
        GenTextures = (delegate* unmanaged<int, uint*, void>)Find("glGenTextures");
        DeleteTextures = (delegate* unmanaged<int, uint*, void>)Find("glDeleteTextures");
        BindTexture = (delegate* unmanaged<uint, uint, void>)Find("glBindTexture");
        ActiveTexture = (delegate* unmanaged<uint, void>)Find("glActiveTexture");
        TexImage2D = (delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void>)Find("glTexImage2D");
        TexSubImage2D = (delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void>)Find("glTexSubImage2D");
        TexParameteri = (delegate* unmanaged<uint, uint, int, void>)Find("glTexParameteri");
        PixelStorei = (delegate* unmanaged<uint, int, void>)Find("glPixelStorei");
        ReadPixels = (delegate* unmanaged<int, int, int, int, uint, uint, void*, void>)Find("glReadPixels");
        CreateShader = (delegate* unmanaged<uint, uint>)Find("glCreateShader");
        ShaderSource = (delegate* unmanaged<uint, int, byte**, int*, void>)Find("glShaderSource");
        CompileShader = (delegate* unmanaged<uint, void>)Find("glCompileShader");
        GetShaderiv = (delegate* unmanaged<uint, uint, int*, void>)Find("glGetShaderiv");
        GetShaderInfoLog = (delegate* unmanaged<uint, int, int*, byte*, void>)Find("glGetShaderInfoLog");
        DeleteShader = (delegate* unmanaged<uint, void>)Find("glDeleteShader");
        CreateProgram = (delegate* unmanaged<uint>)Find("glCreateProgram");
        AttachShader = (delegate* unmanaged<uint, uint, void>)Find("glAttachShader");
        BindAttribLocation = (delegate* unmanaged<uint, uint, byte*, void>)Find("glBindAttribLocation");
        LinkProgram = (delegate* unmanaged<uint, void>)Find("glLinkProgram");
        GetProgramiv = (delegate* unmanaged<uint, uint, int*, void>)Find("glGetProgramiv");
        GetProgramInfoLog = (delegate* unmanaged<uint, int, int*, byte*, void>)Find("glGetProgramInfoLog");
        DeleteProgram = (delegate* unmanaged<uint, void>)Find("glDeleteProgram");
        UseProgram = (delegate* unmanaged<uint, void>)Find("glUseProgram");
        GetUniformLocation = (delegate* unmanaged<uint, byte*, int>)Find("glGetUniformLocation");
        Uniform1i = (delegate* unmanaged<int, int, void>)Find("glUniform1i");
        Uniform4f = (delegate* unmanaged<int, float, float, float, float, void>)Find("glUniform4f");
        UniformMatrix4fv = (delegate* unmanaged<int, int, byte, float*, void>)Find("glUniformMatrix4fv");
        GenVertexArrays = (delegate* unmanaged<int, uint*, void>)Find("glGenVertexArrays");
        DeleteVertexArrays = (delegate* unmanaged<int, uint*, void>)Find("glDeleteVertexArrays");
        BindVertexArray = (delegate* unmanaged<uint, void>)Find("glBindVertexArray");
        GenBuffers = (delegate* unmanaged<int, uint*, void>)Find("glGenBuffers");
        DeleteBuffers = (delegate* unmanaged<int, uint*, void>)Find("glDeleteBuffers");
        BindBuffer = (delegate* unmanaged<uint, uint, void>)Find("glBindBuffer");
        BufferData = (delegate* unmanaged<uint, nint, void*, uint, void>)Find("glBufferData");
        BufferSubData = (delegate* unmanaged<uint, nint, nint, void*, void>)Find("glBufferSubData");
        VertexAttribPointer = (delegate* unmanaged<uint, int, uint, byte, int, nint, void>)Find("glVertexAttribPointer");
        EnableVertexAttribArray = (delegate* unmanaged<uint, void>)Find("glEnableVertexAttribArray");
        DrawElements = (delegate* unmanaged<uint, int, uint, nint, void>)Find("glDrawElements");
        GetString = (delegate* unmanaged<uint, byte*>)Find("glGetString");
        // A non-null result means at least one field is null, so the class must not be used for
        // drawing with this context.
        return missing;
    }

    /// <summary>
    /// Only reserves a name: the texture gets its type at its first bind and its storage at its
    /// first upload. The caller owns the id and gives it back through DeleteTexture.
    /// </summary>
    public static uint NewTexture()
    {
        uint id;
        GenTextures(1, &id);
        return id;
    }

    /// <summary>
    /// The address of the parameter can be taken without pinning because it lives on the stack.
    /// OpenGL ignores an id of 0.
    /// </summary>
    public static void DeleteTexture(uint id) => DeleteTextures(1, &id);

    /// <summary>The context's version string, as the driver names it.</summary>
    public static string VersionText() => Marshal.PtrToStringUTF8((nint)GetString(Version)) ?? "";
}

/*
 * Checks the arguments and hands them to Bare.Run, which sets up SDL, a window and an OpenGL
 * context, loops over frames and tears everything down in reverse order. Gl looks up the driver's
 * functions, so it can be built only once the context is current; TextQuads uses it to turn the
 * font into a texture and fixed quads once, then shifts and uploads those quads per frame. The
 * exit code is 0 after a normal end and 2 for bad arguments or a missing display, window or
 * context; an unreadable font, a missing OpenGL function or a shader failure throws instead.
 */
using System.Diagnostics;
using System.Text;
using SDL;
using StbTrueTypeSharp;
using static SDL.SDL3;

// Opens the window the game opens (same size and title, resizable, high-DPI) with an OpenGL 3.3 core context, draws
// the title with the game's font file (rasterised by a managed stb_truetype into a one-channel texture, drawn as
// quads by a small shader), presents that frame and exits. With a number of seconds it keeps drawing the title at
// FRAMES_PER_SECOND (default 60, the game's rate) for that long, and between frames it waits on SDL's event queue
// until the next frame is due, so it wakes at once for input and otherwise sleeps: the way the game should idle.
// Usage: BareSdl3 FONT_FILE [SECONDS [FRAMES_PER_SECOND]]
if (args.Length is < 1 or > 3 || !File.Exists(args[0])
    || (args.Length >= 2 && !double.TryParse(args[1], out _)) || (args.Length == 3 && !(double.TryParse(args[2], out var f) && f > 0)))
{
    // The f > 0 test also turns away NaN, and it keeps Run from dividing by a zero frame rate.
    Console.Error.WriteLine("Usage: BareSdl3 FONT_FILE [SECONDS [FRAMES_PER_SECOND]] (the game's Content/Fonts/NotoSansSC-Subset.otf)");
    return 2;
}
// Zero seconds still gives one frame, because the loop in Run tests the time only after drawing.
var seconds = args.Length >= 2 ? double.Parse(args[1]) : 0;
var framesPerSecond = args.Length == 3 ? double.Parse(args[2]) : 60;
return Bare.Run(args[0], seconds, framesPerSecond);

internal static unsafe class Bare
{
    /// <summary>
    /// Serves as both the window title and the drawn text, so the font file must hold these glyphs.
    /// </summary>
    private const string Title = "华容道";
    /// <summary>
    /// The font's full height from ascent to descent is scaled to this many pixels, so a single
    /// glyph is usually shorter.
    /// </summary>
    private const int PixelHeight = 96;

    public static int Run(string fontFile, double seconds, double framesPerSecond)
    {
        // Without a Wayland display SDL would still try Wayland first, and the Wayland library complains on standard
        // error before SDL falls back to X11.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) SDL_SetHint(SDL_HINT_VIDEO_DRIVER, "x11");
        if (!SDL_Init(SDL_InitFlags.SDL_INIT_VIDEO))
        {
            Console.Error.WriteLine($"BareSdl3: no display: {SDL_GetError()}");
            return 2;
        }
        // The context attributes are read when the window and context are created, so they have to
        // be set before both.
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_CONTEXT_MAJOR_VERSION, 3);
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_CONTEXT_MINOR_VERSION, 3);
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_CONTEXT_PROFILE_MASK, (int)SDL_GLProfile.SDL_GL_CONTEXT_PROFILE_CORE);
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_DOUBLEBUFFER, 1);
        var window = SDL_CreateWindow(Title, 450, 800, SDL_WindowFlags.SDL_WINDOW_OPENGL | SDL_WindowFlags.SDL_WINDOW_RESIZABLE | SDL_WindowFlags.SDL_WINDOW_HIGH_PIXEL_DENSITY);
        if (window == null)
        {
            Console.Error.WriteLine($"BareSdl3: no window: {SDL_GetError()}");
            return 2;
        }
        // Creating the context also makes it current on this thread, which every OpenGL call below
        // relies on.
        var context = SDL_GL_CreateContext(window);
        if (context == null)
        {
            Console.Error.WriteLine($"BareSdl3: no OpenGL 3.3 context: {SDL_GetError()}");
            return 2;
        }
        // The frames are paced by the wait on the event queue, not by a swap that blocks.
        SDL_GL_SetSwapInterval(0);
        var gl = new Gl();
        var text = new TextQuads(gl, File.ReadAllBytes(fontFile), Title, PixelHeight);

        // Nanoseconds per frame, truncated: 60 frames per second gives 16,666,666.
        var frameNs = (ulong)(1e9 / framesPerSecond);
        var clock = Stopwatch.StartNew();
        var next = SDL_GetTicksNS();
        var running = true;
        do
        {
            int width, height;
            // Asked again each frame because the window can be resized, and in pixels because on a
            // high-density display the framebuffer can be larger than the 450 by 800 window.
            SDL_GetWindowSizeInPixels(window, &width, &height);
            gl.Viewport(0, 0, width, height);
            gl.ClearColor(238 / 255f, 226 / 255f, 200 / 255f, 1);
            gl.Clear(Gl.ColorBufferBit);
            text.Draw(90, 200, width, height, 92 / 255f, 52 / 255f, 28 / 255f);
            SDL_GL_SwapWindow(window);
            // The deadline moves on from the previous deadline, not from the present time, so
            // waking 0.5 ms late shortens the next wait by 0.5 ms and the average rate holds.
            next += frameNs;
            var now = SDL_GetTicksNS();
            // A frame that overran its slot restarts the schedule from now; otherwise the missed
            // deadlines would be made up by a burst of frames without waits.
            if (next < now) next = now;
            // An event may end a wait early, but the loop then waits out the remainder, so input
            // does not add frames. The now < next test also keeps the unsigned subtraction below
            // from wrapping.
            while (running && now < next)
            {
                SDL_Event e;
                // Nanoseconds are rounded up to whole milliseconds: 16,000,001 ns becomes 17 ms
                // and 1 ns becomes 1 ms. Rounding down could give a timeout of 0, which returns at
                // once and would make the loop spin.
                var timeoutMs = (int)Math.Max(1, (next - now + 999_999) / 1_000_000);
                // A false result means the time ran out with no event, and e is then not looked
                // at. After an event, the rest of the queue is drained without waiting until it is
                // empty or a quit is found.
                if (SDL_WaitEventTimeout(&e, timeoutMs)) running = !IsQuit(e);
                while (running && SDL_PollEvent(&e)) running = !IsQuit(e);
                now = SDL_GetTicksNS();
            }
        }
        while (running && clock.Elapsed.TotalSeconds < seconds);
        // The OpenGL objects go first, since deleting them needs the context that is destroyed
        // next.
        text.Dispose();
        SDL_GL_DestroyContext(context);
        SDL_DestroyWindow(window);
        SDL_Quit();
        return 0;
    }

    /// <summary>
    /// Closing the window counts as quitting, and other events are dropped.
    /// </summary>
    private static bool IsQuit(in SDL_Event e) =>
        (SDL_EventType)e.type is SDL_EventType.SDL_EVENT_QUIT or SDL_EventType.SDL_EVENT_WINDOW_CLOSE_REQUESTED;
}

/// <summary>The few OpenGL 3.3 entry points the program calls, found through SDL.</summary>
internal sealed unsafe class Gl
{
    /// <summary>
    /// These values are fixed by the OpenGL API and go to the driver unchanged, so a wrong one
    /// shows up as an OpenGL error or a wrong picture, not as a compile error.
    /// </summary>
    public const uint ColorBufferBit = 0x4000;
    public const uint Texture2D = 0x0DE1;
    public const uint ArrayBuffer = 0x8892;
    public const uint StreamDraw = 0x88E0;
    public const uint Float = 0x1406;
    public const uint Triangles = 0x0004;
    public const uint Blend = 0x0BE2;
    public const uint SrcAlpha = 0x0302;
    public const uint OneMinusSrcAlpha = 0x0303;
    public const uint VertexShader = 0x8B31;
    public const uint FragmentShader = 0x8B30;
    public const uint UnpackAlignment = 0x0CF5;
    public const uint Red = 0x1903;
    public const uint R8 = 0x8229;
    public const uint UnsignedByte = 0x1401;
    public const uint TextureMinFilter = 0x2801;
    public const uint TextureMagFilter = 0x2800;
    public const uint Linear = 0x2601;
    public const uint CompileStatus = 0x8B81;
    public const uint LinkStatus = 0x8B82;

    /// <summary>
    /// The field initialisers run the lookups during construction. Each pointer type must match the
    /// C prototype exactly, as nothing checks the cast: GLenum and GLuint are uint, GLint and
    /// GLsizei are int, GLboolean is byte and GLsizeiptr is nint.
    /// </summary>
    public readonly delegate* unmanaged<int, int, int, int, void> Viewport = (delegate* unmanaged<int, int, int, int, void>)Get("glViewport");
    public readonly delegate* unmanaged<float, float, float, float, void> ClearColor = (delegate* unmanaged<float, float, float, float, void>)Get("glClearColor");
    public readonly delegate* unmanaged<uint, void> Clear = (delegate* unmanaged<uint, void>)Get("glClear");
    public readonly delegate* unmanaged<uint, uint> CreateShader = (delegate* unmanaged<uint, uint>)Get("glCreateShader");
    public readonly delegate* unmanaged<uint, int, byte**, int*, void> ShaderSource = (delegate* unmanaged<uint, int, byte**, int*, void>)Get("glShaderSource");
    public readonly delegate* unmanaged<uint, void> CompileShader = (delegate* unmanaged<uint, void>)Get("glCompileShader");
    public readonly delegate* unmanaged<uint, uint, int*, void> GetShaderiv = (delegate* unmanaged<uint, uint, int*, void>)Get("glGetShaderiv");
    public readonly delegate* unmanaged<uint> CreateProgram = (delegate* unmanaged<uint>)Get("glCreateProgram");
    public readonly delegate* unmanaged<uint, uint, void> AttachShader = (delegate* unmanaged<uint, uint, void>)Get("glAttachShader");
    public readonly delegate* unmanaged<uint, void> LinkProgram = (delegate* unmanaged<uint, void>)Get("glLinkProgram");
    public readonly delegate* unmanaged<uint, uint, int*, void> GetProgramiv = (delegate* unmanaged<uint, uint, int*, void>)Get("glGetProgramiv");
    public readonly delegate* unmanaged<uint, void> UseProgram = (delegate* unmanaged<uint, void>)Get("glUseProgram");
    public readonly delegate* unmanaged<uint, byte*, int> GetUniformLocation = (delegate* unmanaged<uint, byte*, int>)Get("glGetUniformLocation");
    public readonly delegate* unmanaged<int, float, float, void> Uniform2f = (delegate* unmanaged<int, float, float, void>)Get("glUniform2f");
    public readonly delegate* unmanaged<int, float, float, float, float, void> Uniform4f = (delegate* unmanaged<int, float, float, float, float, void>)Get("glUniform4f");
    public readonly delegate* unmanaged<int, uint*, void> GenVertexArrays = (delegate* unmanaged<int, uint*, void>)Get("glGenVertexArrays");
    public readonly delegate* unmanaged<uint, void> BindVertexArray = (delegate* unmanaged<uint, void>)Get("glBindVertexArray");
    public readonly delegate* unmanaged<int, uint*, void> GenBuffers = (delegate* unmanaged<int, uint*, void>)Get("glGenBuffers");
    public readonly delegate* unmanaged<uint, uint, void> BindBuffer = (delegate* unmanaged<uint, uint, void>)Get("glBindBuffer");
    public readonly delegate* unmanaged<uint, nint, void*, uint, void> BufferData = (delegate* unmanaged<uint, nint, void*, uint, void>)Get("glBufferData");
    /// <summary>
    /// The last argument is a byte offset into the bound buffer, not an address, hence nint.
    /// </summary>
    public readonly delegate* unmanaged<uint, int, uint, byte, int, nint, void> VertexAttribPointer = (delegate* unmanaged<uint, int, uint, byte, int, nint, void>)Get("glVertexAttribPointer");
    public readonly delegate* unmanaged<uint, void> EnableVertexAttribArray = (delegate* unmanaged<uint, void>)Get("glEnableVertexAttribArray");
    public readonly delegate* unmanaged<int, uint*, void> GenTextures = (delegate* unmanaged<int, uint*, void>)Get("glGenTextures");
    public readonly delegate* unmanaged<uint, uint, void> BindTexture = (delegate* unmanaged<uint, uint, void>)Get("glBindTexture");
    /// <summary>
    /// The internal format is a signed int in the C prototype while the pixel format is a GLenum,
    /// which is why callers cast only the former.
    /// </summary>
    public readonly delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void> TexImage2D = (delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void>)Get("glTexImage2D");
    public readonly delegate* unmanaged<uint, uint, int, void> TexParameteri = (delegate* unmanaged<uint, uint, int, void>)Get("glTexParameteri");
    public readonly delegate* unmanaged<uint, int, void> PixelStorei = (delegate* unmanaged<uint, int, void>)Get("glPixelStorei");
    public readonly delegate* unmanaged<uint, void> Enable = (delegate* unmanaged<uint, void>)Get("glEnable");
    public readonly delegate* unmanaged<uint, uint, void> BlendFunc = (delegate* unmanaged<uint, uint, void>)Get("glBlendFunc");
    public readonly delegate* unmanaged<uint, int, int, void> DrawArrays = (delegate* unmanaged<uint, int, int, void>)Get("glDrawArrays");
    public readonly delegate* unmanaged<int, uint*, void> DeleteTextures = (delegate* unmanaged<int, uint*, void>)Get("glDeleteTextures");
    public readonly delegate* unmanaged<int, uint*, void> DeleteBuffers = (delegate* unmanaged<int, uint*, void>)Get("glDeleteBuffers");
    public readonly delegate* unmanaged<int, uint*, void> DeleteVertexArrays = (delegate* unmanaged<int, uint*, void>)Get("glDeleteVertexArrays");
    public readonly delegate* unmanaged<uint, void> DeleteProgram = (delegate* unmanaged<uint, void>)Get("glDeleteProgram");

    /// <summary>
    /// Throwing here names the missing function at start-up, where calling a null pointer later
    /// would crash the process.
    /// </summary>
    private static IntPtr Get(string name)
    {
        var entry = SDL_GL_GetProcAddress(name);
        return entry != IntPtr.Zero ? entry : throw new InvalidOperationException($"The OpenGL context has no {name}.");
    }
}

/// <summary>One line of text as textured quads: the glyphs rasterised once into a one-channel texture, the quads streamed each frame as a batcher streams them.</summary>
internal sealed unsafe class TextQuads : IDisposable
{
    /// <summary>
    /// Turns pixels counted from the top left, y downwards, into clip space, where y points up: on
    /// a 450 by 800 screen, (90, 200) becomes (-0.6, 0.5). Locations 0 and 1 must agree with the
    /// attribute set-up in the constructor, and the name screen with its uniform lookup.
    /// </summary>
    private const string VertexSource = """
        #version 330 core
        layout(location = 0) in vec2 position;
        layout(location = 1) in vec2 uv;
        uniform vec2 screen;
        out vec2 coverageAt;
        void main()
        {
            coverageAt = uv;
            gl_Position = vec4(position.x / screen.x * 2.0 - 1.0, 1.0 - position.y / screen.y * 2.0, 0.0, 1.0);
        }
        """;

    /// <summary>
    /// The texture's red channel scales the alpha, so blending gives the glyph edges their
    /// smoothness. The sampler is not set by the program and so keeps its default, texture unit 0,
    /// the unit that is active by default.
    /// </summary>
    private const string FragmentSource = """
        #version 330 core
        in vec2 coverageAt;
        uniform sampler2D coverage;
        uniform vec4 color;
        out vec4 fragment;
        void main()
        {
            fragment = vec4(color.rgb, color.a * texture(coverage, coverageAt).r);
        }
        """;

    private readonly Gl _gl;
    /// <summary>
    /// Six vertices per glyph, each x, y, u, v, with positions relative to the text's top left
    /// corner. Not changed after construction.
    /// </summary>
    private readonly float[] _quads;
    /// <summary>
    /// Scratch copy of the quads moved to the drawing position, kept between frames so that Draw
    /// allocates no array.
    /// </summary>
    private readonly float[] _vertices;
    private readonly uint _program;
    private readonly int _screen;
    private readonly int _color;
    /// <summary>
    /// The three object names below are not readonly because Dispose sets them to zero.
    /// </summary>
    private uint _texture;
    private uint _vertexArray;
    private uint _buffer;

    /// <summary>
    /// Needs a current context, and a text of at least one character, since Max throws on an empty
    /// list. Each char is looked up as a whole codepoint, so characters stored as surrogate pairs
    /// do not fit.
    /// </summary>
    public TextQuads(Gl gl, byte[] fontFile, string text, int pixelHeight)
    {
        _gl = gl;
        var font = new StbTrueType.stbtt_fontinfo();
        var glyphs = new List<(int X0, int Y0, int Width, int Height, int Advance, byte[] Coverage)>();
        float scale;
        int ascent;
        // The font info keeps the raw pointer to the file's bytes, so the array must stay pinned
        // for all the glyph work, not just for the initialisation.
        fixed (byte* data = fontFile)
        {
            if (StbTrueType.stbtt_InitFont(font, data, 0) == 0) throw new InvalidDataException("The font file could not be read.");
            scale = StbTrueType.stbtt_ScaleForPixelHeight(font, pixelHeight);
            int descent, lineGap;
            StbTrueType.stbtt_GetFontVMetrics(font, &ascent, &descent, &lineGap);
            foreach (var c in text)
            {
                int x0, y0, x1, y1, advance, bearing;
                // The box is relative to the pen position on the baseline with y downwards, so y0
                // is negative for ink above the baseline. x0 already includes the left bearing,
                // which is why bearing is not kept.
                StbTrueType.stbtt_GetCodepointBitmapBox(font, c, scale, scale, &x0, &y0, &x1, &y1);
                StbTrueType.stbtt_GetCodepointHMetrics(font, c, &advance, &bearing);
                var coverage = new byte[(x1 - x0) * (y1 - y0)];
                // The stride equals the glyph's width, so the coverage rows are packed without
                // gaps, one byte per pixel.
                fixed (byte* pixels = coverage) StbTrueType.stbtt_MakeCodepointBitmap(font, pixels, x1 - x0, y1 - y0, x1 - x0, scale, scale, c);
                // Advances come in font units; scaling and rounding them keeps each glyph on a
                // whole pixel column.
                glyphs.Add((x0, y0, x1 - x0, y1 - y0, (int)MathF.Round(advance * scale), coverage));
            }
        }
        // The glyphs stand side by side with one blank column after each, so linear filtering at a
        // glyph's edge does not pick up its neighbour. Widths of 90, 92 and 94 give 279.
        var atlasWidth = glyphs.Sum(g => g.Width + 1);
        var atlasHeight = glyphs.Max(g => g.Height);
        var atlas = new byte[atlasWidth * atlasHeight];
        _quads = new float[glyphs.Count * 6 * 4];
        var column = 0;
        var penX = 0f;
        // Distance from the top of the line to the baseline, which makes the quads relative to the
        // text's top left.
        var baseline = ascent * scale;
        for (var i = 0; i < glyphs.Count; i++)
        {
            var g = glyphs[i];
            // Copied row by row because an atlas row is wider than a glyph row.
            for (var row = 0; row < g.Height; row++) Array.Copy(g.Coverage, row * g.Width, atlas, row * atlasWidth + column, g.Width);
            float left = penX + g.X0, top = baseline + g.Y0, right = left + g.Width, bottom = top + g.Height;
            // Every glyph starts at the atlas's top row, so the upper v is 0 and only v1 varies.
            // With an atlas 279 wide, a glyph 92 wide at column 91 spans u from 91/279 to 183/279.
            float u0 = column / (float)atlasWidth, u1 = (column + g.Width) / (float)atlasWidth, v1 = g.Height / (float)atlasHeight;
            // Two triangles sharing the diagonal from top left to bottom right; 6 vertices of 4
            // floats make the 24 used as the offset below.
            ReadOnlySpan<float> quad = [left, top, u0, 0, right, top, u1, 0, right, bottom, u1, v1, left, top, u0, 0, right, bottom, u1, v1, left, bottom, u0, v1];
            quad.CopyTo(_quads.AsSpan(i * 24));
            column += g.Width + 1;
            penX += g.Advance;
        }
        _vertices = new float[_quads.Length];

        uint texture;
        gl.GenTextures(1, &texture);
        _texture = texture;
        gl.BindTexture(Gl.Texture2D, _texture);
        // OpenGL assumes by default that rows start at multiples of 4 bytes; it would read rows of
        // 279 bytes as 280 and skew the picture.
        gl.PixelStorei(Gl.UnpackAlignment, 1);
        fixed (byte* pixels = atlas) gl.TexImage2D(Gl.Texture2D, 0, (int)Gl.R8, atlasWidth, atlasHeight, 0, Gl.Red, Gl.UnsignedByte, pixels);
        // The default minifying filter expects mipmaps, and with only level 0 uploaded the texture
        // would be incomplete and not sample properly.
        gl.TexParameteri(Gl.Texture2D, Gl.TextureMinFilter, (int)Gl.Linear);
        gl.TexParameteri(Gl.Texture2D, Gl.TextureMagFilter, (int)Gl.Linear);

        _program = Link(gl);
        _screen = Uniform(gl, _program, "screen");
        _color = Uniform(gl, _program, "color");
        uint vertexArray, buffer;
        gl.GenVertexArrays(1, &vertexArray);
        gl.GenBuffers(1, &buffer);
        _vertexArray = vertexArray;
        _buffer = buffer;
        // A core profile draws only with a vertex array bound. It records the attribute layout
        // along with the buffer bound at each VertexAttribPointer call, so both bindings must come
        // first.
        gl.BindVertexArray(_vertexArray);
        gl.BindBuffer(Gl.ArrayBuffer, _buffer);
        // A vertex is 16 bytes: the position at offset 0 and the texture coordinates at offset 8.
        gl.VertexAttribPointer(0, 2, Gl.Float, 0, 4 * sizeof(float), 0);
        gl.VertexAttribPointer(1, 2, Gl.Float, 0, 4 * sizeof(float), 2 * sizeof(float));
        gl.EnableVertexAttribArray(0);
        gl.EnableVertexAttribArray(1);
        gl.Enable(Gl.Blend);
        gl.BlendFunc(Gl.SrcAlpha, Gl.OneMinusSrcAlpha);
    }

    /// <summary>Draws the text with its top left at (x, y) framebuffer pixels from the top left.</summary>
    public void Draw(float x, float y, int screenWidth, int screenHeight, float r, float g, float b)
    {
        for (var i = 0; i < _quads.Length; i += 4)
        {
            // Only the position moves; the texture coordinates are copied as they are.
            _vertices[i] = _quads[i] + x;
            _vertices[i + 1] = _quads[i + 1] + y;
            _vertices[i + 2] = _quads[i + 2];
            _vertices[i + 3] = _quads[i + 3];
        }
        _gl.UseProgram(_program);
        // Must be the size given to Viewport, or the text is stretched and misplaced.
        _gl.Uniform2f(_screen, screenWidth, screenHeight);
        _gl.Uniform4f(_color, r, g, b, 1);
        _gl.BindVertexArray(_vertexArray);
        _gl.BindBuffer(Gl.ArrayBuffer, _buffer);
        // Gives the buffer a fresh store each time, so the driver need not wait for a draw still
        // reading the old one. Three glyphs make 72 floats, or 288 bytes and 18 vertices.
        fixed (float* data = _vertices) _gl.BufferData(Gl.ArrayBuffer, _vertices.Length * sizeof(float), data, Gl.StreamDraw);
        _gl.BindTexture(Gl.Texture2D, _texture);
        _gl.DrawArrays(Gl.Triangles, 0, _vertices.Length / 4);
    }

    private static uint Link(Gl gl)
    {
        var program = gl.CreateProgram();
        gl.AttachShader(program, Compile(gl, Gl.VertexShader, VertexSource));
        gl.AttachShader(program, Compile(gl, Gl.FragmentShader, FragmentSource));
        gl.LinkProgram(program);
        // Linking reports failure only through this status, so it is checked before the program is
        // used.
        int linked;
        gl.GetProgramiv(program, Gl.LinkStatus, &linked);
        return linked != 0 ? program : throw new InvalidOperationException("The text shader did not link.");
    }

    private static uint Compile(Gl gl, uint kind, string source)
    {
        var shader = gl.CreateShader(kind);
        var bytes = Encoding.UTF8.GetBytes(source);
        fixed (byte* text = bytes)
        {
            // The explicit length lets the source go without a terminating zero.
            var texts = stackalloc byte*[1] { text };
            var length = bytes.Length;
            gl.ShaderSource(shader, 1, texts, &length);
        }
        gl.CompileShader(shader);
        int compiled;
        gl.GetShaderiv(shader, Gl.CompileStatus, &compiled);
        return compiled != 0 ? shader : throw new InvalidOperationException("The text shader did not compile.");
    }

    /// <summary>
    /// OpenGL expects a zero-terminated name. An unknown or unused uniform gives -1, and setting
    /// location -1 is silently ignored, so a misspelt name raises no error.
    /// </summary>
    private static int Uniform(Gl gl, uint program, string name)
    {
        var bytes = Encoding.ASCII.GetBytes(name + "\0");
        fixed (byte* text = bytes) return gl.GetUniformLocation(program, text);
    }

    /// <summary>
    /// Must run while the context is still current. The names are copied to locals because the
    /// delete functions take addresses, and a field's address would need pinning.
    /// </summary>
    public void Dispose()
    {
        var texture = _texture;
        var buffer = _buffer;
        var vertexArray = _vertexArray;
        _gl.DeleteTextures(1, &texture);
        _gl.DeleteBuffers(1, &buffer);
        _gl.DeleteVertexArrays(1, &vertexArray);
        _gl.DeleteProgram(_program);
        _texture = _buffer = _vertexArray = 0;
    }
}

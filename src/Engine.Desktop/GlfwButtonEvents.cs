using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// The window's mouse-button events in the order they happened. raylib keeps only the state of each button at the
/// end of its event poll, so a press and release that arrive in one poll (a tap on a touchpad, a click made by a
/// tool) leave no trace there. GLFW, which raylib links in, reports every event to a callback; this puts a
/// callback in front of raylib's own (which it still calls). raylib does not export GLFW's functions, so they are
/// found through the symbol table of raylib's shared library; where that cannot be read (a stripped library, a
/// platform other than Linux) <see cref="Installed"/> stays false and the backend reads the button state as before.
/// All of this runs on the window's thread: GLFW calls back from inside raylib's event poll.
/// </summary>
internal static unsafe class GlfwButtonEvents
{
    private const int Press = 1;
    private static readonly Queue<(int Button, bool Down)> Events = new();
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> s_previous;

    /// <summary>True once the callback is in place.</summary>
    public static bool Installed { get; private set; }

    /// <summary>Puts the callback in place for the open window; false (and nothing changed) where it cannot be.</summary>
    public static bool TryInstall()
    {
        if (Installed) return true;
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            var path = FindRaylibLibrary();
            if (path == null) return false;
            var symbols = ElfSymbols.Read(path, "glfwSetMouseButtonCallback", "glfwGetCurrentContext", "GetKeyPressed");
            if (symbols.Count != 3) return false;
            // The library's load address: where an exported function is, less its address in the file.
            var lib = NativeLibrary.Load(path);
            var loadBase = NativeLibrary.GetExport(lib, "GetKeyPressed") - (nint)symbols["GetKeyPressed"];
            var getContext = (delegate* unmanaged[Cdecl]<nint>)(loadBase + (nint)symbols["glfwGetCurrentContext"]);
            var setCallback = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>>)(loadBase + (nint)symbols["glfwSetMouseButtonCallback"]);
            var window = getContext();
            if (window == 0) return false;
            s_previous = setCallback(window, &OnButton);
            Installed = true;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException or InvalidDataException)
        {
            return false;
        }
    }

    /// <summary>Takes the next event since the last call, oldest first.</summary>
    public static bool TryTake(out int button, out bool down)
    {
        if (Events.TryDequeue(out var e))
        {
            (button, down) = e;
            return true;
        }
        button = 0;
        down = false;
        return false;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        if (Events.Count < 256) Events.Enqueue((button, action == Press));
        if (s_previous != null) s_previous(window, button, action, mods);
    }

    /// <summary>The file of the raylib library this process has loaded, from the process's memory map.</summary>
    private static string? FindRaylibLibrary()
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            var at = line.IndexOf('/');
            if (at < 0) continue;
            var file = line[at..];
            if (Path.GetFileName(file).StartsWith("libraylib.so", StringComparison.Ordinal)) return file;
        }
        return null;
    }
}

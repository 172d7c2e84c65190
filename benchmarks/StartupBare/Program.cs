using System.Numerics;
using Raylib_cs;

// Opens the window the game opens (same size, title and flags), draws the title once with the game's
// font file, presents that frame and exits. Usage: StartupBare FONT_FILE
if (args.Length != 1 || !File.Exists(args[0]))
{
    Console.Error.WriteLine("Usage: StartupBare FONT_FILE (the game's Content/Fonts/NotoSansSC-Subset.otf)");
    return 2;
}
Raylib.SetTraceLogLevel(TraceLogLevel.Error);
Raylib.SetConfigFlags(ConfigFlags.HighDpiWindow | ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.Msaa4xHint);
Raylib.InitWindow(450, 800, "华容道");
if (!Raylib.IsWindowReady()) return 2;
const string title = "华容道";
var codepoints = title.Select(c => (int)c).ToArray();
var font = Raylib.LoadFontEx(args[0], 96, codepoints, codepoints.Length);
Raylib.BeginDrawing();
Raylib.ClearBackground(new Color(238, 226, 200, 255));
Raylib.DrawTextEx(font, title, new Vector2(90, 200), 96, 0, new Color(92, 52, 28, 255));
Raylib.EndDrawing();
Raylib.UnloadFont(font);
Raylib.CloseWindow();
return 0;

using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

// Opens the window the game opens (same size, title and flags), draws the title with the game's font file, presents
// that frame and exits; with a number of seconds, it keeps drawing the title every frame at the game's frame rate for
// that long (the floor for the game's idle cost). Usage: BareRaylib FONT_FILE [SECONDS]
if (args.Length is < 1 or > 2 || !File.Exists(args[0]) || (args.Length == 2 && !double.TryParse(args[1], out _)))
{
    Console.Error.WriteLine("Usage: BareRaylib FONT_FILE [SECONDS] (the game's Content/Fonts/NotoSansSC-Subset.otf)");
    return 2;
}
var seconds = args.Length == 2 ? double.Parse(args[1]) : 0;
Raylib.SetTraceLogLevel(TraceLogLevel.Error);
Raylib.SetConfigFlags(ConfigFlags.HighDpiWindow | ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
Raylib.InitWindow(450, 800, "华容道");
if (!Raylib.IsWindowReady()) return 2;
Raylib.SetTargetFPS(60);
const string title = "华容道";
var codepoints = title.Select(c => (int)c).ToArray();
var font = Raylib.LoadFontEx(args[0], 96, codepoints, codepoints.Length);
var clock = Stopwatch.StartNew();
do
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(new Color(238, 226, 200, 255));
    Raylib.DrawTextEx(font, title, new Vector2(90, 200), 96, 0, new Color(92, 52, 28, 255));
    Raylib.EndDrawing();
}
while (clock.Elapsed.TotalSeconds < seconds && !Raylib.WindowShouldClose());
Raylib.UnloadFont(font);
Raylib.CloseWindow();
return 0;

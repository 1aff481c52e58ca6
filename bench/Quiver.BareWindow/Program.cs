using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

// The smallest Raylib-cs program that shows a window: the yardstick for the game's start time and
// memory, and at --fps 60 for what an idle screen costs. It opens the window as the game does (resizable,
// no vsync, no multisampling), clears, draws a line of text and presents, then keeps drawing for
// --seconds and prints when its first frame was done.
int w = 1280, h = 720;
double seconds = 0;
int fps = 0;
for (int i = 0; i + 1 < args.Length; i += 2)
{
    if (args[i] == "--width") w = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
    else if (args[i] == "--height") h = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
    else if (args[i] == "--seconds") seconds = double.Parse(args[i + 1], CultureInfo.InvariantCulture);
    else if (args[i] == "--fps") fps = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
}
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
Raylib.InitWindow(w, h, "bare window");
// --fps N: capped as the game's menus are (the idle figure); uncapped by default
if (fps > 0) Raylib.SetTargetFPS(fps);
var clock = Stopwatch.StartNew();
double first = -1;
long frames = 0;
do
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(new Color(200, 225, 245, 255));
    Raylib.DrawText("bare window", 10, 10, 20, Color.Black);
    Raylib.EndDrawing();
    if (++frames == 1) first = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
} while (clock.Elapsed.TotalSeconds < seconds && !Raylib.WindowShouldClose());
Raylib.CloseWindow();
Console.WriteLine($"first frame: {first:F0} ms after process start, frames: {frames}");

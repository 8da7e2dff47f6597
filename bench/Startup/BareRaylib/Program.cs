using System.Globalization;
using Raylib_cs;

// The yardstick for the game's start-up: the least a raylib program does to show one frame.
// It prints the same marker as the game's --quit-after-first-frame, right after the frame is shown.
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
Raylib.InitWindow(1280, 720, "BareRaylib");
Raylib.BeginDrawing();
Raylib.ClearBackground(Color.DarkBlue);
Raylib.DrawRectangle(100, 100, 200, 120, Color.Gold);
Raylib.EndDrawing();
long micros = (DateTime.UtcNow - DateTime.UnixEpoch).Ticks / 10;
Console.WriteLine("first-frame " + micros.ToString(CultureInfo.InvariantCulture));
Console.Out.Flush();
Raylib.CloseWindow();

using System.Diagnostics;
using Raylib_cs;

// Opens a window the size of the game's, draws one cleared frame and prints the moment it was shown on the monotonic
// clock, as the game does with --first-frame-stamp.
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow);
Raylib.InitWindow(1280, 720, "Bare window");
Raylib.BeginDrawing();
Raylib.ClearBackground(Color.DarkBlue);
Raylib.EndDrawing();
Console.WriteLine($"first_frame_stamp: {(long)(Stopwatch.GetTimestamp() * (1e9 / Stopwatch.Frequency))} ns");
Raylib.CloseWindow();

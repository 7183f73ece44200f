/*
 * Reads a dump file strictly front to back: a header check, the camera, then passes made of mesh
 * chunks. Each chunk is uploaded to the GPU during loading, so the timed loop only issues draws.
 * That loop fills an array of frame times, which is sorted at the end to pick the two reported
 * figures.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

// Draws the merged geometry that the game's window bench wrote (--geometry-dump), pass by pass as the game draws it
// (solids with depth, shadows and see-through surfaces blended, glows added), with Raylib's own shader and nothing
// else, at 1280 x 720 with vertical sync and the frame cap off; prints the median and 99th percentile frame time.
// Usage: BareGeometry DUMP [FRAMES]
if (args.Length < 1)
{
    Console.Error.WriteLine("usage: BareGeometry DUMP [FRAMES]");
    return 2;
}
int frames = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 1200;
using var file = File.OpenRead(args[0]);
using var r = new BinaryReader(file);
if (r.ReadUInt32() != 0x4F454756 || r.ReadInt32() != 1)
{
    Console.Error.WriteLine("not a geometry dump");
    return 2;
}
Vector3 V() => new(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
// Initialisers run in written order, so this order must match the ten floats in the dump.
var camera = new Camera3D { Position = V(), Target = V(), Up = V(), FovY = r.ReadSingle(), Projection = CameraProjection.Perspective };

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow);
Raylib.InitWindow(1280, 720, "Bare geometry");
Raylib.SetTargetFPS(0);
Raylib.ClearWindowState(ConfigFlags.VSyncHint);
Rlgl.SetClipPlanes(0.5, 500.0);

int passCount = r.ReadInt32();
var passes = new List<Mesh>[passCount];
int corners = 0;
for (int p = 0; p < passCount; p++)
{
    passes[p] = new List<Mesh>();
    int chunks = r.ReadInt32();
    for (int c = 0; c < chunks; c++)
    {
        int vertices = r.ReadInt32(), indices = r.ReadInt32();
        var mesh = new Mesh(vertices, indices / 3);
        unsafe
        {
            mesh.AllocVertices();
            mesh.AllocColors();
            mesh.AllocIndices();
            for (int i = 0; i < vertices * 3; i++)
                mesh.Vertices[i] = r.ReadSingle();
            for (int i = 0; i < vertices * 4; i++)
                mesh.Colors[i] = r.ReadByte();
            // Indices are 16-bit, so one chunk can address at most 65,536 vertices.
            for (int i = 0; i < indices; i++)
                mesh.Indices[i] = r.ReadUInt16();
        }
        // Needs the graphics context that InitWindow creates, so loading has to follow it.
        Raylib.UploadMesh(ref mesh, false);
        passes[p].Add(mesh);
        corners += vertices;
    }
}
var material = Raylib.LoadMaterialDefault();

void DrawPass(int p)
{
    foreach (var mesh in passes[p])
        Raylib.DrawMesh(mesh, material, Matrix4x4.Identity);
}

var times = new double[frames];
// The 60 negative frames are warm-up: drawn in full but not recorded.
for (int f = -60; f < frames; f++)
{
    long start = Stopwatch.GetTimestamp();
    Raylib.BeginDrawing();
    Raylib.ClearBackground(new Color(180, 200, 220, 255));
    Raylib.BeginMode3D(camera);
    DrawPass(0);
    // Blended surfaces are still tested against the solids' depth but write none, so they can't
    // hide one another.
    Rlgl.DisableDepthMask();
    Raylib.BeginBlendMode(BlendMode.Alpha);
    DrawPass(1);
    DrawPass(2);
    Raylib.EndBlendMode();
    Raylib.BeginBlendMode(BlendMode.Additive);
    // Pass 3 is optional, while passes 0 to 2 are indexed unconditionally and must exist.
    if (passCount > 3)
        DrawPass(3);
    Raylib.EndBlendMode();
    // Must be back on before the next ClearBackground, since a depth clear obeys the mask.
    Rlgl.EnableDepthMask();
    Raylib.EndMode3D();
    Raylib.EndDrawing();
    if (f >= 0)
        times[f] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
}
Array.Sort(times);
double median = times[times.Length / 2];
// Nearest rank: 1200 frames give 1188, hence index 1187.
double p99 = times[Math.Min(times.Length - 1, (int)Math.Ceiling(times.Length * 0.99) - 1)];
Console.WriteLine(FormattableString.Invariant($"bare_geometry_frame_ms_median: {median:F1} ms"));
Console.WriteLine(FormattableString.Invariant($"bare_geometry_frame_ms_p99: {p99:F1} ms"));
// Goes to standard error, keeping standard output to the two measurements.
Console.Error.WriteLine(FormattableString.Invariant($"# bare geometry: {corners} corners in {passCount} passes, {frames} frames"));
Raylib.CloseWindow();
return 0;

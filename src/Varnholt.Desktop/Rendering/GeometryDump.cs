using System.Numerics;

namespace Varnholt.Desktop.Rendering;

/// <summary>
/// The merged geometry of the last drawn arena frame written to a file, pass by pass in the order they are drawn (the
/// solids, the blob shadows, the see-through surfaces, the glows), with the camera: what the peer program in
/// tools/peers/BareGeometry draws with Raylib alone, so the game's frame can be set beside the bare cost of the same
/// corners. Layout (little-endian): "VGEO", version 1, the camera (position, target, up, vertical field of view), the
/// pass count, then per pass its chunk count and per chunk the corner count, the index count, the corners
/// (x, y, z floats), their colours (r, g, b, a bytes) and the 16-bit indices.
/// </summary>
public static class GeometryDump
{
    public const uint Magic = 0x4F454756; // "VGEO"

    public static void Write(string path, ArenaRenderer arena)
    {
        using var file = File.Create(path);
        using var w = new BinaryWriter(file);
        w.Write(Magic);
        w.Write(1);
        var camera = arena.Camera.Raylib;
        Write(w, camera.Position);
        Write(w, camera.Target);
        Write(w, camera.Up);
        w.Write(camera.FovY);
        var passes = arena.Passes;
        w.Write(passes.Length);
        foreach (var pass in passes)
        {
            var merged = pass.Merged;
            w.Write(merged.ChunkCount);
            for (int c = 0; c < merged.ChunkCount; c++)
            {
                var chunk = merged[c];
                w.Write(chunk.VertexCount);
                w.Write(chunk.IndexCount);
                for (int i = 0; i < chunk.VertexCount; i++)
                    Write(w, chunk.Positions[i]);
                for (int i = 0; i < chunk.VertexCount; i++)
                {
                    var col = chunk.Colors[i];
                    w.Write(col.R);
                    w.Write(col.G);
                    w.Write(col.B);
                    w.Write(col.A);
                }
                for (int i = 0; i < chunk.IndexCount; i++)
                    w.Write(chunk.Indices[i]);
            }
        }
    }

    private static void Write(BinaryWriter w, Vector3 v)
    {
        w.Write(v.X);
        w.Write(v.Y);
        w.Write(v.Z);
    }
}

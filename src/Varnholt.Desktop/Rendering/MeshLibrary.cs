using Raylib_cs;

namespace Varnholt.Desktop.Rendering;

/// <summary>Makes every unit solid once at start-up (the geometry on a worker, the upload on the window's thread) and frees them at the end.</summary>
public sealed class MeshLibrary : IDisposable
{
    private readonly Mesh[] _meshes = new Mesh[(int)MeshKind.Count];
    private readonly MeshData[] _data = new MeshData[(int)MeshKind.Count];

    public MeshLibrary()
        : this(Prepare())
    {
    }

    /// <param name="prepared">The solids' data from <see cref="Prepare"/>, made on a worker while the window opened.</param>
    public MeshLibrary(MeshData?[] prepared)
    {
        _meshes[(int)MeshKind.Cube] = Raylib.GenMeshCube(1f, 1f, 1f);
        for (int i = 0; i < _meshes.Length; i++)
        {
            if (prepared[i] is { } data)
            {
                _meshes[i] = MeshBuilder.Upload(data);
                _data[i] = data;
            }
            else
            {
                _data[i] = MeshData.From(_meshes[i]);
            }
        }
    }

    /// <summary>Every unit solid's corners and triangles, on the CPU only: this may run on any thread.</summary>
    public static MeshData?[] Prepare()
    {
        var data = new MeshData?[(int)MeshKind.Count];
        var builder = new MeshBuilder();
        MeshData Take(MeshBuilder b)
        {
            var d = b.ToData();
            b.Clear();
            return d;
        }
        // Units stand 15 to 40 pixels tall at the camera's distance, and the software renderer shades every vertex of
        // every instance: segments are as few as keep each outline round at that size.
        data[(int)MeshKind.Sphere] = Take(builder.Sphere(9, 14));
        data[(int)MeshKind.SmallSphere] = Take(builder.Sphere(4, 8));
        data[(int)MeshKind.TinySphere] = Take(builder.Icosahedron());
        data[(int)MeshKind.Cylinder] = Take(builder.Cylinder(10));
        data[(int)MeshKind.Cone] = Take(builder.Cone(10));
        data[(int)MeshKind.ThinCone] = Take(builder.Cone(6));
        data[(int)MeshKind.Dome] = Take(builder.Dome(4, 10));
        data[(int)MeshKind.Gem] = Take(builder.Octahedron());
        data[(int)MeshKind.Pyramid4] = Take(builder.Pyramid(4));
        data[(int)MeshKind.Disc] = Take(builder.Disc(24));
        data[(int)MeshKind.Ring] = Take(builder.Annulus(48, 0.9f, 1f));
        data[(int)MeshKind.Quad] = Take(builder.Quad());
        data[(int)MeshKind.GroundDisc] = Take(builder.Disc(96, 1f));
        return data;
    }

    public ref readonly Mesh this[MeshKind kind] => ref _meshes[(int)kind];

    /// <summary>The solid's corners and triangles on the CPU side, for merging placed copies.</summary>
    public MeshData Data(MeshKind kind) => _data[(int)kind];

    public void Dispose()
    {
        for (int i = 0; i < _meshes.Length; i++)
        {
            if (_meshes[i].VaoId != 0)
                Raylib.UnloadMesh(_meshes[i]);
            _meshes[i] = default;
        }
    }
}

using Raylib_cs;

namespace Varnholt.Desktop.Rendering;

/// <summary>Makes every unit solid once at start-up and frees them at the end.</summary>
public sealed class MeshLibrary : IDisposable
{
    private readonly Mesh[] _meshes = new Mesh[(int)MeshKind.Count];
    private readonly MeshData[] _data = new MeshData[(int)MeshKind.Count];

    public MeshLibrary()
    {
        var builder = new MeshBuilder();
        _meshes[(int)MeshKind.Cube] = Raylib.GenMeshCube(1f, 1f, 1f);
        // Units stand 15 to 40 pixels tall at the camera's distance, and the software renderer shades every vertex of
        // every instance: segments are as few as keep each outline round at that size.
        _meshes[(int)MeshKind.Sphere] = builder.Sphere(9, 14).Build();
        _meshes[(int)MeshKind.SmallSphere] = builder.Sphere(4, 8).Build();
        _meshes[(int)MeshKind.TinySphere] = builder.Icosahedron().Build();
        _meshes[(int)MeshKind.Cylinder] = builder.Cylinder(10).Build();
        _meshes[(int)MeshKind.Cone] = builder.Cone(10).Build();
        _meshes[(int)MeshKind.ThinCone] = builder.Cone(6).Build();
        _meshes[(int)MeshKind.Dome] = builder.Dome(4, 10).Build();
        _meshes[(int)MeshKind.Gem] = builder.Octahedron().Build();
        _meshes[(int)MeshKind.Pyramid4] = builder.Pyramid(4).Build();
        _meshes[(int)MeshKind.Disc] = builder.Disc(24).Build();
        _meshes[(int)MeshKind.Ring] = builder.Annulus(48, 0.9f, 1f).Build();
        _meshes[(int)MeshKind.Quad] = builder.Quad().Build();
        _meshes[(int)MeshKind.GroundDisc] = builder.Disc(96, 1f).Build();
        for (int i = 0; i < _meshes.Length; i++)
            _data[i] = MeshData.From(_meshes[i]);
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

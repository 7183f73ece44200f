using System.Numerics;
using Raylib_cs;

namespace Varnholt.Desktop.Rendering;

/// <summary>The scene's light as the shaders take it: a directional light, an ambient and a distance fog.</summary>
public readonly record struct LightSetup(Vector3 Direction, Vector3 Color, Vector3 Ambient, Vector3 Fog, float FogDensity, float FogStart, Vector3 Sky)
{
    /// <summary>Strength of the silhouette's rim at a face seen edge-on.</summary>
    public const float RimStrength = 0.45f;

    /// <summary>A clear midday light, for scenes that bring none.</summary>
    public static LightSetup Default => new(Vector3.Normalize(new Vector3(-0.35f, -0.8f, 0.45f)), new Vector3(1f, 0.96f, 0.9f),
        new Vector3(0.42f, 0.45f, 0.52f), new Vector3(0.72f, 0.8f, 0.9f), 0.004f, 30f, new Vector3(0.5f, 0.68f, 0.88f));
}

/// <summary>
/// The lit shader every merged solid is drawn with (directional light, hemispheric ambient, rim, fog, emission),
/// in two programs: plain solids, and surfaces whose alpha comes from a mask texture (blob shadows); and the same two
/// for parts that shine by themselves (<see cref="ShaderSources.EmissiveVertex"/>), which skip the light. Each program
/// has its material. The light is set once per frame; colour and emission come with each corner.
/// </summary>
public sealed unsafe class LitShader : IDisposable
{
    private readonly Program _plain;
    private readonly Program _masked;
    private readonly Program _emissive;
    private readonly Program _emissiveMasked;

    public LitShader()
    {
        _plain = new Program(ShaderSources.LitVertex, ShaderSources.LitFragment);
        _masked = new Program(ShaderSources.LitVertex, ShaderSources.MaskedFragment);
        _emissive = new Program(ShaderSources.EmissiveVertex, ShaderSources.LitFragment);
        _emissiveMasked = new Program(ShaderSources.EmissiveVertex, ShaderSources.MaskedFragment);
        IsValid = _plain.IsValid && _masked.IsValid && _emissive.IsValid && _emissiveMasked.IsValid;
    }

    /// <summary>False when the driver refused a program (then nothing 3D is drawn, the UI still is).</summary>
    public bool IsValid { get; }

    /// <summary>Raylib's own 1×1 white texture, the default diffuse map.</summary>
    public Texture2D WhiteTexture => _plain.Material.Maps[(int)MaterialMapIndex.Albedo].Texture;

    public void SetLight(in LightSetup light, Vector3 viewPosition, Vector3 rimColor)
    {
        _plain.SetLight(light, viewPosition, rimColor);
        _masked.SetLight(light, viewPosition, rimColor);
        _emissive.SetLight(light, viewPosition, rimColor);
        _emissiveMasked.SetLight(light, viewPosition, rimColor);
    }

    /// <summary>The material to draw a pass with: masked when <paramref name="mask"/> is given, unlit when <paramref name="emissive"/>.</summary>
    public Material Use(Texture2D? mask, bool emissive = false)
    {
        var program = emissive ? (mask is null ? _emissive : _emissiveMasked) : mask is null ? _plain : _masked;
        program.Material.Maps[(int)MaterialMapIndex.Albedo].Texture = mask ?? WhiteTexture;
        return program.Material;
    }

    public void Dispose()
    {
        // The materials' maps belong to Raylib; the default texture must survive, so unload the shaders only.
        Raylib.UnloadShader(_plain.Shader);
        Raylib.UnloadShader(_masked.Shader);
        Raylib.UnloadShader(_emissive.Shader);
        Raylib.UnloadShader(_emissiveMasked.Shader);
    }

    private sealed class Program
    {
        private readonly int _lightDir, _lightColor, _ambient, _fogColor, _fogDensity, _fogStart, _viewPos, _rimColor, _rimStrength;

        public Program(string vertex, string fragment)
        {
            Shader = Raylib.LoadShaderFromMemory(vertex, fragment);
            Shader.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(Shader, "mvp");
            _lightDir = Raylib.GetShaderLocation(Shader, "lightDir");
            _lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
            _ambient = Raylib.GetShaderLocation(Shader, "ambientColor");
            _fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
            _fogDensity = Raylib.GetShaderLocation(Shader, "fogDensity");
            _fogStart = Raylib.GetShaderLocation(Shader, "fogStart");
            _viewPos = Raylib.GetShaderLocation(Shader, "viewPos");
            _rimColor = Raylib.GetShaderLocation(Shader, "rimColor");
            _rimStrength = Raylib.GetShaderLocation(Shader, "rimStrength");
            Material = Raylib.LoadMaterialDefault();
            Material.Shader = Shader;
            // A shader that fails to compile comes back as Raylib's default one.
            IsValid = Shader.Id != Rlgl.GetShaderIdDefault() && Shader.Locs[(int)ShaderLocationIndex.MatrixMvp] >= 0;
        }

        public Shader Shader { get; }

        public Material Material;

        public bool IsValid { get; }

        public void SetLight(in LightSetup light, Vector3 viewPosition, Vector3 rimColor)
        {
            Set(_rimColor, rimColor);
            Raylib.SetShaderValue(Shader, _rimStrength, LightSetup.RimStrength, ShaderUniformDataType.Float);
            Set(_lightDir, RaylibSpace.ToRaylib(light.Direction));
            Set(_lightColor, light.Color);
            Set(_ambient, light.Ambient);
            Set(_fogColor, light.Fog);
            Raylib.SetShaderValue(Shader, _fogDensity, light.FogDensity, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(Shader, _fogStart, light.FogStart, ShaderUniformDataType.Float);
            Set(_viewPos, viewPosition);
        }

        private void Set(int location, Vector3 value) => Raylib.SetShaderValue(Shader, location, value, ShaderUniformDataType.Vec3);
    }
}

using System.Numerics;
using Raylib_cs;

namespace Varnholt.Desktop.Rendering;

/// <summary>The scene's light as the shaders take it: a directional light, an ambient and a distance fog.</summary>
public readonly record struct LightSetup(Vector3 Direction, Vector3 Color, Vector3 Ambient, Vector3 Fog, float FogDensity, float FogStart, Vector3 Sky)
{
    /// <summary>A clear midday light, for scenes that bring none.</summary>
    public static LightSetup Default => new(Vector3.Normalize(new Vector3(-0.35f, -0.8f, 0.45f)), new Vector3(1f, 0.96f, 0.9f),
        new Vector3(0.42f, 0.45f, 0.52f), new Vector3(0.72f, 0.8f, 0.9f), 0.004f, 30f, new Vector3(0.5f, 0.68f, 0.88f));
}

/// <summary>
/// The lit shader every instanced solid is drawn with (directional light, hemispheric ambient, rim, fog, emission),
/// and the material that carries it. The light is set once per frame; colour and emission once per batch.
/// </summary>
public sealed unsafe class LitShader : IDisposable
{
    private readonly int _lightDir, _lightColor, _ambient, _fogColor, _fogDensity, _fogStart, _viewPos, _emission;
    private float _currentEmission = float.NaN;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(ShaderSources.LitVertex, ShaderSources.LitFragment);
        Shader.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(Shader, "mvp");
        // The instance transform arrives as a vertex attribute: Raylib's instanced draw binds it at this location.
        Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
        _lightDir = Raylib.GetShaderLocation(Shader, "lightDir");
        _lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        _ambient = Raylib.GetShaderLocation(Shader, "ambientColor");
        _fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        _fogDensity = Raylib.GetShaderLocation(Shader, "fogDensity");
        _fogStart = Raylib.GetShaderLocation(Shader, "fogStart");
        _viewPos = Raylib.GetShaderLocation(Shader, "viewPos");
        _emission = Raylib.GetShaderLocation(Shader, "emission");
        Material = Raylib.LoadMaterialDefault();
        Material.Shader = Shader;
        // A shader that fails to compile comes back as Raylib's default one.
        IsValid = Shader.Id != Rlgl.GetShaderIdDefault() && Shader.Locs[(int)ShaderLocationIndex.MatrixModel] >= 0;
    }

    public Shader Shader { get; }

    /// <summary>The material of every instanced draw; its diffuse colour and texture are set per batch.</summary>
    public Material Material;

    /// <summary>False when the driver refused the shader (then nothing 3D is drawn, the UI still is).</summary>
    public bool IsValid { get; }

    /// <summary>Raylib's own 1×1 white texture, the default diffuse map.</summary>
    public Texture2D WhiteTexture => Material.Maps[(int)MaterialMapIndex.Albedo].Texture;

    public void SetLight(in LightSetup light, Vector3 viewPosition)
    {
        Set(_lightDir, RaylibSpace.ToRaylib(light.Direction));
        Set(_lightColor, light.Color);
        Set(_ambient, light.Ambient);
        Set(_fogColor, light.Fog);
        Raylib.SetShaderValue(Shader, _fogDensity, light.FogDensity, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, _fogStart, light.FogStart, ShaderUniformDataType.Float);
        Set(_viewPos, viewPosition);
        _currentEmission = float.NaN;
    }

    public void SetEmission(float emission)
    {
        if (emission == _currentEmission)
            return;
        _currentEmission = emission;
        Raylib.SetShaderValue(Shader, _emission, emission, ShaderUniformDataType.Float);
    }

    public void SetDiffuse(Color color) => Material.Maps[(int)MaterialMapIndex.Albedo].Color = color;

    public void SetTexture(Texture2D texture) => Material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;

    private void Set(int location, Vector3 value) => Raylib.SetShaderValue(Shader, location, value, ShaderUniformDataType.Vec3);

    public void Dispose()
    {
        // The material's maps belong to Raylib; the default texture must survive, so unload the shader only.
        Raylib.UnloadShader(Shader);
    }
}

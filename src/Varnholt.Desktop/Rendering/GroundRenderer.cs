/*
 * Paints a ground into a render texture with one shader and shows it on a large disc with another.
 * The constructor loads both shaders and looks up their uniforms. Prepare then repaints the
 * texture when the ground or light differs from the last one baked, and Draw only samples it, so
 * Prepare has to come before Draw in a frame. Both take the radius from RadiusOf, which keeps the
 * painted pattern and the disc to the same scale.
 */
using System.Numerics;
using Raylib_cs;
using Varnholt.Effects;

namespace Varnholt.Desktop.Rendering;

/// <summary>
/// Draws an environment's ground: its pattern, platform and spawn ring are painted once into a texture when the
/// ground (or the light on it) changes, and each frame one disc shows that texture with the distance fog on top.
/// </summary>
public sealed class GroundRenderer : IDisposable
{
    /// <summary>Texels along each side of the baked ground.</summary>
    public const int BakeSize = 2048;

    /// <summary>
    /// Draws the disc each frame; _bake runs only while the texture is being painted. Uniform
    /// locations belong to one program, so the two sets of fields can't be mixed.
    /// </summary>
    private readonly Shader _shader;
    private readonly Shader _bake;
    private Material _material;
    private readonly int _center, _extent, _fog, _fogDensity, _fogStart, _viewPos;
    private readonly int _base, _accent, _pattern, _scale, _radius, _arenaRadius, _ring, _platformRadius, _platformColor;
    private readonly int _lightDir, _lightColor, _ambient, _bakeFog;
    /// <summary>
    /// An Id of 0 means the target hasn't been created yet; Prepare, Draw and Dispose all test for
    /// that.
    /// </summary>
    private RenderTexture2D _baked;
    private GroundLook? _bakedGround;
    private LightSetup _bakedLight;

    public unsafe GroundRenderer()
    {
        _shader = Raylib.LoadShaderFromMemory(ShaderSources.GroundVertex, ShaderSources.GroundFragment);
        // DrawMesh finds the matrices through these slots, whereas the other uniforms are set by
        // hand. Locs is a pointer, so the copy of the shader held by the material sees the same
        // table.
        _shader.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(_shader, "mvp");
        _shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(_shader, "matModel");
        _center = Raylib.GetShaderLocation(_shader, "center");
        _extent = Raylib.GetShaderLocation(_shader, "extent");
        _fog = Raylib.GetShaderLocation(_shader, "fogColor");
        _fogDensity = Raylib.GetShaderLocation(_shader, "fogDensity");
        _fogStart = Raylib.GetShaderLocation(_shader, "fogStart");
        _viewPos = Raylib.GetShaderLocation(_shader, "viewPos");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;

        _bake = Raylib.LoadShaderFromMemory(ShaderSources.TexturedRectVertex, ShaderSources.GroundBakeFragment);
        _base = Raylib.GetShaderLocation(_bake, "baseColor");
        _accent = Raylib.GetShaderLocation(_bake, "accentColor");
        _pattern = Raylib.GetShaderLocation(_bake, "pattern");
        _scale = Raylib.GetShaderLocation(_bake, "patternScale");
        _radius = Raylib.GetShaderLocation(_bake, "radius");
        _arenaRadius = Raylib.GetShaderLocation(_bake, "arenaRadius");
        _ring = Raylib.GetShaderLocation(_bake, "ringColor");
        _platformRadius = Raylib.GetShaderLocation(_bake, "platformRadius");
        _platformColor = Raylib.GetShaderLocation(_bake, "platformColor");
        _lightDir = Raylib.GetShaderLocation(_bake, "lightDir");
        _lightColor = Raylib.GetShaderLocation(_bake, "lightColor");
        _ambient = Raylib.GetShaderLocation(_bake, "ambientColor");
        _bakeFog = Raylib.GetShaderLocation(_bake, "fogColor");
        // Raylib returns its default shader when one fails to compile, so either Id matching it
        // means the ground can't be drawn properly. Prepare and Draw don't check IsValid; that is
        // left to the caller.
        uint fallback = Rlgl.GetShaderIdDefault();
        IsValid = _shader.Id != fallback && _bake.Id != fallback;
    }

    public bool IsValid { get; }

    /// <summary>Bakes the ground's texture if it is new; call outside 3D mode (it draws into a texture).</summary>
    public void Prepare(GroundLook ground, in LightSetup light)
    {
        // The ground is compared by identity, so changing fields on the same GroundLook doesn't
        // repaint it; a different object or a changed light does.
        if (ReferenceEquals(ground, _bakedGround) && light == _bakedLight && _baked.Id != 0)
            return;
        _bakedGround = ground;
        _bakedLight = light;
        // Created on first use and kept for later grounds, which only repaint it. Clamp repeats
        // the edge texel outside 0..1 instead of tiling the ground, which matters because the disc
        // reaches past the ground's radius.
        if (_baked.Id == 0)
        {
            _baked = Raylib.LoadRenderTexture(BakeSize, BakeSize);
            Raylib.SetTextureFilter(_baked.Texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(_baked.Texture, TextureWrap.Clamp);
        }
        SetVec3(_bake, _base, RaylibSpace.Rgb(ground.color));
        SetVec3(_bake, _accent, RaylibSpace.Rgb(ground.accentColor));
        // The enum is sent as its number, so the bake shader's branches must follow the same
        // numbering.
        Raylib.SetShaderValue(_bake, _pattern, (int)ground.pattern, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(_bake, _scale, ground.patternScale, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_bake, _radius, RadiusOf(ground), ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_bake, _arenaRadius, ground.arenaRadius, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_bake, _ring, RaylibSpace.Rgba(ground.arenaRingColor), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(_bake, _platformRadius, ground.platformRadius, ShaderUniformDataType.Float);
        SetVec3(_bake, _platformColor, RaylibSpace.Rgb(ground.platformColor));
        // Directions are converted to Raylib's space; the colours below need no conversion.
        SetVec3(_bake, _lightDir, RaylibSpace.ToRaylib(light.Direction));
        SetVec3(_bake, _lightColor, light.Color);
        SetVec3(_bake, _ambient, light.Ambient);
        SetVec3(_bake, _bakeFog, light.Fog);
        Raylib.BeginTextureMode(_baked);
        // Clears to the fog colour at full alpha, so texels start out opaque and match the fog.
        Raylib.ClearBackground(new Color(RaylibSpace.ToByte(light.Fog.X), RaylibSpace.ToByte(light.Fog.Y), RaylibSpace.ToByte(light.Fog.Z), (byte)255));
        Raylib.BeginShaderMode(_bake);
        // Raylib's white texel stretched over the target: its texture coordinates run 0..1 across the square.
        var white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.DrawTexturePro(white, new Rectangle(0f, 0f, 1f, 1f), new Rectangle(0f, 0f, BakeSize, BakeSize), Vector2.Zero, 0f, Color.White);
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();
    }

    public void Draw(GroundLook ground, in LightSetup light, Vector3 viewPosition, MeshLibrary meshes)
    {
        // Nothing has been baked yet, so there is no texture to show.
        if (_baked.Id == 0)
            return;
        var centre = ground.Transform.Position;
        float radius = RadiusOf(ground);
        var rl = RaylibSpace.ToRaylib(centre);
        // The centre is converted to Raylib's space by hand, as the shader gets it outside the
        // model matrix. viewPosition is passed on unconverted, so the caller must give it in that
        // space.
        Raylib.SetShaderValue(_shader, _center, new Vector2(rl.X, rl.Z), ShaderUniformDataType.Vec2);
        // The true radius, not the drawn one: the texture keeps its scale while the disc runs on
        // beyond it.
        Raylib.SetShaderValue(_shader, _extent, radius, ShaderUniformDataType.Float);
        SetVec3(_shader, _fog, light.Fog);
        Raylib.SetShaderValue(_shader, _fogDensity, light.FogDensity, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_shader, _fogStart, light.FogStart, ShaderUniformDataType.Float);
        SetVec3(_shader, _viewPos, viewPosition);
        unsafe
        {
            _material.Maps[(int)MaterialMapIndex.Albedo].Texture = _baked.Texture;
        }
        float drawn = DrawnRadius(ground);
        // Built in engine space and converted only when drawn. A ground of radius 60 scales the
        // disc by 240 in X and Z and leaves its height alone.
        var model = Matrix4x4.CreateScale(drawn, 1f, drawn) * Matrix4x4.CreateTranslation(centre);
        Raylib.DrawMesh(meshes[MeshKind.GroundDisc], _material, RaylibSpace.ToRaylibMatrix(model));
    }

    /// <summary>
    /// How far the disc is drawn: well past the ground's radius, because the baked rim is pure fog, so the view never
    /// shows the disc's edge against the sky.
    /// </summary>
    public static float DrawnRadius(GroundLook ground) => RadiusOf(ground) * 4f;

    /// <summary>
    /// A radius of 1 or less, NaN or infinity becomes 60, so the shaders never get a size they
    /// can't divide by: 25 stays 25, 0 gives 60.
    /// </summary>
    private static float RadiusOf(GroundLook ground) => ground.radius > 1f && float.IsFinite(ground.radius) ? ground.radius : 60f;

    private static void SetVec3(Shader shader, int location, Vector3 value) => Raylib.SetShaderValue(shader, location, value, ShaderUniformDataType.Vec3);

    /// <summary>
    /// Call while the window's graphics context still exists, since the unloads go through it. The
    /// texture is released only if Prepare ever created it.
    /// </summary>
    public void Dispose()
    {
        if (_baked.Id != 0)
            Raylib.UnloadRenderTexture(_baked);
        Raylib.UnloadShader(_bake);
        Raylib.UnloadShader(_shader);
        _bakedGround = null;
    }
}

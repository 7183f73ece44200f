using System.Numerics;
using Raylib_cs;

namespace Varnholt.Desktop.Rendering;

/// <summary>
/// Smooths the arena's jagged edges after it is drawn: the arena goes into a texture, and the texture onto the screen
/// through a filter that finds the pixels on a sharp edge (by the brightness of their four neighbours) and blends each
/// with its neighbours across the edge. Multisampling does the same better, but a software renderer pays for it on
/// every sample of every pixel; the filter reads five texels a pixel and mostly stops at the first test.
/// <para>So that this thread never waits for the renderer to finish a texture before it can be read, the frame shows the
/// arena of the frame before (two textures, in turn), after issuing its own; what is drawn over the arena (bars,
/// numbers, the UI) is of this frame.</para>
/// </summary>
public sealed class EdgeSmoothing : IDisposable
{
    /// <summary>
    /// Texel reads without filtering (a software renderer does them fast), at the pixel's own place: the texture's rows
    /// run bottom up, as the window's do. An edge is where the neighbours across it differ in brightness from the
    /// pixel: the pixel is blended with them by how sharp that step is.
    /// </summary>
    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        out vec4 finalColor;
        const vec3 toLuma = vec3(0.299, 0.587, 0.114);
        void main()
        {
            ivec2 p = ivec2(gl_FragCoord.xy);
            vec3 c = texelFetch(texture0, p, 0).rgb;
            vec3 n = texelFetch(texture0, p + ivec2(0, 1), 0).rgb;
            vec3 s = texelFetch(texture0, p + ivec2(0, -1), 0).rgb;
            vec3 e = texelFetch(texture0, p + ivec2(1, 0), 0).rgb;
            vec3 w = texelFetch(texture0, p + ivec2(-1, 0), 0).rgb;
            float lc = dot(c, toLuma), ln = dot(n, toLuma), ls = dot(s, toLuma), le = dot(e, toLuma), lw = dot(w, toLuma);
            float lo = min(lc, min(min(ln, ls), min(le, lw)));
            float hi = max(lc, max(max(ln, ls), max(le, lw)));
            float range = hi - lo;
            if (range < max(0.05, hi * 0.15))
            {
                finalColor = vec4(c, 1.0);
                return;
            }
            float across = abs(ln + ls - 2.0 * lc);
            float along = abs(le + lw - 2.0 * lc);
            vec3 other = across >= along ? (n + s) * 0.5 : (e + w) * 0.5;
            float k = clamp(max(across, along) / range, 0.0, 1.0) * 0.5;
            finalColor = vec4(mix(c, other, k), 1.0);
        }
        """;

    private readonly RenderTexture2D[] _targets = new RenderTexture2D[2];
    private readonly Shader _filter;
    private int _current;
    private bool _hasLast;
    private int _width, _heightPixels;

    public EdgeSmoothing()
    {
        _filter = Raylib.LoadShaderFromMemory(ShaderSources.TexturedRectVertex, Fragment);
        IsValid = _filter.Id != Rlgl.GetShaderIdDefault();
    }

    /// <summary>False when the driver refused the filter: the arena is then drawn straight to the screen.</summary>
    public bool IsValid { get; }

    /// <summary>Starts drawing this frame's arena into a texture; call before the arena.</summary>
    public void Begin(int width, int height)
    {
        if (width != _width || height != _heightPixels || _targets[0].Id == 0)
        {
            Release();
            for (int i = 0; i < _targets.Length; i++)
                _targets[i] = Raylib.LoadRenderTexture(width, height);
            _width = width;
            _heightPixels = height;
            _hasLast = false;
        }
        Raylib.BeginTextureMode(_targets[_current]);
    }

    /// <summary>
    /// Ends this frame's arena and shows the last frame's, smoothed: by now the renderer has long finished that one
    /// (on the first frame, with nothing before it, this frame's is shown).
    /// </summary>
    public void End()
    {
        Raylib.EndTextureMode();
        Present(_targets[_hasLast ? 1 - _current : _current]);
        _hasLast = true;
        _current = 1 - _current;
    }

    /// <summary>Forgets the last frame (a new scene: its arena must not be shown again).</summary>
    public void Reset() => _hasLast = false;

    private void Present(RenderTexture2D target)
    {
        // In drawable pixels, as the texture is (a HiDPI window's 2D space is in points).
        ScreenRenderer.Begin2D();
        Raylib.BeginShaderMode(_filter);
        Raylib.DrawTextureRec(target.Texture, new Rectangle(0f, 0f, target.Texture.Width, -target.Texture.Height), Vector2.Zero, Color.White);
        Raylib.EndShaderMode();
        ScreenRenderer.End2D();
    }

    private void Release()
    {
        for (int i = 0; i < _targets.Length; i++)
        {
            if (_targets[i].Id != 0)
                Raylib.UnloadRenderTexture(_targets[i]);
            _targets[i] = default;
        }
    }

    public void Dispose()
    {
        Release();
        Raylib.UnloadShader(_filter);
    }
}

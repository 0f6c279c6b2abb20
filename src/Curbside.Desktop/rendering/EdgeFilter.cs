using System.Numerics;
using Raylib_cs;

namespace Curbside.Desktop;

/// <summary>
/// The anti-aliasing of the 3D picture: the scene is drawn into a texture without multisampling
/// and copied to the window through a filter that finds edges by their contrast in brightness
/// and blends each pixel with its neighbours along the edge, not across it. On a software GL it
/// costs a fraction of 4× multisampling (which pays for four depth and colour samples in every
/// pass), and it also smooths the stair-steps inside a surface that multisampling leaves, such
/// as the stripes of a hatched bay. Flat areas keep their pixels as they are.
/// </summary>
internal sealed class EdgeFilter : IDisposable
{
    private const string Fragment = """
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;
        #ifndef ONE_TO_ONE
        uniform vec2 texel;
        #endif
        #ifdef INTERFACE
        // The interface's still graphics at the window's size, premultiplied by their cover.
        uniform sampler2D interfacePicture;
        #endif

        float brightness(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }

        void main()
        {
        #ifdef ONE_TO_ONE
            // The picture's texels are the window's pixels: read the 3x3 around this one whole,
            // without filtering (clamped to the picture's edges).
            ivec2 at = ivec2(gl_FragCoord.xy);
            ivec2 last = textureSize(texture0, 0) - 1;
            vec3 centre = texelFetch(texture0, at, 0).rgb;
            vec3 cNW = texelFetch(texture0, clamp(at + ivec2(-1, 1), ivec2(0), last), 0).rgb;
            vec3 cNE = texelFetch(texture0, clamp(at + ivec2(1, 1), ivec2(0), last), 0).rgb;
            vec3 cSW = texelFetch(texture0, clamp(at + ivec2(-1, -1), ivec2(0), last), 0).rgb;
            vec3 cSE = texelFetch(texture0, clamp(at + ivec2(1, -1), ivec2(0), last), 0).rgb;
            float nw = brightness(cNW), ne = brightness(cNE), sw = brightness(cSW), se = brightness(cSE);
        #else
            vec2 uv = fragTexCoord;
            vec3 centre = texture(texture0, uv).rgb;
            float nw = brightness(texture(texture0, uv + vec2(-1.0, 1.0) * texel).rgb);
            float ne = brightness(texture(texture0, uv + vec2(1.0, 1.0) * texel).rgb);
            float sw = brightness(texture(texture0, uv + vec2(-1.0, -1.0) * texel).rgb);
            float se = brightness(texture(texture0, uv + vec2(1.0, -1.0) * texel).rgb);
        #endif
            float m = brightness(centre);
            float lo = min(m, min(min(nw, ne), min(sw, se)));
            float hi = max(m, max(max(nw, ne), max(sw, se)));

            // The edge runs across the brightness gradient; stretch the step so that the shorter
            // side is a texel long (shallow edges need a longer reach), at most four texels.
            vec2 across = vec2((ne + se) - (nw + sw), (nw + ne) - (sw + se));
            vec2 along = vec2(across.y, -across.x);
            float soften = max((nw + ne + sw + se) * 0.03, 0.008);
            along = clamp(along / (min(abs(along.x), abs(along.y)) + soften), vec2(-4.0), vec2(4.0));

            // Two samples a quarter of that step to either side of the centre, blended.
        #ifdef ONE_TO_ONE
            // Both lie within a texel of the centre: they are blended here from the 3x3 texels as
            // the GL's bilinear filter would, which costs less than reading the picture twice more.
            vec3 cN = texelFetch(texture0, clamp(at + ivec2(0, 1), ivec2(0), last), 0).rgb;
            vec3 cS = texelFetch(texture0, clamp(at + ivec2(0, -1), ivec2(0), last), 0).rgb;
            vec3 cE = texelFetch(texture0, clamp(at + ivec2(1, 0), ivec2(0), last), 0).rgb;
            vec3 cW = texelFetch(texture0, clamp(at + ivec2(-1, 0), ivec2(0), last), 0).rgb;
            vec2 reach = along * 0.25;
            vec2 w = abs(reach);
            bool right = reach.x >= 0.0, up = reach.y >= 0.0;
            // The sample ahead takes the texels on its side of the centre, the one behind the others.
            vec3 aheadX = right ? cE : cW, behindX = right ? cW : cE;
            vec3 aheadY = up ? cN : cS, behindY = up ? cS : cN;
            vec3 aheadXY = right ? (up ? cNE : cSE) : (up ? cNW : cSW);
            vec3 behindXY = right ? (up ? cSW : cNW) : (up ? cSE : cNE);
            vec3 ahead = mix(mix(centre, aheadX, w.x), mix(aheadY, aheadXY, w.x), w.y);
            vec3 behind = mix(mix(centre, behindX, w.x), mix(behindY, behindXY, w.x), w.y);
            vec3 smoothed = 0.5 * (ahead + behind);
        #else
            vec2 reach = along * 0.25 * texel;
            vec3 smoothed = 0.5 * (texture(texture0, uv - reach).rgb + texture(texture0, uv + reach).rgb);
        #endif
            // Low contrast is a surface's own detail, not an edge: it stays sharp.
            float edge = smoothstep(0.04, 0.1, hi - lo);
            vec3 scene = mix(centre, smoothed, edge);
        #ifdef INTERFACE
            vec4 ui = texelFetch(interfacePicture, ivec2(gl_FragCoord.xy), 0);
            scene = ui.rgb + (1.0 - ui.a) * scene;
        #endif
            finalColor = vec4(scene, 1.0);
        }
        """;

    // The picture at the window's size, read texel for texel, or of another size (a lower render
    // scale); each alone or with the interface's picture laid over it.
    private readonly Shader[] _shaders = new Shader[4];
    private readonly int[] _texel = new int[4];
    private readonly int[] _interface = new int[4];

    public EdgeFilter()
    {
        Valid = true;
        for (int i = 0; i < 4; i++)
        {
            string defines = "#version 330\n" + ((i & 1) == 0 ? "#define ONE_TO_ONE\n" : "") + ((i & 2) != 0 ? "#define INTERFACE\n" : "");
            _shaders[i] = Raylib.LoadShaderFromMemory(null, defines + Fragment);
            Valid &= IsValid(_shaders[i]);
            _texel[i] = Raylib.GetShaderLocation(_shaders[i], "texel");
            _interface[i] = Raylib.GetShaderLocation(_shaders[i], "interfacePicture");
        }
    }

    private static bool IsValid(Shader s) => Raylib.IsShaderValid(s) && s.Id != Rlgl.GetShaderIdDefault();

    public bool Valid { get; }

    /// <summary>
    /// Draws <paramref name="picture"/> (a render texture's colour, stored bottom row first) over
    /// <paramref name="window"/>, filtered. With an <paramref name="overlay"/> (premultiplied, of
    /// the window's size), it is laid over the tiles of <see cref="OverlayTile"/> pixels that
    /// <paramref name="covered"/> marks (row by row from the top, <paramref name="columns"/> to a
    /// row): the rest of the window does not pay for reading it.
    /// </summary>
    public void Draw(Texture2D picture, Rectangle window, Texture2D? overlay = null, bool[]? covered = null, int columns = 0)
    {
        // Every pixel is written opaque: blending would only read the window for nothing.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        bool oneToOne = picture.Width == (int)window.Width && picture.Height == (int)window.Height;
        if (overlay is not { } o || covered is null || columns <= 0)
        {
            Pass(picture, window, oneToOne, null, null, false, 0);
        }
        else
        {
            Pass(picture, window, oneToOne, null, covered, false, columns);
            Pass(picture, window, oneToOne, o, covered, true, columns);
        }
        Rlgl.EnableColorBlend();
    }

    /// <summary>The side of the overlay's tiles, in window pixels.</summary>
    public const int OverlayTile = 64;

    // One shader over the whole window, or over the runs of tiles in each row whose mark is `marked`.
    private void Pass(Texture2D picture, Rectangle window, bool oneToOne, Texture2D? overlay, bool[]? covered, bool marked, int columns)
    {
        int variant = (oneToOne ? 0 : 1) + (overlay is null ? 0 : 2);
        var shader = _shaders[variant];
        Raylib.BeginShaderMode(shader);
        if (!oneToOne) Raylib.SetShaderValue(shader, _texel[variant], new Vector2(1f / picture.Width, 1f / picture.Height), ShaderUniformDataType.Vec2);
        if (overlay is { } o) Raylib.SetShaderValueTexture(shader, _interface[variant], o);
        if (covered is null)
        {
            Raylib.DrawTexturePro(picture, new Rectangle(0, 0, picture.Width, -picture.Height), window, Vector2.Zero, 0f, Raylib_cs.Color.White);
        }
        else
        {
            foreach (var (row, first, end) in new TileRuns(covered, columns, marked))
                Strip(picture, window, first * OverlayTile, row * OverlayTile, (end - first) * OverlayTile, OverlayTile);
        }
        Raylib.EndShaderMode();
    }

    // The part of the window from (x, y) (top left, in pixels) of that size, clipped to it, from the same part of the picture.
    private static void Strip(Texture2D picture, Rectangle window, float x, float y, float w, float h)
    {
        w = MathF.Min(w, window.Width - x);
        h = MathF.Min(h, window.Height - y);
        if (w <= 0f || h <= 0f) return;
        float sx = picture.Width / window.Width, sy = picture.Height / window.Height;
        // The picture is stored bottom row first: the window's top is the picture's last row.
        var source = new Rectangle(x * sx, (window.Height - y - h) * sy, w * sx, -h * sy);
        Raylib.DrawTexturePro(picture, source, new Rectangle(window.X + x, window.Y + y, w, h), Vector2.Zero, 0f, Raylib_cs.Color.White);
    }

    public void Dispose()
    {
        foreach (var s in _shaders)
            if (IsValid(s)) Raylib.UnloadShader(s);
    }
}

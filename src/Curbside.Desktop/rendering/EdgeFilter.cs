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
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 texel;
        out vec4 finalColor;

        float brightness(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }

        void main()
        {
            vec2 uv = fragTexCoord;
            vec3 centre = texture(texture0, uv).rgb;
            float m = brightness(centre);
            float nw = brightness(texture(texture0, uv + vec2(-1.0, 1.0) * texel).rgb);
            float ne = brightness(texture(texture0, uv + vec2(1.0, 1.0) * texel).rgb);
            float sw = brightness(texture(texture0, uv + vec2(-1.0, -1.0) * texel).rgb);
            float se = brightness(texture(texture0, uv + vec2(1.0, -1.0) * texel).rgb);
            float lo = min(m, min(min(nw, ne), min(sw, se)));
            float hi = max(m, max(max(nw, ne), max(sw, se)));

            // The edge runs across the brightness gradient; stretch the step so that the shorter
            // side is a texel long (shallow edges need a longer reach), at most four texels.
            vec2 across = vec2((ne + se) - (nw + sw), (nw + ne) - (sw + se));
            vec2 along = vec2(across.y, -across.x);
            float soften = max((nw + ne + sw + se) * 0.03, 0.008);
            along = clamp(along / (min(abs(along.x), abs(along.y)) + soften), vec2(-4.0), vec2(4.0)) * texel;

            vec3 smoothed = 0.5 * (texture(texture0, uv - along * 0.25).rgb + texture(texture0, uv + along * 0.25).rgb);
            // Low contrast is a surface's own detail, not an edge: it stays sharp.
            float edge = smoothstep(0.04, 0.1, hi - lo);
            finalColor = vec4(mix(centre, smoothed, edge), 1.0);
        }
        """;

    private readonly Shader _shader;
    private readonly int _texel;

    public EdgeFilter()
    {
        _shader = Raylib.LoadShaderFromMemory(null, Fragment);
        Valid = Raylib.IsShaderValid(_shader) && _shader.Id != Rlgl.GetShaderIdDefault();
        _texel = Raylib.GetShaderLocation(_shader, "texel");
    }

    public bool Valid { get; }

    /// <summary>Draws <paramref name="picture"/> (a render texture's colour, stored bottom row first) over <paramref name="window"/>, filtered.</summary>
    public void Draw(Texture2D picture, Rectangle window)
    {
        // Every pixel is written opaque: blending would only read the window for nothing.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib.BeginShaderMode(_shader);
        Raylib.SetShaderValue(_shader, _texel, new Vector2(1f / picture.Width, 1f / picture.Height), ShaderUniformDataType.Vec2);
        Raylib.DrawTexturePro(picture, new Rectangle(0, 0, picture.Width, -picture.Height), window, Vector2.Zero, 0f, Raylib_cs.Color.White);
        Raylib.EndShaderMode();
        Rlgl.EnableColorBlend();
    }

    public void Dispose()
    {
        if (Valid) Raylib.UnloadShader(_shader);
    }
}

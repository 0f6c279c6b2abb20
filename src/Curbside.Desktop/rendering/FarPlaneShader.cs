using Raylib_cs;

namespace Curbside.Desktop;

/// <summary>
/// raylib's plain 2D shader with every vertex pushed onto the far plane (depth 1, what a clear
/// leaves): flat shapes drawn with it and the depth test on show only where no surface was drawn.
/// The sky is shapes alone (gradients, discs, the skyline's triangles), which raylib draws with
/// its white texel: the colours alone are what the shader needs, and it reads no texture.
/// </summary>
internal sealed class FarPlaneShader : IDisposable
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 fragColor;
        void main()
        {
            fragColor = vertexColor;
            vec4 p = mvp * vec4(vertexPosition, 1.0);
            gl_Position = vec4(p.xy, p.w, p.w);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main() { finalColor = colDiffuse * fragColor; }
        """;

    public FarPlaneShader()
    {
        Shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        Valid = Raylib.IsShaderValid(Shader) && Shader.Id != Rlgl.GetShaderIdDefault();
        if (!Valid) Engine.Log.Warning("The sky's shader did not compile; the sky is drawn before the scene instead.");
    }

    public Shader Shader { get; }

    public bool Valid { get; }

    public void Dispose()
    {
        if (Valid) Raylib.UnloadShader(Shader);
    }
}

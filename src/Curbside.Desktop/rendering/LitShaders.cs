using System.Numerics;
using Raylib_cs;

namespace Curbside.Desktop;

/// <summary>
/// The lit surface shader in its variants: with or without the sun's shadow map (filtered from
/// gathered depths where the GL has them), with or without a planar reflection, with or without
/// a texture, with or without the mesh's own colours, with the material's gloss and glow or each
/// vertex's own, and for the surfaces whose lines the shader draws itself (see <see cref="SurfacePattern"/>).
/// Software GL pays for both sides of a branch, so each feature is compiled in or out rather than
/// switched by a uniform. Emission and world-space tiling are plain arithmetic and stay uniforms.
/// </summary>
internal sealed class LitShaders : IDisposable
{
    // Material map slots that carry the extra textures, so DrawMesh binds them with the albedo.
    public const MaterialMapIndex ReflectionSlot = MaterialMapIndex.Emission;
    public const MaterialMapIndex ShadowSlot = MaterialMapIndex.Height;

    private const string VertexSource = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        #ifdef TINTED
        out vec4 fragTint;
        #endif
        #ifdef FINISHED
        in vec4 vertexTangent;
        out vec4 fragFinish;
        #endif
        #ifdef SHADOWS
        uniform mat4 lightVP;
        uniform float normalOffset;
        out vec4 fragLightPos;
        #endif
        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord;
        #ifdef TINTED
            fragTint = vertexColor;
        #endif
        #ifdef FINISHED
            // Each vertex's glow (rgb) and gloss (a), carried in the tangent slot.
            fragFinish = vertexTangent;
        #endif
            fragNormal = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
        #ifdef SHADOWS
            fragLightPos = lightVP * vec4(world.xyz + fragNormal * normalOffset, 1.0);
        #endif
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        #ifdef TINTED
        in vec4 fragTint;
        #endif
        #ifdef FINISHED
        in vec4 fragFinish;
        #endif
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 emission;
        uniform vec3 viewPos;
        uniform float gloss;
        uniform float tiling;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        #ifdef SHADOWS
        in vec4 fragLightPos;
        #ifdef SHADOW_COMPARE
        uniform sampler2DShadow shadowMap;
        #else
        uniform sampler2D shadowMap;
        #endif
        uniform float shadowTexel;
        #endif
        #ifdef REFLECTION
        uniform sampler2D reflectionMap;
        uniform vec2 screenSize;
        uniform float reflectionStrength;
        #endif
        #ifdef GLASS
        uniform vec3 skyTop;
        uniform float skyReflection;
        #endif
        out vec4 finalColor;

        // How much of the pixel's footprint, w tiles wide, a pattern of a step per tile covers: the
        // average a mipmapped texture would give, worked out instead of read.
        #ifdef CHECKS
        // 1 on the dark squares, 0 on the light ones, box-filtered over the pixel.
        float Dark(vec2 p)
        {
            vec2 w = max(fwidth(p), vec2(0.0001));
            vec2 i = 2.0 * (abs(fract((p - 0.5 * w) * 0.5) - 0.5) - abs(fract((p + 0.5 * w) * 0.5) - 0.5)) / w;
            return 0.5 - 0.5 * i.x * i.y;
        }
        #endif
        #ifdef JOINTS
        // The share of a joint JOINT_WIDTH tiles wide along each tile's edges within x +- w/2.
        vec2 Joint(vec2 x, vec2 w)
        {
            vec2 a = x - 0.5 * w + 0.5 * JOINT_WIDTH, b = x + 0.5 * w + 0.5 * JOINT_WIDTH;
            vec2 fa = floor(a) * JOINT_WIDTH + min(fract(a), vec2(JOINT_WIDTH));
            vec2 fb = floor(b) * JOINT_WIDTH + min(fract(b), vec2(JOINT_WIDTH));
            return (fb - fa) / w;
        }
        #endif

        void main()
        {
            vec3 n = normalize(fragNormal);
        #ifdef TEXTURED
            vec3 an = abs(n);
            vec2 worldUv = an.y > 0.7 ? fragPosition.xz : (an.x > an.z ? vec2(fragPosition.z, -fragPosition.y) : vec2(fragPosition.x, -fragPosition.y));
            vec2 uv = tiling > 0.0 ? worldUv / tiling : fragTexCoord;
        #ifdef CHECKS
            vec4 base = mix(CHECK_LIGHT, CHECK_DARK, Dark(uv * CHECKS)) * colDiffuse;
        #else
            vec4 base = texture(texture0, uv) * colDiffuse;
        #endif
        #ifdef JOINTS
            // Near, the joint's edges are as soft as the texture's own texels would make them.
            vec2 j = Joint(uv, max(fwidth(uv), vec2(1.0 / JOINT_TEXELS)));
            base.rgb *= 1.0 - JOINT_SHADE * (j.x + j.y - j.x * j.y);
        #endif
        #else
            vec4 base = colDiffuse;
        #endif
        #ifdef TINTED
            // The vertex tint carries the light baked into the level (darker where things meet the ground).
            base *= fragTint;
        #endif
            float ndl = max(dot(n, lightDir), 0.0);
            float lit = 1.0;
        #ifdef SHADOWS
            vec3 p = fragLightPos.xyz / fragLightPos.w * 0.5 + 0.5;
            float inside = step(0.0, p.x) * step(p.x, 1.0) * step(0.0, p.y) * step(p.y, 1.0) * step(p.z, 1.0);
            float z = p.z - 0.0008;
        #ifdef SHADOW_COMPARE
            // The map compares and filters as it is read: one read gives the shadow of the 2x2
            // texels around the point, where the plain map needs the reads below.
            lit = mix(1.0, texture(shadowMap, vec3(p.xy, z)), inside);
        #elif defined(GATHER)
            // A three-texel box of bilinear samples: four gathers of 2x2 depths around the point,
            // weighted by where it falls in its texel, so shadow edges fade smoothly instead of in steps.
            vec2 tc = p.xy / shadowTexel - 0.5;
            vec2 cell = floor(tc);
            vec2 f = tc - cell;
            vec2 uv0 = cell * shadowTexel;
            vec4 a = step(vec4(z), textureGather(shadowMap, uv0));
            vec4 b = step(vec4(z), textureGather(shadowMap, uv0 + vec2(2.0, 0.0) * shadowTexel));
            vec4 c = step(vec4(z), textureGather(shadowMap, uv0 + vec2(0.0, 2.0) * shadowTexel));
            vec4 d = step(vec4(z), textureGather(shadowMap, uv0 + vec2(2.0, 2.0) * shadowTexel));
            // Gathered texels come as (left top, right top, right bottom, left bottom).
            vec4 wx = vec4(1.0 - f.x, 1.0, 1.0, f.x);
            vec4 row0 = vec4(a.w, a.z, b.w, b.z);
            vec4 row1 = vec4(a.x, a.y, b.x, b.y);
            vec4 row2 = vec4(c.w, c.z, d.w, d.z);
            vec4 row3 = vec4(c.x, c.y, d.x, d.y);
            float sum = (1.0 - f.y) * dot(row0, wx) + dot(row1, wx) + dot(row2, wx) + f.y * dot(row3, wx);
            lit = mix(1.0, sum / 9.0, inside);
        #else
            float sum = 0.0;
            for (int x = -1; x <= 1; x++)
                for (int y = -1; y <= 1; y++)
                {
                    float d = texture(shadowMap, p.xy + vec2(x, y) * shadowTexel).r;
                    sum += (z > d) ? 0.0 : 1.0;
                }
            lit = mix(1.0, sum / 9.0, inside);
        #endif
        #endif
        #ifdef FINISHED
            float shine = fragFinish.a;
            vec3 glow = fragFinish.rgb;
        #else
            float shine = gloss;
            vec3 glow = emission;
        #endif
            vec3 v = normalize(viewPos - fragPosition);
            vec3 h = normalize(lightDir + v);
            float highlight = pow(max(dot(n, h), 0.0), mix(8.0, 96.0, shine)) * shine * ndl * lit;
            vec3 amb = ambient * (0.8 + 0.2 * n.y);
            vec3 color = base.rgb * (amb + lightColor * ndl * lit) + lightColor * highlight + glow;
        #ifdef REFLECTION
            // The mirror camera is the main camera reflected in the floor, up vector included, so it
            // sees the reflection turned left for right: sample it mirrored across the screen.
            vec2 suv = gl_FragCoord.xy / screenSize;
            suv.x = 1.0 - suv.x;
            color = mix(color, texture(reflectionMap, suv).rgb, reflectionStrength);
        #endif
        #ifdef GLASS
            // Tinted glass mirrors the sky, the more the flatter it is seen: the zenith's blue
            // where it faces up, the horizon's haze on the sides, darker where it looks down.
            float facing = max(dot(n, v), 0.0);
            float fresnel = 0.1 + 0.9 * pow(1.0 - facing, 3.0);
            vec3 r = reflect(-v, n);
            vec3 sky = r.y >= 0.0 ? mix(fogColor, skyTop, sqrt(r.y)) : fogColor * 0.45;
            color = mix(color, sky, fresnel * skyReflection);
        #endif
            float dist = length(viewPos - fragPosition);
            float fog = clamp((dist - fogRange.x) / max(fogRange.y - fogRange.x, 1.0), 0.0, 1.0);
            color = mix(color, fogColor, fog * 0.8);
            finalColor = vec4(color, base.a);
        }
        """;

    private const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    private const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    // Shadows or none; no reflection, a planar reflection or glass; a texture or none; the mesh's
    // colours or none; the material's finish or the vertices'; the surface's pattern. Each made
    // when first drawn with.
    private readonly LitVariant?[] _variants = new LitVariant?[48 * 3];
    private SceneLighting _lighting;

    public LitShaders(bool shadowCompare = false)
    {
        ShadowCompare = shadowCompare;
        var depth = Raylib.LoadShaderFromMemory(DepthVertex, DepthFragment);
        DepthMaterial = Raylib.LoadMaterialDefault();
        DepthMaterial.Shader = depth;
        // The plainest textured variant now, so a shader that does not compile shows at once.
        Get(shadows: false, reflection: false, textured: true);
    }

    private LitVariant Make(bool shadows, bool reflection, bool textured, bool glass, bool tinted, bool finished, SurfacePattern pattern)
    {
        // Without the map's own comparison, texture gathers where the GL has them (4.0 or its
        // extension), nine single reads where it has not.
        bool gather = shadows && !ShadowCompare;
        string fragment = PatternDefines(pattern) + FragmentSource;
        var v = new LitVariant(shadows, reflection, ShadowCompare, gather, textured, VertexSource, fragment, glass, tinted, finished);
        if (gather && !v.Valid)
        {
            v.Dispose();
            v = new LitVariant(shadows, reflection, ShadowCompare, gather: false, textured, VertexSource, fragment, glass, tinted, finished);
        }
        // Where the GL cannot work out a pattern, the surface shows its picture alone.
        if (!v.Valid && pattern != SurfacePattern.Picture)
        {
            v.Dispose();
            Engine.Log.Warning($"The lit shader's {pattern} pattern did not compile; those surfaces show their picture alone.");
            return Make(shadows, reflection, textured, glass, tinted, finished, SurfacePattern.Picture);
        }
        if (!v.Valid) Engine.Log.Warning("A variant of the lit shader did not compile; some surfaces may draw flat.");
        return v;
    }

    // The pattern's figures, the same the picture book paints its textures with.
    private static string PatternDefines(SurfacePattern pattern) => pattern switch
    {
        SurfacePattern.Checks => FormattableString.Invariant(
            $"#define CHECKS {PictureBook.ChecksPerTile:0.0###}\n#define CHECK_LIGHT {Vec4(PictureBook.CheckLight)}\n#define CHECK_DARK {Vec4(PictureBook.CheckDark)}\n"),
        SurfacePattern.Joints => FormattableString.Invariant(
            $"#define JOINTS\n#define JOINT_WIDTH {PictureBook.JointWidth:0.0#######}\n#define JOINT_TEXELS {PictureBook.JointTexels:0.0}\n#define JOINT_SHADE {PictureBook.JointShade:0.0####}\n"),
        _ => "",
    };

    private static string Vec4(Vector4 c) => FormattableString.Invariant($"vec4({c.X:0.0#####}, {c.Y:0.0#####}, {c.Z:0.0#####}, {c.W:0.0#####})");

    public Raylib_cs.Material DepthMaterial;

    /// <summary>True when the shadow variants read the map through its depth comparison.</summary>
    public bool ShadowCompare { get; }

    public bool Valid => _variants.All(v => v is null || v.Valid) && Raylib.IsShaderValid(DepthMaterial.Shader);

    /// <summary>
    /// The variant for a pass with or without shadows, for a surface with a planar reflection or
    /// for glass (the reflection wins). One without a texture skips the texture read: a surface
    /// with no picture of its own reads white, which changes nothing; so does one for a mesh without
    /// colours of its own, which skips them (and a varying the software GL would set up per triangle).
    /// A <paramref name="finished"/> mesh gives each vertex its gloss and glow.
    /// </summary>
    public LitVariant Get(bool shadows, bool reflection, bool textured, bool glass = false, bool tinted = true, bool finished = false, SurfacePattern pattern = SurfacePattern.Picture)
    {
        int kind = reflection ? 1 : glass ? 2 : 0;
        if (!textured) pattern = SurfacePattern.Picture;
        int i = (shadows ? 1 : 0) + 2 * kind + (textured ? 6 : 0) + (tinted ? 12 : 0) + (finished ? 24 : 0) + 48 * (int)pattern;
        var v = _variants[i] ??= Make(shadows, reflection, textured, glass && !reflection, tinted, finished, pattern);
        // A pass's lighting reaches a variant when the pass first draws with it: most passes use
        // a few of the variants made, and each uniform set costs a switch of program.
        if (_sceneVersion > 0 && v.SceneVersion != _sceneVersion)
        {
            v.SetScene(_lighting);
            v.SceneVersion = _sceneVersion;
        }
        return v;
    }

    private int _sceneVersion;

    /// <summary>Sets what every lit draw of a camera pass shares, for every variant the pass draws with.</summary>
    public void SetScene(in SceneLighting lighting)
    {
        _lighting = lighting;
        _sceneVersion++;
    }

    public void Dispose()
    {
        foreach (var v in _variants) v?.Dispose();
        Raylib.UnloadShader(DepthMaterial.Shader);
    }
}

/// <summary>One compiled variant of the lit shader with its uniform locations and a raylib material to draw with.</summary>
internal sealed unsafe class LitVariant : IDisposable
{
    public readonly Raylib_cs.Material Material;
    public readonly Shader Shader;
    public readonly bool Shadows;
    public readonly bool Reflection;
    public readonly bool Glass;
    private readonly int _skyTop, _skyReflection;
    private readonly int _lightDir, _lightColor, _ambient, _emission, _viewPos, _gloss, _tiling, _fogColor, _fogRange;
    private readonly int _lightVP, _normalOffset, _shadowTexel, _screenSize, _reflectionStrength;

    public LitVariant(bool shadows, bool reflection, bool shadowCompare, bool gather, bool textured, string vertex, string fragment, bool glass = false, bool tinted = true, bool finished = false)
    {
        Shadows = shadows;
        Reflection = reflection;
        Glass = glass;
        string defines = "#version 330\n" + (gather ? "#extension GL_ARB_texture_gather : require\n#define GATHER\n" : "")
            + (shadows ? "#define SHADOWS\n" : "") + (shadows && shadowCompare ? "#define SHADOW_COMPARE\n" : "")
            + (reflection ? "#define REFLECTION\n" : "") + (glass ? "#define GLASS\n" : "") + (textured ? "#define TEXTURED\n" : "") + (tinted ? "#define TINTED\n" : "")
            + (finished ? "#define FINISHED\n" : "");
        Shader = Raylib.LoadShaderFromMemory(defines + vertex, defines + fragment);
        Valid = Raylib.IsShaderValid(Shader) && Shader.Id != Rlgl.GetShaderIdDefault();
        int Loc(string name) => Raylib.GetShaderLocation(Shader, name);
        _lightDir = Loc("lightDir");
        _lightColor = Loc("lightColor");
        _ambient = Loc("ambient");
        _emission = Loc("emission");
        _viewPos = Loc("viewPos");
        _gloss = Loc("gloss");
        _tiling = Loc("tiling");
        _fogColor = Loc("fogColor");
        _fogRange = Loc("fogRange");
        _lightVP = Loc("lightVP");
        _normalOffset = Loc("normalOffset");
        _shadowTexel = Loc("shadowTexel");
        _screenSize = Loc("screenSize");
        _reflectionStrength = Loc("reflectionStrength");
        _skyTop = Loc("skyTop");
        _skyReflection = Loc("skyReflection");
        if (reflection) Shader.Locs[(int)ShaderLocationIndex.MapDiffuse + (int)LitShaders.ReflectionSlot] = Loc("reflectionMap");
        if (shadows) Shader.Locs[(int)ShaderLocationIndex.MapDiffuse + (int)LitShaders.ShadowSlot] = Loc("shadowMap");
        Material = Raylib.LoadMaterialDefault();
        Material.Shader = Shader;
    }

    public bool Valid { get; }

    /// <summary>The material last set on this variant in the current pass (to skip repeating uniforms).</summary>
    public Engine.Material? Current { get; set; }

    /// <summary>Which pass's lighting this variant's uniforms hold.</summary>
    public int SceneVersion { get; set; } = -1;

    public void SetScene(in SceneLighting l)
    {
        Vec3(_lightDir, l.TowardsSun);
        Vec3(_lightColor, l.SunColor);
        Vec3(_ambient, l.Ambient);
        Vec3(_viewPos, l.ViewPosition);
        Vec3(_fogColor, l.FogColor);
        Raylib.SetShaderValue(Shader, _fogRange, l.FogRange, ShaderUniformDataType.Vec2);
        if (Shadows)
        {
            Raylib.SetShaderValueMatrix(Shader, _lightVP, Space.ToRaylib(l.LightViewProjection));
            Raylib.SetShaderValue(Shader, _normalOffset, l.NormalOffset, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(Shader, _shadowTexel, l.ShadowTexel, ShaderUniformDataType.Float);
            Material.Maps[(int)LitShaders.ShadowSlot].Texture = l.ShadowTexture;
        }
        if (Reflection) Raylib.SetShaderValue(Shader, _screenSize, l.ScreenSize, ShaderUniformDataType.Vec2);
        if (Glass) Vec3(_skyTop, l.SkyTop);
        Current = null;
    }

    public void SetSurface(Engine.Material m, Texture2D albedo, Texture2D reflection)
    {
        Material.Maps[(int)MaterialMapIndex.Albedo].Texture = albedo;
        Material.Maps[(int)MaterialMapIndex.Albedo].Color = Colors.ToRaylib(m.Color);
        if (Reflection) Material.Maps[(int)LitShaders.ReflectionSlot].Texture = reflection;
        if (ReferenceEquals(Current, m)) return;
        Current = m;
        var e = m.EmissionOn ? m.Emission : Engine.Color.Black;
        Vec3(_emission, new Vector3(e.R, e.G, e.B));
        Raylib.SetShaderValue(Shader, _gloss, Math.Clamp(m.Gloss, 0f, 1f), ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, _tiling, Math.Max(0f, m.TextureTiling), ShaderUniformDataType.Float);
        if (Reflection) Raylib.SetShaderValue(Shader, _reflectionStrength, Math.Clamp(m.ReflectionStrength, 0f, 1f), ShaderUniformDataType.Float);
        if (Glass) Raylib.SetShaderValue(Shader, _skyReflection, Math.Clamp(m.SkyReflection, 0f, 1f), ShaderUniformDataType.Float);
    }

    private void Vec3(int loc, Vector3 v) => Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec3);

    private void Vec3(int loc, Engine.Color c) => Vec3(loc, new Vector3(c.R, c.G, c.B));

    public void Dispose()
    {
        if (Valid) Raylib.UnloadShader(Shader);
    }
}

/// <summary>What every lit draw of a camera pass shares: the sun, the ambient light, the fog, the shadow map.</summary>
internal struct SceneLighting
{
    public Vector3 TowardsSun;
    public Engine.Color SunColor;
    public Engine.Color Ambient;
    public Vector3 ViewPosition;
    /// <summary>The sky's colour overhead; the fog's is the horizon's.</summary>
    public Engine.Color SkyTop;
    public Engine.Color FogColor;
    public Vector2 FogRange;
    public Matrix4x4 LightViewProjection;
    public float NormalOffset;
    public float ShadowTexel;
    public Texture2D ShadowTexture;
    public Vector2 ScreenSize;
}

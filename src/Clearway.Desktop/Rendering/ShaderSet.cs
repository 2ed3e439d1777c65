using Raylib_cs;

namespace Clearway.Desktop.Rendering;

/// <summary>A compiled shader with the locations of the uniforms the passes set.</summary>
internal readonly record struct LitShader(Shader Shader, int TextureTransform, int Surface, int CameraPosition);

/// <summary>The water shader and its uniforms.</summary>
internal readonly record struct WaterShader(Shader Shader, int WaterColor, int HorizonColor, int Visibility, int WaveMotion, int CameraPosition);

/// <summary>Every shader the window uses, compiled once at start.</summary>
internal sealed class ShaderSet : IDisposable
{
    /// <summary>Direction the sunlight travels: down, a little to the right and away from the camera.</summary>
    public static readonly Vec3 LightDirection = Vec3.Normalize(new Vec3(0.35f, -1f, 0.45f));

    private static readonly Vec3 LightColor = new(0.62f, 0.6f, 0.56f);
    private static readonly Vec3 SkyAmbient = new(0.5f, 0.53f, 0.6f);
    private static readonly Vec3 GroundAmbient = new(0.42f, 0.4f, 0.38f);

    /// <summary>Compiles the shaders and sets the light, which never changes.</summary>
    public ShaderSet()
    {
        Lit = LoadLit(ShaderSources.LitVertex, ShaderSources.LitFragment, instanced: false);
        LitInstanced = LoadLit(ShaderSources.LitInstancedVertex, ShaderSources.LitFragment, instanced: true);
        LitPlain = LoadLit(ShaderSources.LitVertex, ShaderSources.LitPlainFragment, instanced: false);
        LitInstancedPlain = LoadLit(ShaderSources.LitInstancedVertex, ShaderSources.LitPlainFragment, instanced: true);
        Quad = Load(ShaderSources.QuadVertex, ShaderSources.QuadFragment);
        Flat = Load(ShaderSources.QuadVertex, ShaderSources.FlatFragment);
        var water = Load(ShaderSources.WaterVertex, ShaderSources.WaterFragment);
        Water = new WaterShader(
            water,
            Raylib.GetShaderLocation(water, "waterColor"),
            Raylib.GetShaderLocation(water, "horizonColor"),
            Raylib.GetShaderLocation(water, "visibility"),
            Raylib.GetShaderLocation(water, "waveMotion"),
            Raylib.GetShaderLocation(water, "cameraPosition"));
    }

    /// <summary>Lit surfaces, one object per draw.</summary>
    public LitShader Lit { get; }

    /// <summary>Lit surfaces, many objects per draw.</summary>
    public LitShader LitInstanced { get; }

    /// <summary>Lit surfaces without a texture, one object per draw.</summary>
    public LitShader LitPlain { get; }

    /// <summary>Lit surfaces without a texture, many objects per draw.</summary>
    public LitShader LitInstancedPlain { get; }

    /// <summary>Unlit textured quads with vertex colours.</summary>
    public Shader Quad { get; }

    /// <summary>Vertex colours only, for raylib's batch (see <see cref="ShaderSources.FlatFragment"/>).</summary>
    public Shader Flat { get; }

    /// <summary>The water plane.</summary>
    public WaterShader Water { get; }

    /// <summary>Sets a vec4 uniform.</summary>
    public static void Set(Shader shader, int location, System.Numerics.Vector4 value)
    {
        if (location >= 0)
        {
            Raylib.SetShaderValue(shader, location, value, ShaderUniformDataType.Vec4);
        }
    }

    /// <summary>Sets a vec3 uniform.</summary>
    public static void Set(Shader shader, int location, Vec3 value)
    {
        if (location >= 0)
        {
            Raylib.SetShaderValue(shader, location, value, ShaderUniformDataType.Vec3);
        }
    }

    /// <summary>Sets a float uniform.</summary>
    public static void Set(Shader shader, int location, float value)
    {
        if (location >= 0)
        {
            Raylib.SetShaderValue(shader, location, value, ShaderUniformDataType.Float);
        }
    }

    /// <inheritdoc />
    public void Dispose()
    {
        Raylib.UnloadShader(Lit.Shader);
        Raylib.UnloadShader(LitInstanced.Shader);
        Raylib.UnloadShader(LitPlain.Shader);
        Raylib.UnloadShader(LitInstancedPlain.Shader);
        Raylib.UnloadShader(Quad);
        Raylib.UnloadShader(Flat);
        Raylib.UnloadShader(Water.Shader);
    }

    private static Shader Load(string vertex, string fragment)
    {
        var shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
        {
            throw new InvalidOperationException("a shader failed to compile; the window needs OpenGL 3.3");
        }

        return shader;
    }

    private static unsafe LitShader LoadLit(string vertex, string fragment, bool instanced)
    {
        var shader = Load(vertex, fragment);
        if (instanced)
        {
            shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        }

        Set(shader, Raylib.GetShaderLocation(shader, "lightDirection"), LightDirection);
        Set(shader, Raylib.GetShaderLocation(shader, "lightColor"), LightColor);
        Set(shader, Raylib.GetShaderLocation(shader, "skyAmbient"), SkyAmbient);
        Set(shader, Raylib.GetShaderLocation(shader, "groundAmbient"), GroundAmbient);
        return new LitShader(
            shader,
            Raylib.GetShaderLocation(shader, "textureTransform"),
            Raylib.GetShaderLocation(shader, "surface"),
            Raylib.GetShaderLocation(shader, "cameraPosition"));
    }
}

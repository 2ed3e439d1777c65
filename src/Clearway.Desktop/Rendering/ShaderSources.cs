namespace Clearway.Desktop.Rendering;

/// <summary>
/// GLSL 330 sources. Attribute and uniform names are raylib's defaults, which it binds by itself
/// (vertexPosition, vertexNormal, vertexTexCoord, vertexColor, mvp, matModel, matNormal, colDiffuse, texture0).
/// Under software OpenGL every fragment costs CPU time, so the fragment shaders stay short.
/// </summary>
internal static class ShaderSources
{
    // Shared lighting: one directional light and an ambient term that is bluer from above (the sky) and warmer
    // from below (the bright platform and water), which keeps the faces of a block apart. It is worked out per
    // vertex: with no highlights it gives flat faces exactly what per-pixel lighting would, and round shapes
    // nearly so, while the fragments (the dear part under software OpenGL) only sample and multiply.
    private const string Lighting =
        """
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        uniform vec3 cameraPosition;
        uniform vec4 surface; // x: unlit, y: double sided

        vec3 light(vec3 n, vec3 worldPosition)
        {
            if (surface.y > 0.5 && dot(n, cameraPosition - worldPosition) < 0.0) n = -n;
            float direct = max(dot(n, -lightDirection), 0.0);
            vec3 ambient = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
            return mix(ambient + lightColor * direct, vec3(1.0), surface.x);
        }
        """;

    /// <summary>Lit surfaces, one draw per object: the colour comes from colDiffuse.</summary>
    public const string LitVertex =
        "#version 330\n" + Lighting +
        """

        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 textureTransform; // xy scale, zw offset
        uniform vec4 colDiffuse;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            vec2 uv = vertexTexCoord * textureTransform.xy + textureTransform.zw;
            // Engine textures keep row 0 at the top, and texture v runs up as in the engine's materials.
            fragTexCoord = vec2(uv.x, 1.0 - uv.y);
            vec3 n = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            vec3 world = (matModel * vec4(vertexPosition, 1.0)).xyz;
            fragColor = vec4(colDiffuse.rgb * light(n, world), colDiffuse.a);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Lit surfaces, many objects per draw: the model matrix is an attribute, the colour (8-bit channels, two to
    /// a float) and the texture offset ride in its bottom row.
    /// </summary>
    public const string LitInstancedVertex =
        "#version 330\n" + Lighting +
        """

        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec4 textureTransform;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            mat4 model = instanceTransform;
            vec4 row = vec4(model[0][3], model[1][3], model[2][3], model[3][3]);
            vec2 high = floor(row.xy / 256.0);
            vec4 color = vec4(high.x, row.x - high.x * 256.0, high.y, row.y - high.y * 256.0) / 255.0;
            model[0][3] = 0.0;
            model[1][3] = 0.0;
            model[2][3] = 0.0;
            model[3][3] = 1.0;
            vec2 uv = vertexTexCoord * textureTransform.xy + textureTransform.zw + row.zw;
            fragTexCoord = vec2(uv.x, 1.0 - uv.y);
            // For a rotation times a scale (no shear), dividing by the squared axis lengths before the model
            // matrix gives the inverse-transpose's direction without inverting a matrix per vertex.
            mat3 basis = mat3(model);
            vec3 axes = vec3(dot(basis[0], basis[0]), dot(basis[1], basis[1]), dot(basis[2], basis[2]));
            vec3 n = normalize(basis * (vertexNormal / max(axes, vec3(1e-8))));
            vec4 world = model * vec4(vertexPosition, 1.0);
            fragColor = vec4(color.rgb * light(n, world.xyz), color.a);
            gl_Position = mvp * world;
        }
        """;

    /// <summary>Fragment shader of both lit passes: the lit colour times the texture.</summary>
    public const string LitFragment =
        """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(texture0, fragTexCoord) * fragColor;
        }
        """;

    /// <summary>
    /// Fragment shader of both lit passes for surfaces without a texture: the lit colour alone. Sampling the
    /// plain white texture would give the same colour at several times the cost per pixel under software OpenGL,
    /// and the platform, the player and most blocks are untextured and cover most of the picture.
    /// </summary>
    public const string LitPlainFragment =
        """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    /// <summary>Unlit textured quads with vertex colours: 3D text and particles, built on the CPU in world space.</summary>
    public const string QuadVertex =
        """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Vertex colours alone, for raylib's own batch (the sky): its default shader would sample a plain white
    /// texture for every pixel.
    /// </summary>
    public const string FlatFragment = LitPlainFragment;

    /// <summary>Fragment shader of the quad pass; fully clear texels are dropped so they leave the depth alone.</summary>
    public const string QuadFragment =
        """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * fragColor;
            if (c.a < 0.02) discard;
            finalColor = c;
        }
        """;

    /// <summary>The water plane: world-space wave coordinates, so the pattern stays put as the plane is scaled.</summary>
    public const string WaterVertex =
        """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform vec3 cameraPosition;
        uniform vec4 waveMotion; // xy drift per second, z tiling, w time
        out vec2 waveCoord;
        out vec2 waveCoord2;
        out float haze;
        void main()
        {
            vec3 world = (matModel * vec4(vertexPosition, 1.0)).xyz;
            float t = waveMotion.w;
            waveCoord = world.xz * waveMotion.z + waveMotion.xy * t;
            waveCoord2 = world.zx * (waveMotion.z * 0.61) - waveMotion.yx * (t * 0.7) + vec2(0.37, 0.11);
            float d = length(world.xz - cameraPosition.xz);
            haze = clamp((d - 40.0) / 260.0, 0.0, 1.0);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>Two samples of the wave texture, mixed by the visibility and hazed toward the horizon.</summary>
    public const string WaterFragment =
        """
        #version 330
        in vec2 waveCoord;
        in vec2 waveCoord2;
        in float haze;
        uniform sampler2D texture0;
        uniform vec4 waterColor;
        uniform vec4 horizonColor;
        uniform float visibility;
        out vec4 finalColor;
        void main()
        {
            float a = texture(texture0, waveCoord).r;
            float b = texture(texture0, waveCoord2).r;
            float w = a * 0.6 + b * 0.4;
            vec3 waves = waterColor.rgb * (0.62 + 0.75 * w) + vec3(smoothstep(0.72, 0.9, w) * 0.55);
            vec3 c = mix(waterColor.rgb, waves, visibility * (1.0 - 0.6 * haze));
            finalColor = vec4(mix(c, horizonColor.rgb, haze * 0.45), waterColor.a);
        }
        """;
}

using System.Numerics;
using Raylib_cs;

namespace Korvel.Desktop.Drawing.World;

/// <summary>
/// The world's shaders, all lit by one directional light and ambient (Lambert) and fading into the sky
/// with distance: instanced unit meshes (per-instance colour, capsule lengthening, an unlit switch, the
/// floor's faint checker), merged world-space parts, and soft sprites.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    // Lit per vertex: the instanced meshes are flat faces (exact) or finely divided round ones, and a
    // software rasteriser spends most of a frame on the floor's pixels. Fog and the checker stay per pixel.
    private const string VertexCode = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec2 vertexShape;
        in mat4 instanceModel;
        in vec4 instanceColor;
        in vec4 instanceExtra;
        uniform mat4 viewProjection;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        out vec3 fragWorld;
        out vec4 fragColor;
        flat out float fragChecker;
        void main()
        {
            vec3 p = vertexPosition;
            p.y += vertexShape.x * instanceExtra.x;
            vec4 world = instanceModel * vec4(p, 1.0);
            vec3 c = instanceColor.rgb;
            if (instanceExtra.y < 0.5)
            {
                mat3 m = mat3(instanceModel);
                // Normals through a rotation-and-scale matrix: divide by the squared scale of each axis.
                vec3 s = vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2]));
                vec3 n = normalize(m * (vertexNormal / max(s, vec3(1e-8))));
                float diffuse = max(dot(n, -lightDirection), 0.0);
                c *= mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5) + lightColor * diffuse;
            }

            fragWorld = world.xyz;
            fragColor = vec4(c, instanceColor.a * vertexShape.y);
            fragChecker = instanceExtra.z;
            gl_Position = viewProjection * world;
        }
        """;

    private const string InstancedFragmentCode = """
        #version 330
        in vec3 fragWorld;
        in vec4 fragColor;
        flat in float fragChecker;
        uniform vec3 eyePosition;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;
        void main()
        {
            vec3 c = fragColor.rgb;
            if (fragChecker > 0.5)
            {
                // A faint two-unit checker keeps a large floor from reading as one flat colour.
                vec2 cell = floor(fragWorld.xz * 0.5);
                c *= 1.0 - 0.045 * mod(cell.x + cell.y, 2.0);
            }

            // Far ground melts into the sky, so the world has a horizon rather than an edge.
            float d = length(fragWorld - eyePosition);
            finalColor = vec4(mix(c, fogColor, smoothstep(fogRange.x, fogRange.y, d)), fragColor.a);
        }
        """;

    // Soft round sprites (blob shadows, particles) as one quad each: the vertex's normal carries its corner,
    // and the opacity falls off with the distance from the centre as on a soft disc.
    private const string SpriteVertexCode = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 viewProjection;
        uniform vec3 eyePosition;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec4 fragColor;
        out vec2 fragCorner;
        void main()
        {
            float d = length(vertexPosition - eyePosition);
            fragColor = vec4(mix(vertexColor.rgb, fogColor, smoothstep(fogRange.x, fogRange.y, d)), vertexColor.a);
            fragCorner = vertexNormal.xy;
            gl_Position = viewProjection * vec4(vertexPosition, 1.0);
        }
        """;

    // Opacity 1 at the centre, 0.85 at 0.44 of the radius, nothing at the rim and beyond.
    private const string SpriteFragmentCode = """
        #version 330
        in vec4 fragColor;
        in vec2 fragCorner;
        out vec4 finalColor;
        void main()
        {
            float r = length(fragCorner);
            float a = r < 0.44 ? 1.0 - 0.15 * r / 0.44 : 0.85 * (1.0 - r) / 0.56;
            if (a <= 0.0)
            {
                discard;
            }

            finalColor = vec4(fragColor.rgb, fragColor.a * a);
        }
        """;

    // The same lighting for vertices already in the world (merged batches): colour per vertex, flags per
    // draw. Thousands of small parts make the software rasteriser's per-triangle setup the cost, and it
    // grows with what is interpolated, so the normal and the fog's share travel in one vector. Fog per
    // vertex looks the same as per pixel: a part spans a sliver of the fog's range.
    private const string BakedVertexCode = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 viewProjection;
        uniform vec3 eyePosition;
        uniform vec2 fogRange;
        out vec4 fragNormalFog;
        out vec4 fragColor;
        void main()
        {
            float d = length(vertexPosition - eyePosition);
            fragNormalFog = vec4(vertexNormal, smoothstep(fogRange.x, fogRange.y, d));
            fragColor = vertexColor;
            gl_Position = viewProjection * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentCode = """
        #version 330
        in vec4 fragNormalFog;
        in vec4 fragColor;
        uniform vec2 drawFlags;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        uniform vec3 fogColor;
        out vec4 finalColor;
        void main()
        {
            vec3 base = fragColor.rgb;
            if (drawFlags.x > 0.5)
            {
                finalColor = vec4(mix(base, fogColor, fragNormalFog.w), fragColor.a);
                return;
            }

            vec3 n = normalize(fragNormalFog.xyz);
            float diffuse = max(dot(n, -lightDirection), 0.0);
            vec3 ambient = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
            finalColor = vec4(mix(base * (ambient + lightColor * diffuse), fogColor, fragNormalFog.w), fragColor.a);
        }
        """;

    private readonly Shader shader;
    private readonly int viewProjection;
    private readonly int lightDirection;
    private readonly int lightColor;
    private readonly int skyAmbient;
    private readonly int groundAmbient;
    private readonly int drawFlags;
    private readonly int eyePosition;
    private readonly int fogColor;
    private readonly int fogRange;

    /// <summary>The shader of one kind of draw.</summary>
    public LitShader(ShaderKind kind = ShaderKind.Instanced)
    {
        bool baked = kind != ShaderKind.Instanced;
        shader = kind switch
        {
            ShaderKind.Baked => Raylib.LoadShaderFromMemory(BakedVertexCode, FragmentCode),
            ShaderKind.Sprite => Raylib.LoadShaderFromMemory(SpriteVertexCode, SpriteFragmentCode),
            _ => Raylib.LoadShaderFromMemory(VertexCode, InstancedFragmentCode),
        };
        if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
        {
            throw new InvalidOperationException("The world shader did not compile (OpenGL 3.3 is needed).");
        }

        PositionLocation = Raylib.GetShaderLocationAttrib(shader, "vertexPosition");
        NormalLocation = Raylib.GetShaderLocationAttrib(shader, "vertexNormal");
        ShapeLocation = Raylib.GetShaderLocationAttrib(shader, "vertexShape");
        ModelLocation = Raylib.GetShaderLocationAttrib(shader, "instanceModel");
        ColorLocation = Raylib.GetShaderLocationAttrib(shader, baked ? "vertexColor" : "instanceColor");
        drawFlags = Raylib.GetShaderLocation(shader, "drawFlags");
        eyePosition = Raylib.GetShaderLocation(shader, "eyePosition");
        fogColor = Raylib.GetShaderLocation(shader, "fogColor");
        fogRange = Raylib.GetShaderLocation(shader, "fogRange");
        ExtraLocation = Raylib.GetShaderLocationAttrib(shader, "instanceExtra");
        viewProjection = Raylib.GetShaderLocation(shader, "viewProjection");
        lightDirection = Raylib.GetShaderLocation(shader, "lightDirection");
        lightColor = Raylib.GetShaderLocation(shader, "lightColor");
        skyAmbient = Raylib.GetShaderLocation(shader, "skyAmbient");
        groundAmbient = Raylib.GetShaderLocation(shader, "groundAmbient");
    }

    public int PositionLocation { get; }

    public int NormalLocation { get; }

    public int ShapeLocation { get; }

    public int ModelLocation { get; }

    public int ColorLocation { get; }

    public int ExtraLocation { get; }

    /// <summary>
    /// Enables the shader and sets the frame's uniforms; <paramref name="viewProjectionRows"/> is in
    /// row-vector form, <paramref name="sky"/> the colour distant things fade to.
    /// </summary>
    public void Begin(in Matrix4x4 viewProjectionRows, in Lighting light, Vector3 eye, Vector3 sky)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableShader(shader.Id);
        // Rlgl takes Raylib's column-vector matrices: the transpose of ours.
        Rlgl.SetUniformMatrix(viewProjection, Matrix4x4.Transpose(viewProjectionRows));
        Vec3Uniform(lightDirection, Vector3.Normalize(light.Direction));
        Vec3Uniform(lightColor, light.Color);
        Vec3Uniform(skyAmbient, light.SkyAmbient);
        Vec3Uniform(groundAmbient, light.GroundAmbient);
        Vec3Uniform(eyePosition, eye);
        Vec3Uniform(fogColor, sky);
        if (fogRange >= 0)
        {
            var range = new Vector2(light.FogStart, light.FogEnd);
            Rlgl.SetUniform(fogRange, &range, (int)ShaderUniformDataType.Vec2, 1);
        }
    }

    /// <summary>For the baked shader: whether the next draws are unlit (flat coloured, fog only).</summary>
    public void SetUnlit(bool unlit)
    {
        if (drawFlags >= 0)
        {
            var flags = new Vector2(unlit ? 1f : 0f, 0f);
            Rlgl.SetUniform(drawFlags, &flags, (int)ShaderUniformDataType.Vec2, 1);
        }
    }

    public void End() => Rlgl.DisableShader();

    public void Dispose() => Raylib.UnloadShader(shader);

    private static void Vec3Uniform(int location, Vector3 value)
    {
        if (location >= 0)
        {
            Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec3, 1);
        }
    }
}

/// <summary>What a <see cref="LitShader"/> draws.</summary>
internal enum ShaderKind
{
    /// <summary>Unit meshes drawn instanced (the arena, items, walls).</summary>
    Instanced,

    /// <summary>World-space vertices with their own colours (bodies, rims, patterns).</summary>
    Baked,

    /// <summary>World-space soft round sprites, unlit (blob shadows, particles).</summary>
    Sprite,
}

/// <summary>The scene's light: a direction (where the light travels), its colour, the ambient from the sky and the ground, and the distances (world units) over which far things fade into the sky.</summary>
internal readonly record struct Lighting(Vector3 Direction, Vector3 Color, Vector3 SkyAmbient, Vector3 GroundAmbient, float FogStart = 70f, float FogEnd = 190f)
{
    /// <summary>Sun from the upper left behind the camera, warm, with a cool sky.</summary>
    public static readonly Lighting Default = new(
        new Vector3(0.35f, -1f, 0.45f),
        new Vector3(0.62f, 0.6f, 0.55f),
        new Vector3(0.52f, 0.55f, 0.62f),
        new Vector3(0.36f, 0.35f, 0.32f));
}

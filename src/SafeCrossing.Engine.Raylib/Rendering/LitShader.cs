/*
 * Compiles the world shader, remembers where its uniforms live and offers setters for them. The
 * setters write to whichever program is active, so Use must come before SetFrame, SetAlphaCutoff
 * and SetFacing. SetFrame carries what is constant for a view, taken from a gathered
 * FrameLighting, while cutoff and facing are separate so they can change between draws. Model
 * matrix, colour and emission are not uniforms but per-instance attributes, read at the locations
 * that GpuMesh sets up.
 */
using System.Numerics;
using Raylib_cs;
using SafeCrossing.Engine.Logging;

namespace SafeCrossing.Engine.Raylib.Rendering;

/// <summary>
/// The one shader everything in the world is drawn with: a sun, ambient light from sky and
/// ground, up to eight point lights, linear distance fog, emission, an optional texture and
/// alpha. Lighting happens in world space, so the view's mirror never reaches it.
/// </summary>
internal sealed class LitShader : IDisposable
{
    /// <summary>
    /// Must equal the array sizes written out in the fragment source; FrameLighting caps its count
    /// with it, which keeps the shader's loop inside those arrays.
    /// </summary>
    public const int MaxPointLights = 8;

    // Attribute locations, fixed in the source so every vertex array agrees with it.
    public const uint PositionLocation = 0;
    public const uint UvLocation = 1;
    public const uint NormalLocation = 2;
    public const uint ColorLocation = 3;
    public const uint EmissionLocation = 4;
    /// <summary>
    /// A mat4 attribute takes four locations in a row. GpuMesh marks all locations from this one to
    /// InstanceEmissionLocation as per-instance, so 5 to 10 must stay together and hold no
    /// per-vertex data.
    /// </summary>
    public const uint ModelLocation = 5; // four columns: 5 to 8
    public const uint InstanceColorLocation = 9;
    public const uint InstanceEmissionLocation = 10;

    /// <summary>
    /// Normals go through the inverse transpose of the model matrix so they stay perpendicular to
    /// the surface under uneven scaling. Glow from vertex and instance adds up, while the unlit
    /// flag in the fourth component takes the larger, so either source can switch lighting off.
    /// </summary>
    private const string VertexSource = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 1) in vec2 vertexTexCoord;
        layout(location = 2) in vec3 vertexNormal;
        layout(location = 3) in vec4 vertexColor;
        layout(location = 4) in vec4 vertexEmission;
        layout(location = 5) in mat4 instanceModel;
        layout(location = 9) in vec4 instanceColor;
        layout(location = 10) in vec4 instanceEmission;

        uniform mat4 viewProjection;

        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec4 fragEmission;

        void main()
        {
            vec4 world = instanceModel * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragNormal = transpose(inverse(mat3(instanceModel))) * vertexNormal;
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor * instanceColor;
            fragEmission = vec4(vertexEmission.rgb + instanceEmission.rgb, max(vertexEmission.a, instanceEmission.a));
            gl_Position = viewProjection * world;
        }
        """;

    /// <summary>
    /// Ambient light blends by the normal's height: up takes all sky, sideways half of each, down
    /// all ground. A point light fades with the square of 1 - (distance/range)²: at half range that
    /// is 0.75² = 0.5625, at full range 0. An emission alpha of 0.5 or more skips lighting, but fog
    /// still applies. With fog from 10 to 50, a fragment 30 away is half fogged.
    /// </summary>
    private const string FragmentSource = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec4 fragEmission;

        uniform sampler2D texture0;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 cameraPosition;
        uniform vec4 fogColor;
        uniform vec2 fogRange;
        uniform int pointCount;
        uniform vec4 pointPositionRange[8];
        uniform vec3 pointColor[8];
        uniform float alphaCutoff;
        uniform float facing;

        out vec4 finalColor;

        void main()
        {
            vec4 texel = texture(texture0, fragTexCoord);
            if (texel.a < alphaCutoff) discard;
            vec4 albedo = fragColor * texel;
            vec3 n = normalize(fragNormal);
            // The mirrored view makes outer faces wind clockwise, so OpenGL calls them back faces
            // (a mirroring placement turns that round once more); the inner side of a
            // double-sided face is lit from its own side.
            bool outer = facing > 0.0 ? !gl_FrontFacing : gl_FrontFacing;
            if (!outer) n = -n;

            vec3 color = albedo.rgb;
            if (fragEmission.a < 0.5)
            {
                vec3 light = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
                light += sunColor * max(dot(n, -sunDirection), 0.0);
                for (int i = 0; i < pointCount; i++)
                {
                    vec3 toLight = pointPositionRange[i].xyz - fragPosition;
                    float distance = length(toLight);
                    float fade = clamp(1.0 - (distance * distance) / (pointPositionRange[i].w * pointPositionRange[i].w), 0.0, 1.0);
                    light += pointColor[i] * fade * fade * max(dot(n, toLight / max(distance, 0.0001)), 0.0);
                }
                color *= light;
            }
            color += fragEmission.rgb;

            float distance = length(fragPosition - cameraPosition);
            float fog = fogColor.a * clamp((distance - fogRange.x) / max(fogRange.y - fogRange.x, 0.0001), 0.0, 1.0);
            finalColor = vec4(mix(color, fogColor.rgb, fog), albedo.a);
        }
        """;

    /// <summary>
    /// A location is -1 when the linked program has no such uniform, and GL ignores writes to -1.
    /// </summary>
    private readonly int _viewProjection, _sunDirection, _sunColor, _ambientSky, _ambientGround, _cameraPosition;
    private readonly int _fogColor, _fogRange, _pointCount, _pointPositionRange, _pointColor, _alphaCutoff, _facing, _texture;

    public LitShader()
    {
        Shader = Raylib_cs.Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        // raylib hands back its default shader when compiling fails, so validity alone would not
        // reveal the failure. The constructor only logs it and carries on.
        if (!Raylib_cs.Raylib.IsShaderValid(Shader) || Shader.Id == Rlgl.GetShaderIdDefault())
        {
            Log.Error("The world shader did not compile; the world is drawn with the default shader.");
        }
        int Loc(string name) => Raylib_cs.Raylib.GetShaderLocation(Shader, name);
        _viewProjection = Loc("viewProjection");
        _sunDirection = Loc("sunDirection");
        _sunColor = Loc("sunColor");
        _ambientSky = Loc("ambientSky");
        _ambientGround = Loc("ambientGround");
        _cameraPosition = Loc("cameraPosition");
        _fogColor = Loc("fogColor");
        _fogRange = Loc("fogRange");
        _pointCount = Loc("pointCount");
        _pointPositionRange = Loc("pointPositionRange");
        _pointColor = Loc("pointColor");
        _alphaCutoff = Loc("alphaCutoff");
        _facing = Loc("facing");
        _texture = Loc("texture0");
    }

    public Shader Shader { get; }

    public uint Id => Shader.Id;

    public void Use() => Rlgl.EnableShader(Shader.Id);

    public void SetFrame(in FrameLighting lighting, in Matrix4x4 viewProjection, Vector3 cameraPosition)
    {
        // Expects the engine's row-vector view times projection. No mirror is needed here:
        // GlMatrices puts MirrorZ at the end of the view and the start of the projection, and in
        // the product the two cancel out.
        Rlgl.SetUniformMatrix(_viewProjection, GlMatrices.ToRaylib(viewProjection));
        Vec3(_sunDirection, lighting.SunDirection);
        Vec3(_sunColor, lighting.SunColor);
        Vec3(_ambientSky, lighting.AmbientSky);
        Vec3(_ambientGround, lighting.AmbientGround);
        Vec3(_cameraPosition, cameraPosition);
        Vec4(_fogColor, lighting.Fog);
        unsafe
        {
            // Copied to locals because the call needs an address, and a local on the stack needs
            // no pinning.
            var range = new Vector2(lighting.FogStart, lighting.FogEnd);
            Rlgl.SetUniform(_fogRange, &range, (int)ShaderUniformDataType.Vec2, 1);
            var count = lighting.PointCount;
            Rlgl.SetUniform(_pointCount, &count, (int)ShaderUniformDataType.Int, 1);
            // The sampler reads texture unit 0, so a draw's texture has to be bound there.
            var unit = 0;
            Rlgl.SetUniform(_texture, &unit, (int)ShaderUniformDataType.Int, 1);
            // Only the slots in use are sent. With a count of 0 the shader's loop does not run, so
            // old array contents in the program do no harm.
            if (count > 0)
            {
                fixed (Vector4* p = lighting.PointPositionRange) Rlgl.SetUniform(_pointPositionRange, p, (int)ShaderUniformDataType.Vec4, count);
                fixed (Vector3* c = lighting.PointColor) Rlgl.SetUniform(_pointColor, c, (int)ShaderUniformDataType.Vec3, count);
            }
        }
    }

    /// <summary>
    /// Fragments whose texture alpha is below the cutoff are discarded; with 0.5, a texel of alpha
    /// 0.4 vanishes. A cutoff of 0 discards nothing. The tint's alpha plays no part in the test.
    /// </summary>
    public void SetAlphaCutoff(float cutoff)
    {
        unsafe
        {
            Rlgl.SetUniform(_alphaCutoff, &cutoff, (int)ShaderUniformDataType.Float, 1);
        }
    }

    /// <summary>+1 for ordinary placements, -1 for mirroring ones.</summary>
    public void SetFacing(float facing)
    {
        // The shader tests only whether the value is above zero, and uses it to decide which
        // winding counts as the outer side; a wrong sign would light surfaces from behind.
        unsafe
        {
            Rlgl.SetUniform(_facing, &facing, (int)ShaderUniformDataType.Float, 1);
        }
    }

    /// <summary>
    /// The vector is passed by value, so its address is that of a stack copy and needs no pinning.
    /// </summary>
    private static unsafe void Vec3(int location, Vector3 v) => Rlgl.SetUniform(location, &v, (int)ShaderUniformDataType.Vec3, 1);

    private static unsafe void Vec4(int location, Vector4 v) => Rlgl.SetUniform(location, &v, (int)ShaderUniformDataType.Vec4, 1);

    public void Dispose()
    {
        // The default shader is shared with raylib's own drawing, so it must not be unloaded here
        // when it stands in after a failed compile.
        if (Shader.Id != 0 && Shader.Id != Rlgl.GetShaderIdDefault()) Raylib_cs.Raylib.UnloadShader(Shader);
    }
}

/*
 * Holds the two GLSL stages as constant text, with no state of its own. The vertex stage hands
 * texture coordinates on, and the fragment stage works backwards from each screen pixel to the
 * point of the eye image to sample, once per colour channel. Its uniforms eyeAspect and fitScale
 * are divisors, so they need non-zero values before drawing.
 */
namespace SafeCrossing.Engine.Raylib.Stereo;

/// <summary>
/// The GLSL of the headset lens pass: each eye image drawn through a barrel distortion with a
/// per-channel strength, black where the distorted picture ends. Mirrors <see cref="SafeCrossing.Engine.Stereo.LensDistortion"/>.
/// </summary>
internal static class LensShader
{
    /// <summary>
    /// The attribute names and mvp are raylib's default names, which it binds by name when loading
    /// a shader; renaming one here breaks that link.
    /// </summary>
    public const string Vertex = """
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
    /// A larger factor samples further out, which shrinks the picture. With distortion (0.2, 0) and
    /// fitScale 1, the edge point q = (1, 0) samples at u = 1.1, outside the image, so coverage
    /// makes it black; fitScale 1.2 brings it back to u = 1.0, the middle of the soft edge. The rim
    /// is measured on the undistorted q, so lensRadius is in half eye widths on the screen.
    /// </summary>
    public const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform float eyeAspect;   // eye width / height on the screen
        uniform vec2 distortion;   // k1, k2
        uniform float fitScale;
        uniform vec3 channelScale; // red, green, blue
        uniform float lensRadius;
        out vec4 finalColor;

        // Lens space: from the lens centre, in units of half the eye's width.
        vec2 lensPoint(vec2 uv) { vec2 q = (uv - 0.5) * 2.0; q.y /= eyeAspect; return q; }
        vec2 imagePoint(vec2 q) { q.y *= eyeAspect; return q * 0.5 + 0.5; }

        // 1 inside the eye image, 0 outside, with an edge about a pixel wide so the rim is smooth.
        float coverage(vec2 uv, vec2 soft)
        {
            vec2 d = min(uv, 1.0 - uv) / max(soft, vec2(1e-6));
            vec2 m = clamp(d + 0.5, 0.0, 1.0);
            return m.x * m.y;
        }

        void main()
        {
            vec2 q = lensPoint(fragTexCoord);
            float r2 = dot(q, q);
            vec2 g = q * ((1.0 + distortion.x * r2 + distortion.y * r2 * r2) / fitScale);
            vec2 uvR = imagePoint(g * channelScale.r);
            vec2 uvG = imagePoint(g * channelScale.g);
            vec2 uvB = imagePoint(g * channelScale.b);
            vec2 soft = fwidth(uvG) * 1.5;
            float red = texture(texture0, uvR).r * coverage(uvR, soft);
            float green = texture(texture0, uvG).g * coverage(uvG, soft);
            float blue = texture(texture0, uvB).b * coverage(uvB, soft);
            // The lens' round rim, softened over a few pixels like the edge of real glass.
            float rimSoft = max(fwidth(length(q)) * 3.0, 1e-4);
            float rim = clamp((lensRadius - length(q)) / rimSoft, 0.0, 1.0);
            finalColor = vec4(vec3(red, green, blue) * rim * fragColor.rgb, 1.0);
        }
        """;
}

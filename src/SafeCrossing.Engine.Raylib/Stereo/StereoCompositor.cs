using System.Numerics;
using Raylib_cs;
using SafeCrossing.Engine.Logging;
using SafeCrossing.Engine.Raylib.Rendering;
using SafeCrossing.Engine.Stereo;
using RL = Raylib_cs.Raylib;

namespace SafeCrossing.Engine.Raylib.Stereo;

/// <summary>
/// Draws the headset view: each eye into an image of its own, then both side by side on the
/// screen through the lens shader, with a thin divider between them. Needs the window's GL
/// context; dispose it before the window closes.
/// </summary>
public sealed class StereoCompositor : IDisposable
{
    private static readonly Color DividerColour = new(96, 96, 96, 255);

    private readonly RenderTexture2D[] _eyes = new RenderTexture2D[2];
    private readonly LensArea[] _areas = [new(), new()];
    private MultisampleTarget? _multisampled;
    private Shader _shader;
    private bool _shaderLoaded;
    private bool _shaderWorks;
    private int _eyeAspectLoc, _distortionLoc, _fitScaleLoc, _channelScaleLoc, _lensRadiusLoc;
    private int _eyeWidth, _eyeHeight;
    private bool _lensWarmed;
    private bool _disposed;

    /// <summary>The headset's lens; the picture is pre-distorted to cancel it.</summary>
    public LensDistortion Lens { get; set; } = LensDistortion.Standard;

    /// <summary>Size of each eye image relative to its half of the screen; above 1 keeps the magnified middle sharp.</summary>
    public float RenderScale { get; set; } = 1f;

    /// <summary>
    /// The lens shades only where it can show the picture (<see cref="LensArea"/>); off, it shades
    /// both halves whole, to compare pictures.
    /// </summary>
    public bool LensAreaOnly { get; set; } = true;

    /// <summary>Width in pixels of the line between the eyes; 0 for none.</summary>
    public int DividerWidth { get; set; } = 2;

    /// <summary>Samples per pixel of the eye images; 0 draws them without multisampling.</summary>
    public int Samples { get; set; }

    /// <summary>
    /// Draws one frame of the headset view on the bound screen. <paramref name="drawEye"/> draws the scene
    /// for an eye (0 left, 1 right) into the bound eye image of the given size, clearing it first;
    /// <paramref name="eyesDrawn"/> runs once both are drawn, before they are read.
    /// </summary>
    public void Render(int screenWidth, int screenHeight, Action? eyesDrawn, Action<int, int, int> drawEye)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (screenWidth < 2 || screenHeight < 1) return;
        EnsureShader();
        var (eyeWidth, eyeHeight) = EyeSize(screenWidth, screenHeight);
        EnsureEyes(eyeWidth, eyeHeight);

        var multisampled = EnsureMultisampled();
        for (var eye = 0; eye < 2; eye++)
        {
            var intoSamples = multisampled?.Begin(_eyeWidth, _eyeHeight) == true;
            if (!intoSamples) RL.BeginTextureMode(_eyes[eye]);
            try
            {
                drawEye(eye, _eyeWidth, _eyeHeight);
            }
            finally
            {
                if (intoSamples) multisampled!.End(_eyes[eye].Id);
                else RL.EndTextureMode();
            }
        }
        eyesDrawn?.Invoke();
        Compose(screenWidth, screenHeight);
    }

    /// <summary>Both eye images side by side through the lens, and the divider.</summary>
    private void Compose(int screenWidth, int screenHeight)
    {
        var half = screenWidth / 2;
        RL.ClearBackground(Color.Black);
        if (_shaderWorks)
        {
            SetUniforms(half / (float)screenHeight);
            RL.BeginShaderMode(_shader);
        }
        if (_shaderWorks && LensAreaOnly)
        {
            var eyeAspect = half / (float)screenHeight;
            DrawLensArea(_eyes[0].Texture, 0, half, screenHeight, _areas[0], eyeAspect);
            DrawLensArea(_eyes[1].Texture, half, screenWidth - half, screenHeight, _areas[1], eyeAspect);
        }
        else
        {
            // Eye images are stored upside down; the negative height turns them up the right way.
            var source = new Rectangle(0, 0, _eyeWidth, -_eyeHeight);
            RL.DrawTexturePro(_eyes[0].Texture, source, new Rectangle(0, 0, half, screenHeight), Vector2.Zero, 0, Color.White);
            RL.DrawTexturePro(_eyes[1].Texture, source, new Rectangle(half, 0, screenWidth - half, screenHeight), Vector2.Zero, 0, Color.White);
        }
        if (_shaderWorks) RL.EndShaderMode();
        if (DividerWidth > 0) RL.DrawRectangle(half - DividerWidth / 2, 0, DividerWidth, screenHeight, DividerColour);
    }

    /// <summary>
    /// One eye's image through the lens, only in the strips of its half where the lens shows
    /// anything; the rest keeps the cleared black, which is what the shader would have written there.
    /// Texture coordinates run as over the whole half (upside down, as the eye images are stored),
    /// so every shaded pixel comes out as before.
    /// </summary>
    private void DrawLensArea(Texture2D eye, int left, int width, int height, LensArea area, float eyeAspect)
    {
        area.Update(width, height, eyeAspect, Lens);
        var bands = area.Bands;
        if (bands.Count == 0) return;
        Rlgl.CheckRenderBatchLimit(bands.Count * 4);
        Rlgl.SetTexture(eye.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        for (var i = 0; i < bands.Count; i++)
        {
            var (top, bottom, x0, x1) = bands[i];
            float u0 = x0 / (float)width, u1 = x1 / (float)width;
            float v0 = 1f - top / (float)height, v1 = 1f - bottom / (float)height;
            Rlgl.TexCoord2f(u0, v0);
            Rlgl.Vertex2f(left + x0, top);
            Rlgl.TexCoord2f(u0, v1);
            Rlgl.Vertex2f(left + x0, bottom);
            Rlgl.TexCoord2f(u1, v1);
            Rlgl.Vertex2f(left + x1, bottom);
            Rlgl.TexCoord2f(u1, v0);
            Rlgl.Vertex2f(left + x1, top);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>Compiles the lens and makes the eye images for a screen of this size now, before the first headset frame needs them.</summary>
    public void Prepare(int screenWidth, int screenHeight)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (screenWidth < 2 || screenHeight < 1) return;
        EnsureShader();
        var (width, height) = EyeSize(screenWidth, screenHeight);
        EnsureEyes(width, height);
        if (_lensWarmed || !_shaderWorks) return;
        // A software GL compiles a shader when it first draws with it: draw the lens once now,
        // and clear it away, so the first headset frame does not wait tens of milliseconds.
        _lensWarmed = true;
        Compose(screenWidth, screenHeight);
        Rlgl.DrawRenderBatchActive();
        RL.ClearBackground(Color.Black);
    }

    /// <summary>The size of each eye image on a screen of this size.</summary>
    public (int Width, int Height) EyeSize(int screenWidth, int screenHeight)
    {
        var scale = float.IsFinite(RenderScale) ? Math.Clamp(RenderScale, 0.25f, 4f) : 1f;
        return (Math.Max(1, (int)MathF.Round(screenWidth / 2 * scale)), Math.Max(1, (int)MathF.Round(screenHeight * scale)));
    }

    private void EnsureShader()
    {
        if (_shaderLoaded) return;
        _shaderLoaded = true;
        _shader = RL.LoadShaderFromMemory(LensShader.Vertex, LensShader.Fragment);
        _shaderWorks = RL.IsShaderValid(_shader) && _shader.Id != Rlgl.GetShaderIdDefault();
        if (!_shaderWorks)
        {
            Log.Error("Headset view: the lens shader did not compile; the eyes are drawn without the lens.");
            return;
        }
        _eyeAspectLoc = RL.GetShaderLocation(_shader, "eyeAspect");
        _distortionLoc = RL.GetShaderLocation(_shader, "distortion");
        _fitScaleLoc = RL.GetShaderLocation(_shader, "fitScale");
        _channelScaleLoc = RL.GetShaderLocation(_shader, "channelScale");
        _lensRadiusLoc = RL.GetShaderLocation(_shader, "lensRadius");
    }

    private void SetUniforms(float eyeAspect)
    {
        var lens = Lens;
        RL.SetShaderValue(_shader, _eyeAspectLoc, eyeAspect, ShaderUniformDataType.Float);
        RL.SetShaderValue(_shader, _distortionLoc, new Vector2(lens.K1, lens.K2), ShaderUniformDataType.Vec2);
        RL.SetShaderValue(_shader, _fitScaleLoc, lens.FitScale, ShaderUniformDataType.Float);
        RL.SetShaderValue(_shader, _channelScaleLoc, lens.ChannelScale, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(_shader, _lensRadiusLoc, lens.LensRadius, ShaderUniformDataType.Float);
    }

    /// <summary>One multisampled surface serves both eyes: each is resolved into its image before the next is drawn.</summary>
    private MultisampleTarget? EnsureMultisampled()
    {
        if (_multisampled is { } current && (current.Samples != Samples || current.Failed))
        {
            if (current.Failed && current.Samples == Samples) return null;
            current.Dispose();
            _multisampled = null;
        }
        if (Samples <= 0) return null;
        return _multisampled ??= new MultisampleTarget(Samples);
    }

    private void EnsureEyes(int width, int height)
    {
        if (width == _eyeWidth && height == _eyeHeight) return;
        UnloadEyes();
        for (var i = 0; i < 2; i++)
        {
            _eyes[i] = RL.LoadRenderTexture(width, height);
            RL.SetTextureFilter(_eyes[i].Texture, TextureFilter.Bilinear);
            RL.SetTextureWrap(_eyes[i].Texture, TextureWrap.Clamp);
        }
        _eyeWidth = width;
        _eyeHeight = height;
    }

    private void UnloadEyes()
    {
        if (_eyeWidth == 0) return;
        foreach (var eye in _eyes) RL.UnloadRenderTexture(eye);
        _eyeWidth = _eyeHeight = 0;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        UnloadEyes();
        _multisampled?.Dispose();
        if (_shaderWorks) RL.UnloadShader(_shader);
    }
}

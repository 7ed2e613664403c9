using System.Numerics;
using Crumple.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Crumple.Engine.Raylib;

// Edge smoothing: with it on, the cameras draw into an off-screen picture that one pass then copies to the
// window, blending across the edges it finds. Without it they draw straight into the window.
internal sealed unsafe partial class SceneRenderer
{
    private Shader fxaa;
    private int fTexel, fEnabled;
    private RenderTexture2D sceneTarget;
    private bool smoothing;

    private void InitPost()
    {
        fxaa = RL.LoadShaderFromMemory(null, Shaders.FxaaFragment);
        fTexel = RL.GetShaderLocation(fxaa, "texelSize");
        fEnabled = RL.GetShaderLocation(fxaa, "enabled");
    }

    /// <summary>Starts drawing the scene: into the off-screen picture when the quality level smooths edges. Returns the size drawn at.</summary>
    private (int X, int Y) BeginScene(int width, int height, QualityLevel quality)
    {
        smoothing = quality.AntiAliasing == AntiAliasing.Fxaa && width > 0 && height > 0;
        if (!smoothing)
        {
            if (sceneTarget.Id != 0)
            {
                RL.UnloadRenderTexture(sceneTarget);
                sceneTarget = default;
            }
            return (width, height);
        }
        if (sceneTarget.Id == 0 || sceneTarget.Texture.Width != width || sceneTarget.Texture.Height != height)
        {
            if (sceneTarget.Id != 0) RL.UnloadRenderTexture(sceneTarget);
            sceneTarget = RL.LoadRenderTexture(width, height);
            RL.SetTextureFilter(sceneTarget.Texture, TextureFilter.Bilinear);
        }
        RL.BeginTextureMode(sceneTarget);
        return (width, height);
    }

    /// <summary>Copies the off-screen picture into the window through the smoothing pass.</summary>
    private void EndScene(int width, int height, QualityLevel quality)
    {
        if (!smoothing) return;
        RL.EndTextureMode();
        var texel = new Vector2(1f / sceneTarget.Texture.Width, 1f / sceneTarget.Texture.Height);
        float on = quality.AntiAliasing == AntiAliasing.Fxaa ? 1f : 0f;
        RL.SetShaderValue(fxaa, fTexel, &texel, ShaderUniformDataType.Vec2);
        RL.SetShaderValue(fxaa, fEnabled, &on, ShaderUniformDataType.Float);
        RL.BeginShaderMode(fxaa);
        // Render textures are stored upside down: draw with a negative source height.
        RL.DrawTexturePro(sceneTarget.Texture,
            new Rectangle(0, 0, sceneTarget.Texture.Width, -sceneTarget.Texture.Height),
            new Rectangle(0, 0, width, height), Vector2.Zero, 0f, Color.White);
        RL.EndShaderMode();
        triangles += 2;
        drawCalls++;
    }

    private void DisposePost()
    {
        if (sceneTarget.Id != 0) RL.UnloadRenderTexture(sceneTarget);
        RL.UnloadShader(fxaa);
    }
}

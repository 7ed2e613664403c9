/*
 * Looks up the sky uniforms of one shader a single time, in the constructor, and writes the
 * current sky, sun, cloud, hill and exposure values to them on each Set call. The sun comes from
 * the caller; the rest is read from RenderSettings and GameTime at that moment. No texture is
 * bound here: CloudMap only hands out the sampler's location, so that the owner can tie it to a
 * material slot.
 */
using System.Numerics;
using Crumple.Engine.Rendering;
using Crumple.Engine.Timing;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Crumple.Engine.Raylib;

/// <summary>Locations of the sky's uniforms (<see cref="Shaders.Atmosphere"/>) in one shader, and setting them from the scene.</summary>
internal readonly unsafe struct AtmosphereUniforms
{
    private readonly Shader shader;
    private readonly int sky, horizon, ground, sunDir, sunColor, cloudParams, hillParams, hillColor, exposure;

    public readonly int CloudMap;

    public AtmosphereUniforms(Shader shader)
    {
        this.shader = shader;
        sky = RL.GetShaderLocation(shader, "skyColor");
        horizon = RL.GetShaderLocation(shader, "horizonColor");
        ground = RL.GetShaderLocation(shader, "groundColor");
        sunDir = RL.GetShaderLocation(shader, "sunDir");
        sunColor = RL.GetShaderLocation(shader, "sunColor");
        cloudParams = RL.GetShaderLocation(shader, "cloudParams");
        hillParams = RL.GetShaderLocation(shader, "hillParams");
        hillColor = RL.GetShaderLocation(shader, "hillColor");
        exposure = RL.GetShaderLocation(shader, "exposure");
        CloudMap = RL.GetShaderLocation(shader, "cloudMap");
    }

    /// <summary>The scene's sky and sun as they are now.</summary>
    public void Set(Vector3 sunDirection, Vector3 sunLight)
    {
        Vec3(sky, RenderSettings.SkyColor);
        Vec3(horizon, RenderSettings.HorizonColor);
        Vec3(ground, RenderSettings.GroundColor);
        Vec3(hillColor, RenderSettings.HillColor);
        var d = sunDirection;
        RL.SetShaderValue(shader, sunDir, &d, ShaderUniformDataType.Vec3);
        var c = sunLight;
        RL.SetShaderValue(shader, sunColor, &c, ShaderUniformDataType.Vec3);
        var drift = RenderSettings.CloudDrift;
        // Cover is limited to 0…1, so a setting of 1.4 is sent as 1; drift is passed on unlimited.
        var clouds = new Vector4(Math.Clamp(RenderSettings.CloudCover, 0f, 1f), drift.X, drift.Y, GameTime.FrameTime);
        RL.SetShaderValue(shader, cloudParams, &clouds, ShaderUniformDataType.Vec4);
        // The third component is an on/off flag: a height of 3 gives (3, 1.7, 1, 0), while −2
        // gives (0, 1.7, 0, 0).
        var hills = new Vector4(MathF.Max(0f, RenderSettings.HillHeight), 1.7f, RenderSettings.HillHeight > 0f ? 1f : 0f, 0f);
        RL.SetShaderValue(shader, hillParams, &hills, ShaderUniformDataType.Vec4);
        // The floor of 0.01 keeps a zero or negative exposure from reaching the shader.
        float e = MathF.Max(0.01f, RenderSettings.Exposure);
        RL.SetShaderValue(shader, exposure, &e, ShaderUniformDataType.Float);
    }

    private void Vec3(int loc, Vector4 v)
    {
        // The settings' colours have four components but the uniforms three, so W is dropped.
        var x = new Vector3(v.X, v.Y, v.Z);
        RL.SetShaderValue(shader, loc, &x, ShaderUniformDataType.Vec3);
    }
}

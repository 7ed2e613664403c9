/*
 * Wraps a compiled shader and its material so that a draw needs two steps beforehand: SetFrame for
 * the camera's values, then SetSurface for the object's. Plain numbers go straight to uniforms,
 * while textures are placed in the material's maps and bound by raylib when a mesh is drawn with
 * Material. The constructor links those map slots to the shader's sampler names. Each instance has
 * its own uniforms, so both variants need their own SetFrame call.
 */
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Crumple.Engine.Raylib;

/// <summary>
/// One compiled variant of the lit shader (plain or instanced) with its uniform locations and the raylib
/// material it is drawn through. Frame-wide values are set once per camera, surface values once per draw.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    public readonly Shader Shader;
    public Material Material;

    /// <summary>
    /// A name that the compiled shader doesn't use gives location −1, and setting a value there has
    /// no effect.
    /// </summary>
    private readonly int uEmission, uSurface, uSurface2, uBackColor, uViewPos, uAmbient, uGroundAmbient, uShadowParams, uShadowCascades;
    private readonly AtmosphereUniforms atmosphere;
    private readonly int uLightVP0, uLightVP1, uShadowTexel, uShadowSplit;
    private readonly int uLightCount, uLightPos, uLightColor, uLightDir, uLightParams, uFogParams, uFogColor;

    public LitShader(string vertex, string fragment, bool instanced)
    {
        Shader = RL.LoadShaderFromMemory(vertex, fragment);
        // Locs is a pointer, so writing through this copy changes the table that Shader and
        // Material refer to.
        var locs = Shader.Locs;
        if (instanced)
        {
            // raylib's instanced draw feeds the per-instance matrices to the attribute at the model-matrix slot.
            locs[(int)ShaderLocationIndex.MatrixModel] = RL.GetShaderLocationAttrib(Shader, "instanceTransform");
        }
        else
        {
            // Only the plain variant gets a normal matrix from raylib, together with one model
            // matrix per draw.
            locs[(int)ShaderLocationIndex.MatrixModel] = RL.GetShaderLocation(Shader, "matModel");
            locs[(int)ShaderLocationIndex.MatrixNormal] = RL.GetShaderLocation(Shader, "matNormal");
        }
        // raylib binds the texture of a material map to the sampler named in the matching slot, so
        // these entries must agree with the maps filled in SetFrame and SetSurface.
        locs[(int)ShaderLocationIndex.MapNormal] = RL.GetShaderLocation(Shader, "texture2");
        locs[(int)ShaderLocationIndex.MapOcclusion] = RL.GetShaderLocation(Shader, "shadowMap");
        // Has to come before the emission slot is set, which needs the location found here.
        atmosphere = new AtmosphereUniforms(Shader);
        // The cloud texture rides on the emission map's slot.
        locs[(int)ShaderLocationIndex.MapEmission] = atmosphere.CloudMap;
        uEmission = Loc("emission");
        uSurface = Loc("surface");
        uSurface2 = Loc("surface2");
        uBackColor = Loc("backColor");
        uViewPos = Loc("viewPos");
        uAmbient = Loc("ambient");
        uGroundAmbient = Loc("groundAmbient");
        uShadowParams = Loc("shadowParams");
        uShadowCascades = Loc("shadowCascades");
        uLightVP0 = Loc("lightVP0");
        uLightVP1 = Loc("lightVP1");
        uShadowTexel = Loc("shadowTexel");
        uShadowSplit = Loc("shadowSplit");
        uLightCount = Loc("lightCount");
        uLightPos = Loc("lightPos");
        uLightColor = Loc("lightColor");
        uLightDir = Loc("lightDir");
        uLightParams = Loc("lightParams");
        uFogParams = Loc("fogParams");
        uFogColor = Loc("fogColor");
        // Comes with maps of its own, so textures set on one variant don't show up in the other.
        Material = RL.LoadMaterialDefault();
        Material.Shader = Shader;
    }

    private int Loc(string name) => RL.GetShaderLocation(Shader, name);

    /// <summary>Values shared by every draw of one camera.</summary>
    public void SetFrame(in FrameUniforms f, Texture2D clouds, int lightCount, float[] lightPos, float[] lightColor, float[] lightDir, float[] lightParams)
    {
        // The address of an in parameter's field can't be taken without pinning, hence the local
        // copies. One local serves several uniforms because each call has handed the value on
        // before the next assignment.
        var v = f.ViewPos;
        RL.SetShaderValue(Shader, uViewPos, &v, ShaderUniformDataType.Vec3);
        atmosphere.Set(f.SunDir, f.SunColor);
        // Only stored here; the texture is bound when a mesh is drawn. It stays for all draws of
        // the camera because SetSurface leaves this map alone.
        Material.Maps[(int)MaterialMapIndex.Emission].Texture = clouds;
        v = f.Ambient;
        RL.SetShaderValue(Shader, uAmbient, &v, ShaderUniformDataType.Vec3);
        v = f.GroundAmbient;
        RL.SetShaderValue(Shader, uGroundAmbient, &v, ShaderUniformDataType.Vec3);
        var w = f.ShadowParams;
        RL.SetShaderValue(Shader, uShadowParams, &w, ShaderUniformDataType.Vec4);
        float cascades = f.ShadowCascades;
        RL.SetShaderValue(Shader, uShadowCascades, &cascades, ShaderUniformDataType.Float);
        // Engine matrices are in row-vector form and have to be transposed for the shader.
        RL.SetShaderValueMatrix(Shader, uLightVP0, Conversions.ToRaylib(f.LightVP0));
        RL.SetShaderValueMatrix(Shader, uLightVP1, Conversions.ToRaylib(f.LightVP1));
        w = f.ShadowTexel;
        RL.SetShaderValue(Shader, uShadowTexel, &w, ShaderUniformDataType.Vec4);
        w = f.ShadowSplit;
        RL.SetShaderValue(Shader, uShadowSplit, &w, ShaderUniformDataType.Vec4);
        w = f.FogParams;
        RL.SetShaderValue(Shader, uFogParams, &w, ShaderUniformDataType.Vec4);
        v = f.FogColor;
        RL.SetShaderValue(Shader, uFogColor, &v, ShaderUniformDataType.Vec3);
        // Sent even when zero, so a count left by an earlier camera does not linger; the arrays
        // can then be skipped.
        RL.SetShaderValue(Shader, uLightCount, &lightCount, ShaderUniformDataType.Int);
        if (lightCount == 0) return;
        // The count is in lights, not floats. Two lights read 6 floats from each of the position,
        // colour and direction arrays and 8 from the parameters, so the arrays must be at least
        // that long.
        fixed (float* p = lightPos) RL.SetShaderValueV(Shader, uLightPos, p, ShaderUniformDataType.Vec3, lightCount);
        fixed (float* p = lightColor) RL.SetShaderValueV(Shader, uLightColor, p, ShaderUniformDataType.Vec3, lightCount);
        fixed (float* p = lightDir) RL.SetShaderValueV(Shader, uLightDir, p, ShaderUniformDataType.Vec3, lightCount);
        fixed (float* p = lightParams) RL.SetShaderValueV(Shader, uLightParams, p, ShaderUniformDataType.Vec4, lightCount);
    }

    /// <summary>Surface values of one draw: colour and textures go through the material's maps, the rest as uniforms.</summary>
    public void SetSurface(Texture2D albedo, Color color, Texture2D normalMap, Texture2D shadowMap, Vector4 emission, Vector4 surface, Vector4 surface2, Vector4 backColor)
    {
        // The maps are reached by pointer, so these assignments change Material itself. They and
        // the uniforms below last until the next call, so it must come before each draw whose
        // surface differs.
        var maps = Material.Maps;
        maps[(int)MaterialMapIndex.Albedo].Texture = albedo;
        maps[(int)MaterialMapIndex.Albedo].Color = color;
        maps[(int)MaterialMapIndex.Normal].Texture = normalMap;
        maps[(int)MaterialMapIndex.Occlusion].Texture = shadowMap;
        RL.SetShaderValue(Shader, uEmission, &emission, ShaderUniformDataType.Vec4);
        RL.SetShaderValue(Shader, uSurface, &surface, ShaderUniformDataType.Vec4);
        RL.SetShaderValue(Shader, uSurface2, &surface2, ShaderUniformDataType.Vec4);
        RL.SetShaderValue(Shader, uBackColor, &backColor, ShaderUniformDataType.Vec4);
    }

    /// <summary>
    /// Frees only the shader. The textures in the maps were handed in by callers and are left to
    /// them.
    /// </summary>
    public void Dispose() => RL.UnloadShader(Shader);
}

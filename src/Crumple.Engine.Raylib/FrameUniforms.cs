using System.Numerics;

namespace Crumple.Engine.Raylib;

/// <summary>The lit shader's values for one camera.</summary>
internal struct FrameUniforms
{
    public Vector3 ViewPos, SunDir, SunColor, Ambient, GroundAmbient, FogColor;
    public Vector4 ShadowParams, ShadowTexel, ShadowSplit, FogParams;
    public float ShadowCascades;
    public Matrix4x4 LightVP0, LightVP1;
}

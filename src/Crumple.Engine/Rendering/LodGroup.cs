using System.Numerics;
using Crumple.Engine.Scenes;

namespace Crumple.Engine.Rendering;

/// <summary>
/// Simpler meshes for the same thing farther away. Each camera draws one of <see cref="Lods"/> (most detailed
/// first): the first whose <see cref="LodLevel.ScreenRelativeHeight"/> the group still covers, its
/// <see cref="Size"/> seen from the camera scaled by the quality level's <see cref="QualityLevel.LodBias"/>.
/// Shadows are cast by one level only, <see cref="ShadowLod"/> (the simplest by default), whatever is drawn.
/// </summary>
public sealed class LodGroup : Component
{
    /// <summary>The levels, most detailed first.</summary>
    public List<LodLevel> Lods = [];

    /// <summary>Size of the thing in metres (its largest side); 0 measures the renderers' bounds when enabled.</summary>
    public float Size;

    /// <summary>Past the last level's height nothing is drawn; otherwise the last level stays at any distance.</summary>
    public bool CullBeyondLast;

    /// <summary>The level whose renderers cast the shadows; −1 (default) the last one.</summary>
    public int ShadowLod = -1;

    /// <summary>The level drawn for the camera last tested (−1 nothing).</summary>
    [NonSerialized] internal int current;

    [NonSerialized] private float measured;

    /// <summary>Index of the level that casts shadows.</summary>
    public int ShadowLodIndex => ShadowLod >= 0 && ShadowLod < Lods.Count ? ShadowLod : Lods.Count - 1;

    /// <summary>The level drawn for a camera at <paramref name="eye"/> whose view is <paramref name="tanHalfFov"/> high (tan of half the vertical field of view).</summary>
    public int LevelFor(Vector3 eye, float tanHalfFov, float bias)
    {
        float size = Size > 0f ? Size : measured;
        float distance = Vector3.Distance(eye, Transform.Position);
        float height = distance > 1e-3f ? size / (2f * distance * MathF.Max(tanHalfFov, 1e-3f)) * bias : float.MaxValue;
        for (int i = 0; i < Lods.Count; i++)
            if (height >= Lods[i].ScreenRelativeHeight) return i;
        return CullBeyondLast ? -1 : Lods.Count - 1;
    }

    public override void OnEnable()
    {
        Hosting.EngineSystems.Get<RenderSystem>();
        RenderRegistry.Add(RenderRegistry.lodGroups, this);
        var bounds = default(Mathematics.Bounds);
        bool any = false;
        for (int i = 0; i < Lods.Count; i++)
        {
            foreach (var r in Lods[i].Renderers)
            {
                if (r is null) continue;
                r.lodGroup = this;
                r.lodIndex = i;
                var b = r.WorldBounds;
                if (!any) bounds = b;
                else bounds.Encapsulate(b);
                any = true;
            }
        }
        var s = bounds.Size;
        measured = any ? MathF.Max(s.X, MathF.Max(s.Y, s.Z)) : 1f;
    }

    public override void OnDisable()
    {
        RenderRegistry.lodGroups.Remove(this);
        for (int i = 0; i < Lods.Count; i++)
            foreach (var r in Lods[i].Renderers)
                if (r is not null && ReferenceEquals(r.lodGroup, this)) r.lodGroup = null;
    }
}

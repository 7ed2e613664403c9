using System.Numerics;
using Crumple.Content.Vehicles;
using Crumple.Engine.Mathematics;
using Crumple.Engine.Rendering;
using Crumple.Engine.Scenes;
using Crumple.Game.Damage;

namespace Crumple.Content.Damage;

/// <summary>The instrument cluster in front of the driver: a panel with a speedometer and a tachometer.</summary>
public static class CockpitDashboard
{
    /// <summary>Speed at full deflection of the speedometer, m/s (about 220 km/h).</summary>
    public const float FullScaleSpeed = 61f;

    /// <summary>
    /// Adds the dashboard below <paramref name="parent"/> at <paramref name="localPosition"/> (the cluster's middle,
    /// in front of the driver's eye). The dials face the driver (local −Z).
    /// </summary>
    public static DashboardInsideCar AddTo(Transform parent, Vector3 localPosition)
    {
        var panelMaterial = new Material("Dash panel", new Vector4(0.06f, 0.06f, 0.07f, 1f)) { Smoothness = 0.2f };
        var dialMaterial = new Material("Dial", new Vector4(0.9f, 0.9f, 0.86f, 1f)) { Unlit = true };
        var needleMaterial = new Material("Needle", new Vector4(1f, 0.25f, 0.05f, 1f)) { Unlit = true, EmissionColor = new Vector4(1f, 0.3f, 0.05f, 1f) };

        var o = new SceneObject("Dashboard", parent);
        o.Transform.LocalPosition = localPosition;
        o.AddComponent<MeshFilter>().Mesh = CarMeshes.Box("Dash panel", new Vector3(0.34f, 0.11f, 0.1f), 2);
        o.AddComponent<MeshRenderer>().Material = panelMaterial;

        var dash = o.AddComponent<DashboardInsideCar>();
        dash.MaxSpeed = FullScaleSpeed;
        dash.SpeedArrow = Dial(o.Transform, "Speedometer", new Vector3(-0.078f, 0f, -0.052f), dialMaterial, needleMaterial);
        dash.RPMArrow = Dial(o.Transform, "Tachometer", new Vector3(0.078f, 0f, -0.052f), dialMaterial, needleMaterial);
        dash.Health = 60f;
        return dash;
    }

    // A dial face with a needle pivot; the pivot turns about its local z axis, the needle points along its local −y.
    // The pivot's z points at the driver, so a growing angle sweeps the needle clockwise as the driver sees it.
    private static Transform Dial(Transform parent, string name, Vector3 position, Material face, Material needle)
    {
        var dial = new SceneObject(name, parent);
        dial.Transform.LocalPosition = position;
        var disc = new SceneObject(name + " face", dial.Transform);
        disc.AddComponent<MeshFilter>().Mesh = CarMeshes.Wheel(name + " face", 0.045f, 0.004f, 24);
        disc.Transform.LocalRotation = Rotations.AngleAxis(90f, Vector3.UnitY);
        disc.AddComponent<MeshRenderer>().Material = face;

        // The dashboard sets the pivot's whole rotation, so the half turn toward the driver sits on a mount above it.
        var mount = new SceneObject(name + " needle mount", dial.Transform);
        mount.Transform.LocalPosition = new Vector3(0f, 0f, -0.004f);
        mount.Transform.LocalRotation = Rotations.AngleAxis(180f, Vector3.UnitY);
        var pivot = new SceneObject(name + " needle", mount.Transform);
        var bar = new SceneObject(name + " needle bar", pivot.Transform);
        bar.Transform.LocalPosition = new Vector3(0f, -0.018f, 0f);
        bar.AddComponent<MeshFilter>().Mesh = CarMeshes.Box(name + " needle", new Vector3(0.005f, 0.04f, 0.003f));
        bar.AddComponent<MeshRenderer>().Material = needle;
        return pivot.Transform;
    }
}

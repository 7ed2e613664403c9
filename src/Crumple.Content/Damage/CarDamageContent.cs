using Crumple.Content.Vehicles;
using Crumple.Engine.Mathematics;
using Crumple.Engine.Physics;
using Crumple.Engine.Rendering;
using Crumple.Engine.Scenes;
using Crumple.Game.Damage;
using Crumple.Game.Vehicle;

namespace Crumple.Content.Damage;

/// <summary>
/// Makes a car template crashable: a dense deformable body, a convex body hull that dents with it, breakable
/// windows, a cockpit dashboard and the damage controller with its falloff curve.
/// </summary>
public static class CarDamageContent
{
    /// <summary>Name of the body's render object in car templates.</summary>
    public const string BodyName = "Body";

    /// <summary>Name of the object that carries the body's convex hull collider.</summary>
    public const string BodyColliderName = "BodyCollider";

    /// <summary>
    /// Falloff of crash damage over squared distance / squared crash radius: full at the contact, easing to nothing
    /// at the radius with zero slope at both ends, so dents have no crease at their rim.
    /// </summary>
    public static Curve DamageDistanceCurve() => Curve.EaseInOut(0f, 1f, 1f, 0f);

    /// <summary>
    /// Equips a detached car template (root with its <see cref="CarController"/>): the body's box colliders give
    /// way to a convex hull that dents with the body, every window of the generated body becomes breakable glass,
    /// and a dashboard sits in front of the driver. Returns the damage controller.
    /// </summary>
    public static VehicleDamageController Equip(CarController car)
    {
        var root = car.SceneObject;
        var t = root.Transform;
        var bodyObject = t.Find(BodyName)?.SceneObject
            ?? throw new InvalidOperationException($"[{root.Name}] car template has no \"{BodyName}\" object");
        var layout = bodyObject.GetComponent<CarBodyLayout>()
            ?? throw new InvalidOperationException($"[{root.Name}] car body has no layout");
        var outline = layout.HullOutline;

        // The dented hull replaces the template's box approximation of the body.
        var wheels = t.Find("Wheels");
        foreach (var box in root.GetComponentsInChildren<BoxCollider>(includeInactive: true))
            if (wheels is null || !box.Transform.IsChildOf(wheels)) box.Enabled = false;
        var hullObject = new SceneObject(BodyColliderName, t);
        hullObject.Transform.LocalPosition = bodyObject.Transform.LocalPosition;
        var hull = hullObject.AddComponent<MeshCollider>();
        hull.Convex = true;
        hull.Mesh = DeformableBodyMesh.HatchbackHull(root.Name + " hull", outline.Z, outline.X, outline.Y);

        var broken = GlassWindows.BrokenMaterial();
        for (int i = 0; i < layout.Windows.Length; i++) GlassWindows.MakeBreakable(layout.Windows[i], layout.WindowPanels[i], broken);

        CockpitDashboard.AddTo(t, layout.Binnacle);

        var damage = root.AddComponent<VehicleDamageController>();
        damage.DamageDistanceCurve = DamageDistanceCurve();
        // Deeper dents than the defaults: a 72 km/h wall hit should read as a crash from the chase view.
        damage.DeformMultiplier = 0.8f;
        if (wheels is not null) damage.IgnoreFindInChildsMeshesAndColliders.Add(wheels);
        var steer = car.SteerWheel?.SceneObject.GetComponent<MeshFilter>();
        if (steer is not null) damage.IgnoreDeformMeshes.Add(steer);
        var cabin = t.Find(BodyName)?.Find("Interior")?.SceneObject.GetComponent<MeshFilter>();
        if (cabin is not null) damage.IgnoreDeformMeshes.Add(cabin);
        return damage;
    }
}

/*
 * Turns crash contacts into damage in two phases. OnCollision calls SetDamage for each contact it
 * processes, which grades the hit and passes its point, squared radius and curve to four helpers;
 * it then calls FinalizeDamage once for the event. Dents collect in each mesh entry's Verts and
 * part damage collects as proposals, so neither takes effect until FinalizeDamage runs. Pushes on
 * movable parts and loads on panels act at once, contact by contact.
 */
using System.Numerics;
using Crumple.Engine.Mathematics;
using Crumple.Engine.Scenes;
using Crumple.Game.Core;

namespace Crumple.Game.Damage;

public partial class VehicleDamageController
{
    /// <summary>Applies one damaging contact: dents meshes, proposes part damage, pushes movable parts, loads panels.</summary>
    public void SetDamage(DamageData data)
    {
        SetUp();
        var force = data.DamageForce;
        float f = force.Length();
        if (f > MaxCollisionMagnitude)
        {
            force *= MaxCollisionMagnitude / f;
            f = MaxCollisionMagnitude;
        }
        var dir = f > 0.00001f ? force / f : Vector3.Zero;

        float a = Math.Clamp(Vector3.Dot(data.SurfaceNormal, dir), 0f, 1f);
        var toCenter = CenterPoint - data.DamagePoint;
        float toCenterLen = toCenter.Length();
        var c = toCenterLen < 0.00001f ? Vector3.Zero : toCenter / toCenterLen;

        // Grades the hit from 0 to 0.6. A square hit aimed at CenterPoint gives 1 × (1 + 1) × 0.3
        // = 0.6; one at 60° to the normal and at right angles to the centre line gives 0.5 × 1 ×
        // 0.3 = 0.15. A zero force leaves dir zero and grades 0, so it returns below without
        // raising the event.
        float k = a * (Vector3.Dot(dir, c) + 1f) * 0.3f;
        if (k <= 0.02f) return;

        float energy = f * DamageFactor * data.MassFactor;
        // The radius grows linearly with the capped force: at MaxCollisionMagnitude with both
        // factors 1 it equals MaxDeformRadiusInMaxMag, and at half that force half of it.
        // MassFactor reduces the reach and the part damage, but not the deform scale below.
        float radius = MaxDeformRadiusInMaxMag * energy / MaxCollisionMagnitude;
        float radiusSq = radius * radius;
        float deform = DamageFactor * k * 0.01f;
        var curve = DamageDistanceCurve;

        // A zero radius would make Falloff divide by zero. The event below fires even then, and
        // carries the uncapped force.
        if (radiusSq > 0f)
        {
            DeformMeshes(data.DamagePoint, force, radius, radiusSq, deform * DeformMultiplier, curve);
            // Runs before the push, so distances are taken from where the parts stood when this
            // contact arrived.
            ProposePartDamage(data.DamagePoint, radiusSq, energy * k, curve);
            PushMovableParts(data.DamagePoint, force, radiusSq, deform * DeformMultiplier, curve);
            LoadDetachableParts(data.DamagePoint, radiusSq, energy * k, curve);
        }

        OnDamageAction.SafeInvoke(data);
    }

    /// <summary>
    /// Keeps each dented mesh within its limits, uploads it (normals, bounds; its collision shape rebuilds from the
    /// new vertices) and applies each part's largest proposal.
    /// </summary>
    public void FinalizeDamage()
    {
        for (int i = 0; i < DamageableMeshes.Length; i++)
        {
            // Taken by ref because the entry is a struct: clearing Damaged on a copy would upload
            // the mesh again on every later event.
            ref var entry = ref DamageableMeshes[i];
            if (!entry.Damaged) continue;
            LimitDents(ref entry);
            var mesh = entry.Mesh;
            if (mesh is not null)
            {
                var target = mesh.Vertices;
                // The fallback clones so that the mesh and Verts never share one array; otherwise
                // later dents would reach the mesh before they are limited.
                if (target.Length == entry.Verts.Length) entry.Verts.CopyTo(target, 0);
                else mesh.Vertices = (Vector3[])entry.Verts.Clone();
                mesh.MarkChanged();
                if (CalculateNormals) mesh.RecalculateNormals();
                mesh.RecalculateBounds();
            }
            // The collider follows the mesh's version (rebuilt at the next step); an entry of its own gets its
            // copy on the first upload.
            var collider = entry.MeshCollider;
            if (collider.Exists() && !ReferenceEquals(collider!.Mesh, mesh)) collider.Mesh = mesh;
            entry.Damaged = false;
        }

        for (int i = 0; i < DamageableObjects.Length; i++)
        {
            // Called on the array element because ApplyDamage zeroes the proposal inside the
            // struct; on a copy the old proposal would survive and hit again.
            if (DamageableObjects[i].DamageableObject.Exists()) DamageableObjects[i].ApplyDamage();
        }
    }

    /// <summary>
    /// The curve is read at the ratio of squares, so a point at half the radius reads it at 0.25.
    /// Callers pass only distances inside a nonzero radius, which keeps the input from 0 to 1.
    /// Without a curve the weight is 0.
    /// </summary>
    private static float Falloff(Curve? curve, float sqrDistance, float radiusSq)
        => curve is null ? 0f : curve.Evaluate(sqrDistance / radiusSq);

    private void DeformMeshes(Vector3 point, Vector3 force, float radius, float radiusSq, float scale, Curve? curve)
    {
        float half = radius * 0.5f;
        for (int m = 0; m < DamageableMeshes.Length; m++)
        {
            ref var entry = ref DamageableMeshes[m];
            var t = entry.Transform;
            if (!t.SceneObject.Exists()) continue;
            var p = t.InverseTransformPoint(point);
            var bounds = entry.Mesh is not null ? entry.Mesh.Bounds : default;
            // Whole meshes away from the hit are skipped before touching any vertex.
            var bmin = bounds.Min;
            var bmax = bounds.Max;
            if (p.X + half < bmin.X || p.X - half > bmax.X
                || p.Y + half < bmin.Y || p.Y - half > bmax.Y
                || p.Z + half < bmin.Z || p.Z - half > bmax.Z) continue;

            var lf = t.InverseTransformDirection(force) * scale;
            var verts = entry.Verts;
            bool useNoise = UseNoise;
            float noiseSize = NoiseSize;
            bool damaged = false;
            for (int i = 0; i < verts.Length; i++)
            {
                var v = verts[i];
                float q = Vector3.DistanceSquared(v, p);
                if (q >= radiusSq) continue;
                float w = Falloff(curve, q, radiusSq);
                // Noise scales the dent by 0.5 to 1.5. It depends only on the vertex position, so
                // vertices sharing a position move together and no gap opens.
                float z = useNoise ? Noise.Gradient(noiseSize * v.X, noiseSize * v.Y) + 0.5f : 1f;
                verts[i] = v + lf * (w * z);
                damaged = true;
            }
            if (damaged) entry.Damaged = true;
        }
    }

    private void ProposePartDamage(Vector3 point, float radiusSq, float damageScale, Curve? curve)
    {
        for (int i = 0; i < DamageableObjects.Length; i++)
        {
            var part = DamageableObjects[i].DamageableObject;
            if (!part.Exists() || part.IsDead) continue;
            float q = Vector3.DistanceSquared(part.Transform.TransformPoint(part.LocalCenterPoint), point);
            // Proposals of 5, 12 and 8 from three contacts end as one hit of 12.
            if (q < radiusSq) DamageableObjects[i].TrySetMaxDamage(damageScale * Falloff(curve, q, radiusSq));
        }
    }

    private void PushMovableParts(Vector3 point, Vector3 force, float radiusSq, float scale, Curve? curve)
    {
        for (int i = 0; i < MoveObjects.Length; i++)
        {
            var part = MoveObjects[i];
            if (!part.Exists() || part.IsDead) continue;
            float q = Vector3.DistanceSquared(part.Transform.TransformPoint(part.LocalCenterPoint), point);
            if (q >= radiusSq) continue;
            var lf = part.Transform.InverseTransformDirection(force);
            part.MoveObject(lf * (scale * Falloff(curve, q, radiusSq)));
        }
    }

    private void LoadDetachableParts(Vector3 point, float radiusSq, float loadScale, Curve? curve)
    {
        for (int i = 0; i < DetachableObjects.Length; i++)
        {
            var part = DetachableObjects[i];
            if (part is Component component && !component.Exists()) continue;
            var p = part.Transform.InverseTransformPoint(point);
            var checkPoints = part.DamageCheckPoints;
            for (int j = 0; j < checkPoints.Length; j++)
            {
                float q = Vector3.DistanceSquared(checkPoints[j], p);
                // Loads are sent per check point: three points in reach mean three calls, each
                // weighted by its own distance.
                if (q < radiusSq) part.SetDamageForce(loadScale * Falloff(curve, q, radiusSq));
            }
        }
    }
}

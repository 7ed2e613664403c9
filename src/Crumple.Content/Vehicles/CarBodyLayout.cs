using Crumple.Engine.Rendering;
using Crumple.Engine.Scenes;

namespace Crumple.Content.Vehicles;

/// <summary>
/// What a generated car body is made of, kept on the body's object: the region of every triangle of the
/// detailed body mesh (<see cref="BodyPanel"/>; each panel has its own vertices along its seams, so its
/// triangles lift out as they are), the glass of each window, and the simpler levels of detail. The trim
/// (bumpers, grille, lamp housings, mirrors, plates) are separate objects under the body.
/// </summary>
public sealed class CarBodyLayout : Component
{
    /// <summary>Region of each triangle of the detailed body mesh, in triangle order (it does not change when the body dents).</summary>
    public BodyPanel[] TrianglePanels = [];

    /// <summary>The windows, each a renderer of its own below the body.</summary>
    public MeshRenderer[] Windows = [];

    /// <summary>The region each of <see cref="Windows"/> glazes.</summary>
    public BodyPanel[] WindowPanels = [];

    /// <summary>The body's renderers from the most detailed level of detail to the simplest.</summary>
    public MeshRenderer[] Levels = [];

    /// <summary>
    /// Middle of the right headlamp's housing, just in front of it, in the body's frame, with the way it faces and
    /// its width and height (the left one mirrors it in x). Lamp lenses sit here.
    /// </summary>
    public System.Numerics.Vector3 HeadlampPosition, HeadlampNormal;
    public System.Numerics.Vector2 HeadlampSize;

    /// <summary>The same for the right tail lamp.</summary>
    public System.Numerics.Vector3 TailLampPosition, TailLampNormal;
    public System.Numerics.Vector2 TailLampSize;

    /// <summary>The driver's eyes, the steering wheel's hub and the instrument binnacle, in the car's frame.</summary>
    public System.Numerics.Vector3 DriverEye, SteeringWheel, Binnacle;

    /// <summary>
    /// Width, height and length the collision hull is built to: the outline of the earlier template bodies the
    /// handling and the crash tests were tuned with (the roof line a floor's height above the car's height).
    /// </summary>
    public System.Numerics.Vector3 HullOutline;

    /// <summary>The triangles of one region (indices into the detailed mesh's triangle list).</summary>
    public IEnumerable<int> TrianglesOf(BodyPanel panel)
    {
        for (int t = 0; t < TrianglePanels.Length; t++)
            if (TrianglePanels[t] == panel) yield return t;
    }
}

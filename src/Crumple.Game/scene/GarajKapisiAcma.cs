using Crumple.Engine.Diagnostics;
using Crumple.Engine.Physics;
using Crumple.Engine.Rendering;
using Crumple.Engine.Scenes;

namespace Crumple.Game.Scenes;

/// <summary>
/// A garage door that opens while anything stays inside its trigger volume and closes when something leaves
/// ("garage door opening"). The door's animator parameter "yavak" says open; an <see cref="AnimatedPose"/> moves it.
/// </summary>
public class GarajKapisiAcma : Component
{
    /// <summary>The animator parameter that opens the door.</summary>
    public const string OpenParameter = "yavak";

    private static readonly int OpenId = Animator.StringToHash(OpenParameter);

    /// <summary>Animator of the door.</summary>
    public Animator? sex;

    // Every physics step while something is inside: keep the door open. Nothing is logged here, a line per
    // step and collider would flood the log.
    public override void OnTriggerStay(Collider other)
    {
        if (sex.Exists()) sex!.SetBool(OpenId, true);
    }

    public override void OnTriggerExit(Collider other)
    {
        Log.Info("sex");
        if (sex.Exists()) sex!.SetBool(OpenId, false);
    }
}

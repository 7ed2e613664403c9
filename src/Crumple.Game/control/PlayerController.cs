using Crumple.Game.Vehicle;

namespace Crumple.Game.Control;

/// <summary>Root of a player template: binding it binds every player-side component listed in it, in order.</summary>
public class PlayerController : InitializePlayer
{
    /// <summary>The device kinds the settings hold a player template for.</summary>
    public enum DeviceType
    {
        ConcoleOrPC = 0,
        Mobile = 1,
    }

    /// <summary>Input, camera, HUD, … in the order they are bound.</summary>
    public List<InitializePlayer> InitializeObjects = [];

    /// <summary>Binds itself and then each entry; a failed bind destroys the whole player object unbound.</summary>
    public override bool Initialize(VehicleController? vehicle)
    {
        bool result = base.Initialize(vehicle);
        if (result)
        {
            for (int i = 0; i < InitializeObjects.Count; i++)
            {
                var entry = InitializeObjects[i];
                if (entry is not null && !ReferenceEquals(entry, this)) entry.Initialize(vehicle);
            }
        }
        else
        {
            Destroy(SceneObject);
        }
        return result;
    }
}

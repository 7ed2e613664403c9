namespace Crumple.Content.Vehicles;

/// <summary>
/// The regions of a car body mesh. Panels a crash can tear off (bonnet, boot or hatch lid, doors) are their
/// own regions with their own vertices along the seams, so a panel lifts out of the body without cutting it.
/// Glass regions are not part of the body mesh: each is a window of its own.
/// </summary>
public enum BodyPanel : byte
{
    /// <summary>The shell the rest hangs on: sills, wings, pillars, roof, the front and rear faces.</summary>
    Shell = 0,
    Bonnet = 1,

    /// <summary>The boot lid of a car with a boot.</summary>
    BootLid = 2,

    /// <summary>The tailgate of a hatchback: the rear face and the frame round the rear window.</summary>
    Hatch = 3,
    DoorFrontLeft = 4,
    DoorFrontRight = 5,
    DoorRearLeft = 6,
    DoorRearRight = 7,

    /// <summary>Pillars and window surrounds finished in gloss black.</summary>
    Blackout = 8,
    Windscreen = 16,
    RearWindow = 17,
    WindowFrontLeft = 18,
    WindowFrontRight = 19,
    WindowRearLeft = 20,
    WindowRearRight = 21,
}

namespace Crumple.Game.Core;

// Note: System.IO also has a DriveType; code outside this namespace may need to qualify it.
public enum DriveType
{
    FWD = 0,
    RWD = 1,
    AWD = 2,
}

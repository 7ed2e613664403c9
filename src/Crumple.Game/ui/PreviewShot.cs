using System.Numerics;

namespace Crumple.Game.UI;

/// <summary>
/// Where a scene's preview picture is taken from. Without a pose the camera stands behind and above the scene's
/// first start point ("Respawn"), looking along it.
/// </summary>
public readonly record struct PreviewShot(string Scene, Vector3? From = null, Vector3? LookAt = null);

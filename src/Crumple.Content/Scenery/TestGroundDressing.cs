using System.Numerics;
using Crumple.Engine.Scenes;

namespace Crumple.Content.Scenery;

/// <summary>
/// What surrounds the TestGround's strip: grass to the horizon to drive off onto, street lights along both
/// edges of the near kilometre, distance boards every 100 m, a hangar and workshops behind the start, tyres
/// round the walls and trees along the open side. Kept well clear of where the handling tests drive.
/// </summary>
public static class TestGroundDressing
{
    public static void Dress(Scene scene, float halfWidth, float minZ)
    {
        SceneryKit.Horizon(scene, new Vector3(0f, 0f, 400f), 520f, seed: 23, solid: true);

        float edge = halfWidth - 14f;
        SceneryKit.LightPoles(scene, new Vector3(-edge, 0f, minZ + 20f), new Vector3(-edge, 0f, 1000f), 60f, new Vector3(0f, 0f, 400f));
        SceneryKit.LightPoles(scene, new Vector3(edge, 0f, minZ + 20f), new Vector3(edge, 0f, -120f), 60f, new Vector3(0f, 0f, -40f));
        SceneryKit.LightPoles(scene, new Vector3(edge, 0f, 120f), new Vector3(edge, 0f, 1000f), 60f, new Vector3(0f, 0f, 400f));

        for (int m = 100; m <= 1000; m += 100)
        {
            var board = SignTextures.Board(m.ToString(System.Globalization.CultureInfo.InvariantCulture));
            SceneryKit.Sign(scene, new Vector3(-edge + 6f, 0f, m), 180f, SignTextures.SizeFor(board, 1.2f), board);
        }

        SceneryKit.Hangar(scene, new Vector3(-60f, 0f, minZ - 28f), 0f, 30f, 40f);
        SceneryKit.Shed(scene, new Vector3(-20f, 0f, minZ - 16f), 0f, new Vector3(14f, 5f, 10f));
        SceneryKit.Shed(scene, new Vector3(10f, 0f, minZ - 18f), 0f, new Vector3(16f, 6f, 12f));
        SceneryKit.Grandstand(scene, new Vector3(40f, 0f, minZ - 10f), 180f, 40f, 6);

        SceneryKit.TyreStacks(scene, new Vector3(-75.5f, 0f, 121.5f), new Vector3(-80f, 0f, 121.5f), 0.7f, 4);
        SceneryKit.TyreStacks(scene, new Vector3(-44.5f, 0f, 121.5f), new Vector3(-40f, 0f, 121.5f), 0.7f, 4);
        SceneryKit.Barriers(scene, new Vector3(-halfWidth + 2f, 0f, minZ + 6f), new Vector3(halfWidth - 2f, 0f, minZ + 6f));

        SceneryKit.Trees(scene, new Vector3(-halfWidth - 24f, 0f, 300f), new Vector2(12f, 500f), 11f, seed: 29, solid: false);
        SceneryKit.Trees(scene, new Vector3(halfWidth + 230f, 0f, 0f), new Vector2(12f, 110f), 11f, seed: 31, solid: false);
    }
}

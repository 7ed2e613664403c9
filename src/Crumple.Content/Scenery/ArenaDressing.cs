using System.Numerics;
using Crumple.Engine.Scenes;

namespace Crumple.Content.Scenery;

/// <summary>
/// What surrounds the Arena's square: street lights along the walls, tyre stacks at the crash wall and in the
/// corners, kerbs down the start straight, chevrons on the angled wall and distance boards before the crash
/// wall, a name board over the far wall; outside, a hangar and sheds behind the start, a grandstand over the
/// east wall, trees round about and grass to the horizon.
/// </summary>
public static class ArenaDressing
{
    /// <summary>Half the side of the Arena's square (its walls' inner faces are a little inside).</summary>
    public const float HalfSize = 120f;

    public static void Dress(Scene scene)
    {
        const float h = HalfSize;
        SceneryKit.Horizon(scene, Vector3.Zero, h + 30f, seed: 7);

        // Street lights a few metres inside the walls, reaching over the floor.
        float inside = h - 3.5f;
        SceneryKit.LightPoles(scene, new Vector3(-inside, 0f, -inside), new Vector3(-inside, 0f, inside), 48f, Vector3.Zero);
        SceneryKit.LightPoles(scene, new Vector3(inside, 0f, -inside), new Vector3(inside, 0f, inside), 48f, Vector3.Zero);
        SceneryKit.LightPoles(scene, new Vector3(-inside + 48f, 0f, inside), new Vector3(inside - 48f, 0f, inside), 48f, Vector3.Zero);
        SceneryKit.LightPoles(scene, new Vector3(-inside + 48f, 0f, -inside), new Vector3(inside - 48f, 0f, -inside), 48f, Vector3.Zero);

        // Tyres at the ends of the crash wall and in the corners.
        SceneryKit.TyreStacks(scene, new Vector3(-13.2f, 0f, 59.4f), new Vector3(-15.4f, 0f, 59.4f), 0.7f, 4);
        SceneryKit.TyreStacks(scene, new Vector3(13.2f, 0f, 59.4f), new Vector3(15.4f, 0f, 59.4f), 0.7f, 4);
        foreach (float sx in new[] { -1f, 1f })
            foreach (float sz in new[] { -1f, 1f })
            {
                var corner = new Vector3(sx * (h - 1.4f), 0f, sz * (h - 1.4f));
                SceneryKit.TyreStacks(scene, corner, corner - new Vector3(sx * 6f, 0f, 0f), 0.7f, 3);
                SceneryKit.TyreStacks(scene, corner - new Vector3(0f, 0f, sz * 0.7f), corner - new Vector3(0f, 0f, sz * 6f), 0.7f, 3);
            }

        // Kerbs down both sides of the start straight.
        SceneryKit.Kerb(scene, new Vector3(-9f, 0f, -112f), new Vector3(-9f, 0f, -24f));
        SceneryKit.Kerb(scene, new Vector3(9f, 0f, -112f), new Vector3(9f, 0f, -24f));

        // Chevrons on the angled wall, facing a car coming up the west side; distance boards before the crash wall.
        SceneryKit.Sign(scene, new Vector3(-56.5f, 0.6f, 17.6f), 35f + 180f, new Vector2(4f, 1f));
        foreach (var (z, text) in new[] { (-40f, "100"), (10f, "50") })
        {
            var board = SignTextures.Board(text);
            SceneryKit.Sign(scene, new Vector3(15f, 0f, z), 180f, SignTextures.SizeFor(board, 1.1f), board);
            SceneryKit.Sign(scene, new Vector3(-15f, 0f, z), 180f, SignTextures.SizeFor(board, 1.1f), board);
        }
        var name = SignTextures.Board("CRUMPLE ARENA", yellow: true);
        SceneryKit.Sign(scene, new Vector3(0f, 1.6f, h + 1.5f), 180f, SignTextures.SizeFor(name, 3.2f), name);

        // Outside: a hangar and sheds behind the start, a grandstand over the east wall, trees beyond the others.
        SceneryKit.Hangar(scene, new Vector3(-45f, 0f, -h - 32f), 0f, 28f, 36f);
        SceneryKit.Shed(scene, new Vector3(10f, 0f, -h - 18f), 0f, new Vector3(14f, 5f, 10f));
        SceneryKit.Shed(scene, new Vector3(32f, 0f, -h - 20f), 0f, new Vector3(12f, 4.5f, 12f));
        SceneryKit.Shed(scene, new Vector3(-h - 20f, 0f, 40f), 90f, new Vector3(16f, 6f, 12f));
        SceneryKit.Grandstand(scene, new Vector3(h + 4f, 0f, 0f), 90f, 60f, 9);
        SceneryKit.Trees(scene, new Vector3(0f, 0f, h + 16f), new Vector2(h, 7f), 9f, seed: 11, solid: false);
        SceneryKit.Trees(scene, new Vector3(-h - 16f, 0f, -40f), new Vector2(7f, 70f), 10f, seed: 12, solid: false);
        SceneryKit.Trees(scene, new Vector3(h + 24f, 0f, 70f), new Vector2(8f, 40f), 10f, seed: 13, solid: false);
    }
}

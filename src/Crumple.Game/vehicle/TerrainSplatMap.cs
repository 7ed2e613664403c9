using Crumple.Engine.Scenes;

namespace Crumple.Game.Vehicle;

/// <summary>
/// The painted texture layers of a terrain: a square grid of cells over the terrain's X/Z extent, each with one
/// weight per layer. The terrain's origin corner is its object's position.
/// </summary>
public class TerrainSplatMap : Component
{
    /// <summary>World size of the painted area along X and Z, metres.</summary>
    public float SizeX = 100f;

    public float SizeZ = 100f;

    /// <summary>Cells along each side.</summary>
    public int Resolution;

    public int LayerCount;

    /// <summary>Weights, layer fastest: index ((ix × Resolution) + iz) × LayerCount + layer.</summary>
    public float[] Weights = [];

    /// <summary>Makes an empty map (all weights 0).</summary>
    public void Allocate(int resolution, int layerCount)
    {
        Resolution = resolution;
        LayerCount = layerCount;
        Weights = new float[resolution * resolution * layerCount];
    }

    public float GetWeight(int ix, int iz, int layer) => Weights[(ix * Resolution + iz) * LayerCount + layer];

    public void SetWeight(int ix, int iz, int layer, float weight) => Weights[(ix * Resolution + iz) * LayerCount + layer] = weight;
}

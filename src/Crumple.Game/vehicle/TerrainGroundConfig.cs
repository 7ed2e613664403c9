namespace Crumple.Game.Vehicle;

/// <summary>Maps one painted terrain layer to a ground type.</summary>
[Serializable]
public sealed class TerrainGroundConfig
{
    /// <summary>Editor label.</summary>
    public string Caption = string.Empty;

    public byte TextureIndex;

    public GroundConfig? GroundConfig;
}

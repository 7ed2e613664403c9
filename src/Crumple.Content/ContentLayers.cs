namespace Crumple.Content;

/// <summary>The physics layers the content puts objects on; one table so every scene agrees.</summary>
public static class ContentLayers
{
    /// <summary>Cars, props and anything else that moves.</summary>
    public const int Default = 0;

    /// <summary>Static world geometry the follow camera must not look through (walls, slopes, blocks).</summary>
    public const int World = 9;
}

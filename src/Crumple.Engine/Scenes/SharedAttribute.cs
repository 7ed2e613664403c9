namespace Crumple.Engine.Scenes;

/// <summary>
/// On a field or a class: cloning copies the reference instead of deep-copying the data behind it
/// (data meant to be shared, like a curve owned by a settings asset).
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Class, Inherited = true)]
public sealed class SharedAttribute : Attribute
{
}

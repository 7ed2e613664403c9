namespace Crumple.Engine.Rendering;

/// <summary>What a camera draws behind the scene.</summary>
public enum CameraClearFlags
{
    /// <summary>The sky of <see cref="RenderSettings"/>.</summary>
    Skybox = 0,

    /// <summary><see cref="Camera.BackgroundColor"/>.</summary>
    SolidColor = 1,

    /// <summary>Nothing is cleared: the camera draws over what earlier cameras drew, depth-tested against it.</summary>
    DontClear = 2,
}

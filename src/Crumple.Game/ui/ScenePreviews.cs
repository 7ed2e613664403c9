using System.Diagnostics;
using System.Numerics;
using Crumple.Engine.Diagnostics;
using Crumple.Engine.Hosting;
using Crumple.Engine.Rendering;
using Crumple.Engine.Scenes;
using RenderCamera = Crumple.Engine.Rendering.Camera;

namespace Crumple.Game.UI;

/// <summary>
/// Preview pictures of the scenes, drawn from the scenes themselves: each scene is built (its objects created but
/// not started: no player, no game controller at work, no scene-start counting), a camera takes one picture, and the
/// menu scene is built again. Done once per run, the first time the menu needs them; the pictures stay in memory.
/// </summary>
public static class ScenePreviews
{
    public const int Width = 480;
    public const int Height = 270;

    private static readonly Dictionary<string, Texture> Pictures = new(StringComparer.Ordinal);
    private static bool attempted;

    /// <summary>The picture of a scene, or null when none was drawn.</summary>
    public static Texture? Get(string scene) => Pictures.TryGetValue(scene, out var t) ? t : null;

    /// <summary>
    /// True when every registered scene of <paramref name="shots"/> has a picture, or drawing them was tried (a
    /// platform without a renderer gets none; a scene that failed keeps its stand-in).
    /// </summary>
    public static bool Ready(IReadOnlyList<PreviewShot> shots)
    {
        if (attempted) return true;
        foreach (var s in shots)
            if (SceneManager.IsRegistered(s.Scene) && !Pictures.ContainsKey(s.Scene)) return false;
        return true;
    }

    /// <summary>
    /// Draws the missing pictures, then loads <paramref name="returnTo"/> again. Call between frames (from
    /// <see cref="MainLoop.Post"/>), never from inside a component's hook: it replaces the active scene several times.
    /// </summary>
    public static int Bake(IReadOnlyList<PreviewShot> shots, string returnTo)
    {
        attempted = true;
        int drawn = 0;
        var watch = Stopwatch.StartNew();
        try
        {
            foreach (var shot in shots)
            {
                if (!Display.CanRenderToTexture) break;
                if (!SceneManager.IsRegistered(shot.Scene) || Pictures.ContainsKey(shot.Scene)) continue;
                try
                {
                    if (Draw(shot)) drawn++;
                }
                catch (Exception e)
                {
                    // A scene that cannot be built keeps its stand-in picture; the others still get theirs.
                    Log.Error($"Scene preview of {shot.Scene} failed", e);
                }
            }
        }
        finally
        {
            // Whatever happened, the menu comes back.
            if (SceneManager.IsRegistered(returnTo)) SceneManager.LoadSceneNow(returnTo);
        }
        if (drawn > 0) Log.Info($"Scene previews drawn: {drawn} in {watch.ElapsedMilliseconds} ms");
        return drawn;
    }

    private static bool Draw(PreviewShot shot)
    {
        var scene = SceneManager.LoadSceneNow(shot.Scene);
        var eye = new SceneObject("Preview camera");
        var camera = eye.AddComponent<RenderCamera>();
        camera.FieldOfView = 50f;
        Aim(eye.Transform, shot);
        scene.Add(eye);
        var picture = new Texture(Width, Height) { Name = shot.Scene };
        if (!Display.RenderToTexture(camera, picture)) return false;
        Pictures[shot.Scene] = picture;
        return true;
    }

    private static void Aim(Transform eye, PreviewShot shot)
    {
        if (shot.From is { } from && shot.LookAt is { } at)
        {
            eye.Position = from;
            eye.LookAt(at);
            return;
        }
        var start = SceneObject.FindWithTag("Respawn")?.Transform;
        var origin = start?.Position ?? Vector3.Zero;
        var forward = start?.Forward ?? Vector3.UnitZ;
        eye.Position = origin - forward * 10f + Vector3.UnitY * 4.5f;
        eye.LookAt(origin + forward * 12f);
    }

    /// <summary>Forgets the pictures and the attempt (tests; a changed scene list).</summary>
    public static void Clear()
    {
        Pictures.Clear();
        attempted = false;
    }
}

using System.Numerics;
using Crumple.Content;
using Crumple.Content.Player;
using Crumple.Engine.Devices;
using Crumple.Engine.Scenes;
using Crumple.Engine.Storage;
using Crumple.Engine.UI;
using Crumple.Game.Config;

namespace Crumple.Game.Tests.Menus;

/// <summary>
/// The shipped settings, input bindings and scenes, private preferences, and input as a player gives it: keys held
/// or tapped, and the mouse pressed on screen points.
/// </summary>
public abstract class MenuTest : GameTest
{
    private readonly string prefsFolder = Path.Combine(Path.GetTempPath(), "crumple-menu-tests-" + Guid.NewGuid().ToString("N"));
    private Key[] held = [];
    private Vector2 mouse = new(-100f, -100f);
    private bool mouseDown;

    protected MenuTest()
    {
        Preferences.Folder = prefsFolder;
        Resources.Register("Settings", SettingsAsset.Create);
        B.ClearCache();
        Input.Map = InputBindings.Create();
        Platform.Feed = s =>
        {
            Array.Clear(s.Keys);
            foreach (var k in held) s.SetKey(k, true);
            s.MousePosition = mouse;
            s.SetMouseButton(MouseButton.Left, mouseDown);
        };
    }

    public override void Dispose()
    {
        Preferences.Folder = null;
        try { Directory.Delete(prefsFolder, true); } catch (DirectoryNotFoundException) { }
        Input.Map = InputBindings.Create();
        base.Dispose();
    }

    protected void Hold(params Key[] keys) => held = keys;

    /// <summary>Presses a key for one frame and lets go for another, as a tap.</summary>
    protected void Tap(Key key)
    {
        held = [key];
        Frames(1);
        held = [];
        Frames(1);
    }

    /// <summary>Presses the mouse on the middle of a control for a frame and releases it there.</summary>
    protected void ClickOn(Component control)
    {
        Frames(1);
        var rt = control.GetComponent<RectTransform>()!;
        Span<Vector2> corners = stackalloc Vector2[4];
        rt.GetScreenCorners(corners);
        mouse = (corners[0] + corners[2]) * 0.5f;
        Frames(1);
        mouseDown = true;
        Frames(1);
        mouseDown = false;
        Frames(1);
        mouse = new Vector2(-100f, -100f);
    }

    /// <summary>A component of a type in the active scene whose object has the given name (a shown one first).</summary>
    protected static T Named<T>(string name) where T : Component
    {
        var all = SceneObject.FindObjectsByType<T>(includeInactive: true).Where(c => c.SceneObject.Name == name).ToArray();
        return all.FirstOrDefault(c => c.SceneObject.ActiveInHierarchy) ?? all.First();
    }

    protected static Button ButtonNamed(string name) => Named<Button>(name);
}

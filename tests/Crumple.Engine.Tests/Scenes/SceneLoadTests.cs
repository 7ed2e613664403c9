/*
 * Checks when scene loads take effect, which objects outlive them, and how lookups treat inactive
 * and destroyed objects. LoadSceneNow switches at once, while LoadScene only queues the switch
 * until the frame ends, so the tests look at the state both before and after stepping a frame.
 */
using Crumple.Engine.Scenes;

namespace Crumple.Engine.Tests.Scenes;

public class SceneLoadTests : EngineTest
{
    /// <summary>
    /// Has no behaviour; it gives the lookups by type something to find that no other object here
    /// carries.
    /// </summary>
    private sealed class Keeper : Component;

    [Fact]
    public void Loads_are_deferred_to_frame_end_and_only_survivors_move_on()
    {
        int first = SceneManager.Register("one", s => s.Add(new SceneObject("ordinary")));
        int second = SceneManager.Register("two", s => s.Add(new SceneObject("fresh")));
        SceneManager.LoadSceneNow("one");
        var kept = SceneObject.Create("kept");
        kept.AddComponent<Keeper>();
        kept.SurviveSceneLoad();
        // Fetched before the switch, because afterwards the old scene can no longer be searched
        // for it.
        var ordinary = SceneManager.ActiveScene!.FindRoot("ordinary")!;

        SceneManager.LoadScene(second);
        Assert.Equal("one", SceneManager.ActiveScene.Name); // not yet
        Frames(1);
        Assert.Equal("two", SceneManager.ActiveScene.Name);
        Assert.Equal(second, SceneManager.ActiveScene.BuildIndex);
        Assert.False(ordinary.Exists());
        Assert.True(kept.Exists());
        // Surviving means moving: the kept object must belong to the new active scene, not stay
        // attached to the old one.
        Assert.Same(SceneManager.ActiveScene, kept.Scene);
        Assert.NotNull(SceneObject.FindFirstObjectByType<Keeper>());
        Assert.NotNull(SceneManager.ActiveScene.FindRoot("fresh"));

        SceneManager.LoadScene("one");
        Frames(1);
        Assert.Equal(first, SceneManager.ActiveScene.BuildIndex);
    }

    [Fact]
    public void Lookups_by_tag_and_type_respect_inactive_objects()
    {
        SceneManager.CreateEmpty();
        var a = SceneObject.Create("a");
        a.Tag = "Respawn";
        var b = new SceneObject("b", a.Transform) { Tag = "Respawn" };
        b.AddComponent<Keeper>();
        b.SetActive(false);

        // Both objects carry the tag, but b is inactive and must be left out.
        Assert.Equal([a], SceneObject.FindAllWithTag("Respawn"));
        Assert.Null(SceneObject.FindFirstObjectByType<Keeper>());
        Assert.NotNull(SceneObject.FindFirstObjectByType<Keeper>(includeInactive: true));
        Assert.Null(a.GetComponentInChildren<Keeper>());
        Assert.NotNull(a.GetComponentInChildren<Keeper>(includeInactive: true));
        Assert.Same(a.Transform, b.Transform.Parent);
        Assert.Null(SceneObject.FindWithTag("Player"));
    }

    [Fact]
    public void Destroyed_children_leave_their_parent_and_read_as_absent()
    {
        SceneManager.CreateEmpty();
        var parent = SceneObject.Create("p");
        var child = new SceneObject("c", parent.Transform);
        var k = child.AddComponent<Keeper>();
        Component.Destroy(k);
        // The destroyed component is hidden from lookups at once, before a frame has run; the
        // Components list is checked only after the frame.
        Assert.Null(child.GetComponent<Keeper>());
        Frames(1);
        Assert.Empty(child.Components);

        // The delay is in seconds. The child must still exist after 10 frames and be gone after
        // 40, which brackets half a second at 60 frames a second (30 frames).
        SceneObject.Destroy(child, 0.5f);
        Frames(10);
        Assert.True(child.Exists());
        Frames(30);
        Assert.False(child.Exists());
        Assert.Equal(0, parent.Transform.ChildCount);
    }
}

/*
 * Checks which component holds the static Instance slot of a Singleton when a duplicate appears,
 * the scene changes or an instance survives the load. Solo counts its hooks to show which ones
 * ran. LoadSceneNow switches at once, while LoadScene is followed by a frame in which the switch
 * takes place.
 */
using Crumple.Engine.Scenes;
using Crumple.Game.Core;

namespace Crumple.Game.Tests.Core;

public class SingletonTests : GameTest
{
    private sealed class Solo : Singleton<Solo>
    {
        public int AwakeSingletonCalls;
        public int Starts;
        protected override void AwakeSingleton() => AwakeSingletonCalls++;
        public override void Start() => Starts++;
    }

    [Fact]
    public void A_duplicate_destroys_itself_without_hooks()
    {
        SceneManager.CreateEmpty();
        var first = SceneObject.Create("first").AddComponent<Solo>();
        var second = SceneObject.Create("second").AddComponent<Solo>();
        Frames(2);

        Assert.Same(first, Solo.Instance);
        Assert.Equal(1, first.AwakeSingletonCalls);
        Assert.Equal(0, second.AwakeSingletonCalls);
        // The duplicate is gone before its Start is due, so neither hook runs on it.
        Assert.Equal(0, second.Starts);
        Assert.False(second.Exists());
        Assert.True(second.SceneObject.Exists()); // only the component goes
        Assert.Null(second.SceneObject.GetComponent<Solo>());
    }

    [Fact]
    public void After_a_scene_load_the_next_instance_takes_the_slot()
    {
        SceneManager.Register("s1", s => s.Add(MakeSolo("one")));
        SceneManager.Register("s2", s => s.Add(MakeSolo("two")));
        SceneManager.LoadSceneNow("s1");
        // Keeps the first instance in hand, since Instance will name another one after the load.
        var one = Solo.Instance;
        SceneManager.LoadScene("s2");
        Frames(1);

        Assert.False(one.Exists());
        Assert.True(Solo.Instance.Exists());
        Assert.Equal("two", Solo.Instance!.SceneObject.Name);
    }

    [Fact]
    public void A_surviving_instance_keeps_the_slot_across_loads()
    {
        SceneManager.Register("s3", s =>
        {
            var o = MakeSolo("kept");
            // Set while the object is still detached, before entering the scene wakes the
            // component.
            o.GetComponent<Solo>()!.dontDestroyOnLoad = true;
            s.Add(o);
        });
        SceneManager.Register("s4", s => s.Add(MakeSolo("newcomer")));
        SceneManager.LoadSceneNow("s3");
        var kept = Solo.Instance;
        SceneManager.LoadScene("s4");
        Frames(1);

        Assert.Same(kept, Solo.Instance);
        Assert.True(kept.Exists());
        // The newcomer's object loads normally; only its component gave way.
        Assert.Null(SceneManager.ActiveScene!.FindRoot("newcomer")!.GetComponent<Solo>());
    }

    /// <summary>
    /// Builds the object outside any scene; the component wakes when the caller adds it to one.
    /// </summary>
    private static SceneObject MakeSolo(string name)
    {
        var o = new SceneObject(name);
        o.AddComponent<Solo>();
        return o;
    }
}

/*
 * Pins down what instantiating a template copies, what it shares and what it leaves out.
 * BuildTemplate makes a detached tree of two linked Parts, whose fields cover one copying rule
 * each, and the first test clones it and checks field after field. The second test checks the life
 * cycle: the template stays silent while its clone wakes and runs. Templates are made with the
 * SceneObject constructor, not with Create, which would place them in the active scene.
 */
using System.Numerics;
using Crumple.Engine.Mathematics;
using Crumple.Engine.Scenes;

namespace Crumple.Engine.Tests.Scenes;

public class CloneTests : EngineTest
{
    /// <summary>
    /// A plain class, neither component nor asset, so a clone gets its own deep copy, nested list
    /// included.
    /// </summary>
    private sealed class Config
    {
        public float Torque = 100f;
        public List<float> Ratios = new() { 3f, 2f };
    }

    private sealed class Part : Component
    {
        public Part? Sibling;
        public Transform? Marker;
        public SceneObject? Outside;
        public TestAsset? Asset;
        public Config Config = new();
        public Curve Curve = Curve.Linear(0, 0, 1, 1);
        public Part[] Friends = [];
        public Vector3 Offset;
        public event Action? Fired;
        /// <summary>
        /// The attribute keeps this field out of the copy, so a clone has 0 whatever the template
        /// holds.
        /// </summary>
        [NonSerialized] public int RuntimeCounter;
        /// <summary>
        /// Private fields are copied as well, without needing an attribute.
        /// </summary>
        private int hidden;
        public int Hidden { get => hidden; set => hidden = value; }
        public bool HasSubscribers => Fired is not null;
    }

    /// <summary>
    /// References to assets are shared between template and clone, never duplicated.
    /// </summary>
    private sealed class TestAsset : Asset;

    private static (SceneObject Root, Part A, Part B) BuildTemplate(SceneObject outside, TestAsset asset)
    {
        var root = new SceneObject("car") { Tag = "Player" };
        var a = root.AddComponent<Part>();
        var childObj = new SceneObject("wheel", root.Transform);
        childObj.Transform.LocalPosition = new Vector3(1, 0, 2);
        childObj.Layer = 8;
        var b = childObj.AddComponent<Part>();
        var marker = new SceneObject("com", root.Transform);
        a.Sibling = b;
        // Closes a loop between the two parts, so the cloner has to remember what it has copied or
        // it would never finish.
        b.Sibling = a;
        a.Marker = marker.Transform;
        a.Outside = outside;
        a.Asset = asset;
        a.Friends = [a, b];
        a.Offset = new Vector3(1, 2, 3);
        a.Config.Torque = 250f;
        a.RuntimeCounter = 7;
        a.Hidden = 42;
        b.Config = a.Config; // shared inside the tree: stays shared between the copies
        a.Fired += () => { };
        return (root, a, b);
    }

    [Fact]
    public void Cloning_remaps_inner_references_shares_assets_and_deep_copies_records()
    {
        SceneManager.CreateEmpty();
        var outside = SceneObject.Create("world");
        var asset = new TestAsset();
        var (root, a, _) = BuildTemplate(outside, asset);

        // Given one component, Instantiate copies the whole object tree it sits on and returns
        // that component's counterpart.
        var copyA = Component.Instantiate(a);
        var copyRoot = copyA.SceneObject;
        var copyB = copyA.Sibling!;

        Assert.NotSame(root, copyRoot);
        Assert.Same(SceneManager.ActiveScene, copyRoot.Scene);
        Assert.Equal("Player", copyRoot.Tag);
        Assert.Same(copyRoot.Transform, copyB.Transform.Parent);
        Assert.Equal(8, copyB.SceneObject.Layer);
        Assert.Equal(new Vector3(1, 0, 2), copyB.Transform.LocalPosition);
        Assert.Same(copyA, copyB.Sibling);
        Assert.Same(copyRoot.Transform.Find("com"), copyA.Marker);
        // The target lies outside the cloned tree, so the reference is kept as it is and not
        // remapped.
        Assert.Same(outside, copyA.Outside);
        Assert.Same(asset, copyA.Asset);
        Assert.Equal([copyA, copyB], copyA.Friends);
        Assert.Equal(new Vector3(1, 2, 3), copyA.Offset);
        Assert.Equal(42, copyA.Hidden);

        Assert.NotSame(a.Config, copyA.Config);
        Assert.Equal(250f, copyA.Config.Torque);
        Assert.NotSame(a.Config.Ratios, copyA.Config.Ratios);
        // One Config served both parts of the template, so one copy must serve both parts of the
        // clone. Copying field by field without tracking would give two.
        Assert.Same(copyA.Config, copyB.Config);
        Assert.NotSame(a.Curve, copyA.Curve);
        Assert.Equal(0.5f, copyA.Curve.Evaluate(0.5f), 4);

        Assert.Equal(0, copyA.RuntimeCounter); // runtime state keeps its constructor value
        Assert.False(copyA.HasSubscribers); // subscriptions belong to the original
        copyA.Config.Ratios.Add(1f);
        Assert.Equal(2, a.Config.Ratios.Count);
        Assert.True(root.IsDetached); // the template stays outside the scene
    }

    [Fact]
    public void Clones_wake_while_templates_never_run()
    {
        SceneManager.CreateEmpty();
        var journal = new List<string>();
        var template = new SceneObject("t");
        // Adding a component to a detached object does not wake it, so the journal stays empty
        // even through the frames that follow.
        template.AddComponent<Probe>().Journal = journal;
        Frames(2);
        Assert.Empty(journal);

        var copy = SceneObject.Instantiate(template, new Vector3(5, 0, 0), Quaternion.Identity);
        Assert.Equal(new Vector3(5, 0, 0), copy.Transform.Position);
        Frames(1);
        // The journal list is deep-copied, so the template's list stays empty.
        Assert.Empty(journal);
        // Awake is in the copied list, so fields are filled in before the clone wakes. FixedUpdate
        // is left out because it depends on time already gathered: two earlier frames leave 0.013
        // s, and this one brings it to 0.03 s, enough for a step.
        Assert.Equal(["p.Awake", "p.OnEnable", "p.Start", "p.Update", "p.LateUpdate"], copy.GetComponent<Probe>()!.Journal.Where(j => j != "p.FixedUpdate"));
    }
}

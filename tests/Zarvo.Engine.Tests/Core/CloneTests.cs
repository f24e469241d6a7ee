/*
 * Checks what EngineObject.Instantiate copies, shares, remaps or leaves out when it clones an
 * object tree. Holder carries a field for each case, and the tests fill it, clone it and compare
 * the two sides. References to objects inside the cloned tree must point at their counterparts in
 * the clone, while references to outside objects stay as they are. The awake counts show when the
 * clone wakes and that templates stay asleep.
 */
using System.Numerics;

namespace Zarvo.Engine.Tests.Core;

public sealed class CloneTests : SceneTestBase
{
    /// <summary>
    /// Marked serializable, so a clone gets its own instance, and a GameObject reference inside it
    /// is remapped like one held directly by the behaviour.
    /// </summary>
    [Serializable]
    public sealed class Tuning
    {
        public float speed;
        public GameObject? target;
    }

    /// <summary>
    /// Has no Serializable attribute; the clone keeps a reference to the same instance instead of
    /// copying it.
    /// </summary>
    public sealed class Unshared
    {
        public int value;
    }

    public sealed class Holder : Behaviour
    {
        public int number;
        public string text = "";
        public Vector2 offset;
        public GameObject? child;
        public Holder? self;
        public Transform? outside;
        public GameObject[] children = [];
        public List<Holder> holders = [];
        public Tuning tuning = new();
        public Unshared asset = new();
        public Action? callback;
        public event Action? Happened;
        /// <summary>
        /// The test sets this to 99 on the source and expects 7 in the clone: the field is skipped
        /// and keeps the value from its initializer.
        /// </summary>
        [NonSerialized] public int runtimeCounter = 7;
        public Dictionary<string, int> cache = [];
        public int awakeCount;
        public bool childExistedAtAwake;

        /// <summary>
        /// An event can be read only inside its declaring type, so the test needs this property to
        /// see whether a listener came along.
        /// </summary>
        public bool HasHappenedListener => Happened is not null;

        protected override void Awake()
        {
            awakeCount++;
            // Evaluated during Awake, so it is true only if the references and the parent links of
            // the clone were already in place by then.
            childExistedAtAwake = child is not null && child != (object?)null && child.Transform.Parent == Transform;
        }
    }

    [Fact]
    public void Clone_copies_values_and_remaps_references_inside_the_tree()
    {
        var outsider = new GameObject("Outsider");
        var template = GameObject.CreateTemplate("Ball");
        template.Tag = "Player";
        template.Transform.LocalPosition = new Vector3(1, 2, 3);
        var child = new GameObject("Glow", template.Transform);
        child.SetActive(false);
        var holder = template.AddComponent<Holder>();
        var childHolder = child.AddComponent<Holder>();
        holder.number = 42;
        holder.text = "hi";
        holder.offset = new Vector2(0.5f, 1);
        holder.child = child;
        holder.self = holder;
        holder.outside = outsider.Transform;
        // Mixes an object inside the tree with one outside, so the elements of one array must be
        // treated differently: the first is remapped, the second kept.
        holder.children = [child, outsider];
        holder.holders = [holder, childHolder];
        holder.tuning = new Tuning { speed = 3, target = child };
        holder.callback = () => { };
        holder.Happened += () => { };
        holder.runtimeCounter = 99;
        holder.cache["x"] = 1;

        Assert.Equal(0, holder.awakeCount);
        // Passing a component clones its whole GameObject with the children, and the result is the
        // matching component on the copy.
        var clone = EngineObject.Instantiate(holder);

        Assert.NotSame(holder, clone);
        Assert.False(clone.GameObject.IsTemplate);
        Assert.Equal("Ball", clone.GameObject.Name);
        Assert.Equal("Player", clone.GameObject.Tag);
        Assert.Equal(new Vector3(1, 2, 3), clone.Transform.Position);
        var cloneChild = clone.Transform.Find("Glow")!.GameObject;
        Assert.False(cloneChild.ActiveSelf);
        Assert.Equal(42, clone.number);
        Assert.Equal("hi", clone.text);
        Assert.Equal(new Vector2(0.5f, 1), clone.offset);
        Assert.Same(cloneChild, clone.child);
        Assert.Same(clone, clone.self);
        Assert.Same(outsider.Transform, clone.outside);
        Assert.Equal([cloneChild, outsider], clone.children);
        // The array itself must be new; otherwise a write through the clone would change the
        // template.
        Assert.NotSame(holder.children, clone.children);
        Assert.Equal([clone, cloneChild.GetComponent<Holder>()!], clone.holders);
        Assert.NotSame(holder.tuning, clone.tuning);
        Assert.Equal(3, clone.tuning.speed);
        Assert.Same(cloneChild, clone.tuning.target);
        Assert.Same(holder.asset, clone.asset);
        Assert.Null(clone.callback);
        Assert.False(clone.HasHappenedListener);
        Assert.Equal(7, clone.runtimeCounter);
        Assert.Empty(clone.cache);
        // The template's count of 0 was copied and the clone's own Awake raised it to 1.
        Assert.Equal(1, clone.awakeCount);
        Assert.True(clone.childExistedAtAwake);
        Assert.Equal(0, holder.awakeCount);
        // Remapping must write to the clone only, so the source still points at its own child.
        Assert.Same(child, holder.child);
    }

    [Fact]
    public void Clone_under_a_parent_and_of_a_scene_object()
    {
        var parent = new GameObject("Parent");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        var original = new GameObject("Original");
        original.Transform.LocalPosition = new Vector3(1, 1, 0);
        original.AddComponent<Holder>();

        var copy = EngineObject.Instantiate(original, parent.Transform);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        // The local position (1, 1, 0) is kept under the new parent at (10, 0, 0), which gives
        // (11, 1, 0) in world space.
        Assert.Equal(new Vector3(11, 1, 0), copy.Transform.Position);
        // The copy carries the original's count and then wakes once itself.
        Assert.Equal(2, copy.GetComponent<Holder>()!.awakeCount);
        Assert.Equal(1, original.GetComponent<Holder>()!.awakeCount);
    }

    [Fact]
    public void Templates_get_no_callbacks_and_clones_of_inactive_templates_sleep_until_activated()
    {
        var template = GameObject.CreateTemplate("T");
        var h = template.AddComponent<Holder>();
        Frames(2);
        Assert.Equal(0, h.awakeCount);
        Assert.False(template.ActiveInHierarchy);

        // The inactive flag is copied to the clone, so Awake waits for SetActive(true) instead of
        // running inside Instantiate.
        template.SetActive(false);
        var clone = EngineObject.Instantiate(template);
        Assert.Equal(0, clone.GetComponent<Holder>()!.awakeCount);
        clone.SetActive(true);
        Assert.Equal(1, clone.GetComponent<Holder>()!.awakeCount);
    }
}

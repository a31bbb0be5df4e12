/*
 * Checks what World.Clone copies, redirects, shares and resets. MakeTemplate builds a detached
 * two-object tree whose Holder components refer to each other, to an object outside the tree and
 * to several collections; tests clone it and compare the copy with the original. References inside
 * the tree must lead to their counterparts in the copy, while those leading outside stay as they
 * are. Mixed tests the rules by field: private and RuntimeOnly fields start fresh unless an
 * attribute says otherwise.
 */
using System.Numerics;

namespace FruitVolley.Engine.Tests;

public class CloneTests
{
    /// <summary>
    /// Holds one field for each kind of value that a clone treats in its own way: references,
    /// collections, a curve, a plain object, a number and run-time state.
    /// </summary>
    sealed class Holder : Component
    {
        public SceneObject? child;
        public Transform? childTransform;
        public Holder? partner;
        public SceneObject? outside;
        public List<SceneObject> list = new();
        public int[] numbers = Array.Empty<int>();
        public Curve curve = new();
        public Journal? journal;
        public float speed = 1f;
        public HashSet<SceneObject> touching = new();
        public Dictionary<string, SceneObject> byName = new(StringComparer.OrdinalIgnoreCase);
        [RuntimeOnly] public int cache;
    }

    /// <summary>
    /// Builds the tree Crate with its child Lid, both detached, and a live object Outside. The
    /// caller owns the returned world and must dispose it.
    /// </summary>
    static (World World, SceneObject Template, SceneObject Outside) MakeTemplate()
    {
        var world = new World();
        var outside = world.CreateObject("Outside");
        var root = world.CreateDetached("Crate");
        var child = world.CreateDetached("Lid");
        child.Transform.SetParent(root.Transform, false);
        child.Transform.LocalPosition = new Vector3(0, 1, 0);
        child.Tag = "Pickup";
        var rootHolder = root.AddComponent<Holder>();
        var childHolder = child.AddComponent<Holder>();
        rootHolder.child = child;
        rootHolder.childTransform = child.Transform;
        rootHolder.partner = childHolder;
        rootHolder.outside = outside;
        // One entry of each kind: a child inside the tree, an object outside it and the root
        // itself.
        rootHolder.list = new List<SceneObject> { child, outside, root };
        rootHolder.numbers = new[] { 1, 2, 3 };
        rootHolder.curve = Curve.Linear(0, 0, 2, 10);
        rootHolder.journal = new Journal();
        rootHolder.speed = 7.5f;
        // Any value but 0 will do, so that a clone which wrongly copied the field would show it.
        rootHolder.cache = 99;
        rootHolder.touching.Add(child);
        rootHolder.touching.Add(outside);
        rootHolder.byName["lid"] = child;
        // The two holders now point at each other, so cloning has to cope with a cycle.
        childHolder.partner = rootHolder;
        world.Templates.Add("Crate", root);
        return (world, root, outside);
    }

    [Fact]
    public void Cloning_remaps_references_inside_the_tree_and_shares_the_rest()
    {
        var (world, template, outside) = MakeTemplate();
        using var _ = world;
        var original = template.GetComponent<Holder>()!;
        var copy = world.Clone(template);
        var h = copy.GetComponent<Holder>()!;
        var lid = copy.Transform.Find("Lid")!.Object;

        Assert.NotSame(original, h);
        Assert.Same(lid, h.child);
        Assert.Same(lid.Transform, h.childTransform);
        Assert.Same(lid.GetComponent<Holder>(), h.partner);
        Assert.Same(h, h.partner!.partner);
        Assert.Same(outside, h.outside);
        Assert.Equal(new[] { lid, outside, copy }, h.list);
        Assert.NotSame(original.list, h.list);
        Assert.Equal(new[] { 1, 2, 3 }, h.numbers);
        Assert.NotSame(original.numbers, h.numbers);
        Assert.NotSame(original.curve, h.curve);
        // The line from (0, 0) to (2, 10) passes through 5 at time 1, so the keys were copied with
        // the curve.
        Assert.Equal(5f, h.curve.Evaluate(1f), 4);
        Assert.Same(original.journal, h.journal); // plain objects are shared
        Assert.Equal(7.5f, h.speed);
        Assert.Equal(0, h.cache);                 // run-time state starts fresh
        Assert.NotSame(original.touching, h.touching);
        Assert.True(h.touching.SetEquals(new[] { lid, outside }));
        Assert.NotSame(original.byName, h.byName);
        Assert.Same(lid, h.byName["LID"]);         // with the original's comparer
        Assert.Equal("Pickup", lid.Tag);
        Near.Equal(new Vector3(0, 1, 0), lid.Transform.LocalPosition);

        // The copy is its own: changing it leaves the template alone.
        h.curve.AddKey(4, 0);
        h.list.Clear();
        // The original still has its two keys and three list entries, though the copy gained a key
        // and lost its list.
        Assert.Equal(2, original.curve.Count);
        Assert.Equal(3, original.list.Count);
    }

    [Fact]
    public void A_clone_at_a_pose_under_a_parent_lands_where_asked()
    {
        var (world, template, _) = MakeTemplate();
        using var w = world;
        var parent = world.CreateObject("Shelf");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        var rotation = Euler.ToQuaternion(0, 0, 45);
        // The pose is in world space: under a parent moved by 10 and turned by 90 degrees, a pose
        // taken as local would end up elsewhere.
        var copy = world.Clone(template, new Vector3(1, 2, 3), rotation, parent.Transform);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        Near.Equal(new Vector3(1, 2, 3), copy.Transform.Position);
        Near.SameRotation(rotation, copy.Transform.Rotation);
        Assert.True(copy.GetComponent<Holder>().IsAlive());
        Assert.Null(template.Transform.Parent);
    }

    [Fact]
    public void A_hidden_template_makes_hidden_clones_whose_components_wait_to_be_created()
    {
        var (world, template, _) = MakeTemplate();
        using var w = world;
        template.SetActive(false);
        var copy = world.Clone(template);
        Assert.False(copy.ActiveSelf);
        var h = copy.GetComponent<Holder>()!;
        // Components of a clone that starts hidden are attached but not yet created; activating
        // the object does that.
        Assert.False(h._created);
        copy.SetActive(true);
        Assert.True(h._created);
    }

    /// <summary>
    /// One field for each combination of visibility and attribute that decides whether a clone
    /// takes the value over.
    /// </summary>
    sealed class Mixed : Component
    {
        public int given = 1;
        [RuntimeOnly] public int counted;
        int _seen;
        [Authored] int _tuned = 1;
        [KeptByClone] int _placed;
        /// <summary>
        /// Gives all five fields the same value, so differences after cloning can come only from
        /// the rule for each field.
        /// </summary>
        public void Set(int v) { given = counted = _seen = _tuned = _placed = v; }
        public (int, int, int, int, int) All => (given, counted, _seen, _tuned, _placed);
    }

    [Fact]
    public void A_clone_copies_public_and_authored_fields_and_starts_private_state_fresh()
    {
        using var world = new World();
        var original = world.CreateObject("Live").AddComponent<Mixed>();
        // 5 differs from the initial values 1 and 0, so a copied field can be told from one left
        // at its start.
        original.Set(5);
        world.Frame(1f / 60f);

        // The source is a live object that has already run a frame, not a detached template.
        var copy = world.Clone(original.Object).GetComponent<Mixed>()!;

        // given, [RuntimeOnly] public, private, [Authored] private, [KeptByClone] private
        Assert.Equal((5, 0, 0, 5, 5), copy.All);
    }
}

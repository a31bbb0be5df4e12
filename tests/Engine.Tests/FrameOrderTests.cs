/*
 * Checks when the engine calls a component's handlers, mostly by comparing a Journal with an exact
 * list of lines. One test follows two components and a clone from creation to destruction, one
 * asks what references and lookups answer before and after a destruction takes effect, and one
 * lets two touching fruits merge. Life writes the lines of the first test; ContactStep reports the
 * contacts of the last, so nothing has to collide. In all three, Destroy is a request that is
 * carried out at the end of the frame.
 */
namespace FruitVolley.Engine.Tests;

public class FrameOrderTests
{
    sealed class Life : Component
    {
        /// <summary>
        /// The order test gives one journal to all its components so that their lines interleave;
        /// the default serves a Life added without one.
        /// </summary>
        public Journal journal = new();
        public string label = "";
        /// <summary>Cloned once, from inside the first frame update.</summary>
        public SceneObject? spawn;

        void Note(string what) => journal.Add(label + ":" + what);
        protected internal override void OnCreated() => Note("created");
        protected internal override void OnEnabled() => Note("enabled");
        protected internal override void OnStarted() => Note("started");
        protected internal override void OnStep() => Note("step");
        protected internal override void OnFrame()
        {
            Note("frame");
            if (spawn == null) return;
            var template = spawn;
            // Cleared before the call, so later frames make no further clone.
            spawn = null;
            // The copy is created and enabled before this returns, which puts "c:created" and
            // "c:enabled" ahead of "a:cloned". Its start waits for the next frame.
            Clone(template);
            Note("cloned");
        }
        protected internal override void OnLateFrame() => Note("late");
        protected internal override void OnDisabled() => Note("disabled");
        protected internal override void OnDestroyed() => Note("destroyed");
    }

    [Fact]
    public void Two_components_and_a_clone_made_during_a_frame_follow_the_life_order()
    {
        var j = new Journal();
        using var world = new World();
        var template = world.CreateDetached("Template");
        // A detached object gets no life calls, so label "c" appears only once the template is
        // cloned. The clone keeps the label and writes to the same journal.
        template.AddComponent(new Life { journal = j, label = "c" });
        world.Templates.Add("Template", template);

        var obj = world.CreateDetached("A");
        obj.AddComponent(new Life { journal = j, label = "a", spawn = template });
        obj.AddComponent(new Life { journal = j, label = "b" });
        // Creation and enabling happen inside this call, one component after the other; starting
        // waits for the next frame.
        world.Bring(obj);
        Assert.Equal(new[] { "a:created", "a:enabled", "b:created", "b:enabled" }, j.Lines);

        // One 0.02 s frame holds exactly one physics step.
        j.Clear();
        world.Frame(0.02f);
        Assert.Equal(new[]
        {
            "a:started", "b:started", "a:step", "b:step",
            "a:frame", "c:created", "c:enabled", "a:cloned", "b:frame",
            "a:late", "b:late", // the clone has not started, so it does no late work yet
        }, j.Lines);

        j.Clear();
        // The clone starts before this frame's steps, so it takes part in all its phases, after
        // the older components.
        world.Frame(0.02f);
        Assert.Equal(new[]
        {
            "c:started", "a:step", "b:step", "c:step",
            "a:frame", "b:frame", "c:frame", "a:late", "b:late", "c:late",
        }, j.Lines);

        // Hiding disables; showing enables again without a second start.
        j.Clear();
        obj.SetActive(false);
        obj.SetActive(true);
        // A frame of zero length runs the frame and late updates but no step, so no "step" lines
        // appear.
        world.Frame(0f);
        Assert.Equal(new[] { "a:disabled", "b:disabled", "a:enabled", "b:enabled", "a:frame", "b:frame", "c:frame", "a:late", "b:late", "c:late" }, j.Lines);

        // Destruction waits for the end of the frame; the object still runs its updates until then.
        j.Clear();
        obj.Destroy();
        Assert.True(obj.IsAlive());
        world.Frame(0f);
        // Component by component, disabling is followed at once by destruction: "a" is finished
        // before "b" is disabled. The clone is a separate object and lives on.
        Assert.Equal(new[] { "a:frame", "b:frame", "c:frame", "a:late", "b:late", "c:late", "a:disabled", "a:destroyed", "b:disabled", "b:destroyed" }, j.Lines);
        Assert.False(obj.IsAlive());
        Assert.False(obj.GetComponent<Life>().IsAlive());
    }

    /// <summary>
    /// Keeps a reference to a component and one to its object, since both must stop counting as
    /// alive together.
    /// </summary>
    sealed class Holder : Component
    {
        public Life? target;
        public SceneObject? targetObject;
    }

    [Fact]
    public void A_reference_to_a_destroyed_object_counts_as_not_set_from_the_end_of_the_frame()
    {
        using var world = new World();
        var life = world.CreateObject("Victim").AddComponent<Life>();
        var holder = world.CreateObject("Holder").AddComponent<Holder>();
        holder.target = life;
        holder.targetObject = life.Object;

        life.Object.Destroy();
        Assert.True(holder.target.IsAlive());
        Assert.True(holder.targetObject.IsAlive());
        Assert.Same(life.Object, world.Find("Victim")); // it still answers queries this frame
        world.Frame(1 / 60f);
        Assert.False(holder.target.IsAlive());
        Assert.False(holder.targetObject.IsAlive());
        Assert.Null(world.Find("Victim"));
        // IsAlive accepts null and answers false, so a caller needs no null check of its own.
        Assert.False(((Life?)null).IsAlive());
    }

    /// <summary>Stands in for physics: each step it reports every queued pair to both sides, the first object first.</summary>
    sealed class ContactStep : WorldModule
    {
        /// <summary>
        /// Pairs stay here until removed, so a pair is reported again in a later step.
        /// </summary>
        public readonly List<(SceneObject A, SceneObject B)> Touching = new();

        protected internal override void Step(float dt)
        {
            foreach (var (a, b) in Touching)
            {
                Report(a, b);
                // Reported even if the first handler has just asked for both objects to be
                // destroyed, which is the case the fruit test depends on.
                Report(b, a);
            }
        }

        static void Report(SceneObject self, SceneObject other)
        {
            // Both objects need a SphereCollider, because the contact carries the collider of
            // either side.
            var contact = new Contact { Other = other, Collider = self.GetComponent<SphereCollider>()!, OtherCollider = other.GetComponent<SphereCollider>()! };
            // Loops over a copy, so a handler may change the object's components meanwhile.
            foreach (var c in self.Components.ToArray()) c.OnContactEnter(contact);
        }
    }

    sealed class Fruit : Component
    {
        public Journal? journal;
        public int kind;
        protected internal override void OnContactEnter(Contact contact)
        {
            var other = contact.Other.GetComponent<Fruit>();
            // Written before the guard, so the side that does nothing is recorded too.
            journal!.Add($"{Name} touches {contact.Other.Name}: other alive {other.IsAlive()}, other leaving {contact.Other.IsDestroyRequested}");
            // Keeps a pair from merging twice. After A's handler both fruits are still alive and
            // of the same kind, so only the destroy requests tell B's handler that the merge is
            // done. The null case is a partner without a Fruit.
            if (other == null || other.kind != kind || IsDestroyRequested || other.IsDestroyRequested) return;
            // The merge: both go, one of the next kind appears.
            Object.Destroy();
            contact.Other.Destroy();
            var merged = World.CreateObject("merged");
            merged.AddComponent(new Fruit { journal = journal, kind = kind + 1 });
        }
        protected internal override void OnDestroyed() => journal!.Add($"{Name} destroyed");
    }

    [Fact]
    public void A_fruit_destroyed_in_a_contact_handler_still_gets_its_own_handler_of_that_step()
    {
        var j = new Journal();
        using var world = new World();
        SceneObject MakeFruit(string name)
        {
            var o = world.CreateObject(name);
            o.AddComponent<SphereCollider>();
            o.AddComponent(new Fruit { journal = j, kind = 3 });
            return o;
        }
        var a = MakeFruit("A");
        var b = MakeFruit("B");
        // Asking for the module also makes it. The order within the pair decides whose handler
        // runs first.
        world.Module<ContactStep>().Touching.Add((a, b));

        world.Frame(0.02f);

        Assert.Equal(new[]
        {
            "A touches B: other alive True, other leaving False",
            "B touches A: other alive True, other leaving True", // B was destroyed by A's handler and still runs its own
            "A destroyed", "B destroyed",
        }, j.Lines);
        Assert.False(a.IsAlive());
        Assert.False(b.IsAlive());
        // One merge leaves a single fruit of kind 3 + 1 = 4; a second merge would have left two.
        Assert.Equal(4, world.FindFirst<Fruit>()!.kind);
        Assert.Single(world.FindAll<Fruit>()); // exactly one merge
    }
}

/*
 * Checks that a scene keeps a destroyed instance of a reusable template and hands the same tree
 * out at the next Instantiate, looking and behaving like a new one. Shell builds the tree, and its
 * Ticker logs lifecycle hooks into a list the test owns. The usual path is Instantiate, Destroy,
 * then a host step, after which KeptCount tells whether the tree was kept. Other tests cover
 * leftovers of an earlier life, trees whose shape changed and templates that are not reusable.
 */
using System.Numerics;
using Treadfire.Engine.Core;
using Treadfire.Engine.Hosting;
using Treadfire.Engine.Physics;
using Treadfire.Engine.Rendering;

namespace Treadfire.Engine.Tests.Core;

public sealed class ReusableTemplateTests
{
    /// Writes its hooks into a shared journal, counts its frames and can be told to call back later.
    private sealed class Ticker : Behaviour
    {
        /// <summary>
        /// Shared by reference between tickers, so one list shows the order of hooks across
        /// different entities.
        /// </summary>
        public List<string> journal = new();
        public string id = "";
        public int frames;

        protected override void Awake() => journal.Add(id + ".Awake");
        protected override void OnEnable() => journal.Add(id + ".OnEnable");
        protected override void Start() => journal.Add(id + ".Start");
        protected internal override void Update()
        {
            frames++;
            journal.Add(id + ".Update");
        }
        protected override void OnDisable() => journal.Add(id + ".OnDisable");
        protected override void OnDestroy() => journal.Add(id + ".OnDestroy");

        /// <summary>
        /// Takes the template's values from the prototype and resets the count, which would
        /// otherwise go on from the earlier life. The list is shared, not copied, so the test still
        /// sees what a revived ticker writes.
        /// </summary>
        protected override void OnRevive(Component prototype)
        {
            var p = (Ticker)prototype;
            journal = p.journal;
            id = p.id;
            frames = 0;
        }

        private void Ring() => journal.Add(id + ".Ring");

        /// <summary>
        /// The call is made by method name, and nameof keeps that name right if Ring is renamed.
        /// </summary>
        public void RingLater(float delay) => Invoke(nameof(Ring), delay);
    }

    private static (HeadlessHost host, Scene scene) NewHost()
    {
        var host = new HeadlessHost(new RuntimeOptions { Log = Log.Silent, Seed = 1 });
        host.Runtime.Scenes.AddToBuild("empty", _ => { });
        host.Runtime.Scenes.LoadImmediately(0);
        return (host, host.Runtime.ActiveScene);
    }

    /// A shell-like tree: a body with a sphere, a glowing child with a trail, and a ticker.
    private static Template Shell(List<string> journal, bool reusable = true, Action<Entity>? extra = null) => new("Shell", s =>
    {
        var root = s.CreateEntity("Shell");
        // Without gravity a shell at rest stays exactly where it was placed, so its position can
        // be compared after a step.
        root.AddComponent<Rigidbody>().UseGravity = false;
        root.AddComponent<SphereCollider>().Radius = 0.2f;
        var glow = s.CreateEntity("Glow", root.Transform);
        glow.Transform.LocalPosition = new Vector3(0f, 0.1f, 0f);
        glow.AddComponent<MeshRenderer>().Material = new Material(Color.White) { Emission = Color.White };
        glow.AddComponent<TrailRenderer>();
        // The fields are set before the component is added, so the hooks that adding it sets off
        // already write to the test's list.
        root.AddComponent(new Ticker { journal = journal, id = "shell" });
        // Runs inside the build function, so the extra part belongs to the template's own shape
        // and is not a later change to an instance.
        extra?.Invoke(root);
        return root;
    }) { Reusable = reusable };

    [Fact]
    public void A_destroyed_instance_lives_again_with_the_whole_lifecycle_and_updates_where_a_new_one_would()
    {
        var (host, scene) = NewHost();
        var journal = new List<string>();
        var template = Shell(journal);
        var first = scene.Instantiate(template, new Vector3(1f, 0f, 0f), Quaternion.Identity);
        host.Step(3);
        // Velocity and colour are changed here so that the second life has something to undo: both
        // must be back at the template's values below.
        first.GetComponent<Rigidbody>()!.Velocity = new Vector3(5f, 0f, 0f);
        first.Transform.Find("Glow")!.Entity.GetComponent<MeshRenderer>()!.Material.Color = Color.Black;
        host.Step(3);
        scene.Destroy(first);
        // Something made after the shell's first life updates before its second one, as it would
        // before a shell made later.
        var other = scene.CreateEntity("Later").AddComponent(new Ticker { journal = journal, id = "later" });
        host.Step();
        // Destroy only marks the tree; it is counted as kept once the step has carried the
        // destruction out.
        Assert.Equal(1, scene.KeptCount(template));
        journal.Clear();

        var again = scene.Instantiate(template, new Vector3(-2f, 0f, 3f), Quaternion.Identity);
        Assert.Same(first, again);
        Assert.Equal(0, scene.KeptCount(template));
        Assert.True(again.IsAlive);
        // Awake and OnEnable run inside Instantiate, while Start waits for the next frame.
        Assert.Equal(new[] { "shell.Awake", "shell.OnEnable" }, journal);
        host.Step();
        Assert.Equal(new[] { "shell.Awake", "shell.OnEnable", "shell.Start", "later.Update", "shell.Update" }, journal);

        // This is after one step of the new life, so a velocity left over from the first would
        // also have moved the body off its spawn point.
        var body = again.GetComponent<Rigidbody>()!;
        Assert.Equal(Vector3.Zero, body.Velocity);
        Assert.Equal(new Vector3(-2f, 0f, 3f), body.Position);
        Assert.Equal(Color.White, again.Transform.Find("Glow")!.Entity.GetComponent<MeshRenderer>()!.Material.Color);
        // One frame since revival, although the same object had already counted six in its first
        // life.
        Assert.Equal(1, again.GetComponent<Ticker>()!.frames);
        Assert.Contains(again.Transform.Find("Glow")!.Entity.GetComponent<TrailRenderer>()!, host.Runtime.Rendering.TrailRenderers);
        // It is in the physics world again: a ray finds it where it now is.
        Assert.True(host.Runtime.Physics.Raycast(new Vector3(-2f, 0f, 0f), Vector3.UnitZ, out var hit, 10f));
        Assert.Same(again, hit.Entity);
        // The shell, its Glow child and the Later entity.
        Assert.Equal(3, scene.Entities.Count(e => e.IsAlive));
        // Later was updated in the step that put the shell away and in the one after its return.
        Assert.Equal(2, other.frames);
    }

    [Fact]
    public void Nothing_asked_for_in_an_earlier_life_reaches_the_next_one()
    {
        var (host, scene) = NewHost();
        var journal = new List<string>();
        var template = Shell(journal);
        var first = scene.Instantiate(template);
        host.Step();
        // Asked to go in half a second and to ring in 0.8 s, then destroyed at once.
        scene.Destroy(first, 0.5f);
        first.GetComponent<Ticker>()!.RingLater(0.8f);
        scene.Destroy(first);
        host.Step();
        Assert.Equal(1, scene.KeptCount(template));

        // Handed out again straight away: it never rings, and the delayed destruction does not end it.
        journal.Clear();
        var again = scene.Instantiate(template);
        Assert.Same(first, again);
        // One second passes both the 0.5 s destruction and the 0.8 s ring of the first life.
        host.StepSeconds(1f);
        Assert.True(again.IsAlive);
        Assert.DoesNotContain("shell.Ring", journal);
        // The tree can still be put away a second time, so dropping the old requests did not spoil
        // it for reuse.
        scene.Destroy(again);
        host.Step();
        Assert.Equal(1, scene.KeptCount(template));
    }

    /// <summary>
    /// Each name picks a case in the test below. "line renderer" has none in the switch, because
    /// that part is built into the template through the extra callback.
    /// </summary>
    public static TheoryData<string> Reshapings() => new() { "component added", "component destroyed", "child destroyed", "child moved out", "line renderer" };

    /// A tree that no longer has the template's shape, or holds a part that cannot be revived, is
    /// destroyed for good and the next instance is built afresh.
    [Theory]
    [MemberData(nameof(Reshapings))]
    public void A_tree_that_changed_shape_is_not_kept(string change)
    {
        var (host, scene) = NewHost();
        var journal = new List<string>();
        // Here the instance matches its template exactly, so it is the LineRenderer itself that
        // keeps the tree from being reused.
        var template = Shell(journal, extra: change == "line renderer" ? e => e.AddComponent<LineRenderer>() : null);
        var first = scene.Instantiate(template);
        host.Step();
        var glow = first.Transform.Find("Glow")!.Entity;
        switch (change)
        {
            case "component added": first.AddComponent<BoxCollider>(); break;
            case "component destroyed": scene.Destroy(glow.GetComponent<TrailRenderer>()); break;
            case "child destroyed": scene.Destroy(glow); break;
            case "child moved out": glow.Transform.SetParent(null); break;
        }
        // Lets the change take effect first, so that the root is destroyed as a tree already out
        // of shape.
        host.Step();
        scene.Destroy(first);
        host.Step();

        Assert.Equal(0, scene.KeptCount(template));
        var next = scene.Instantiate(template);
        Assert.NotSame(first, next);
        // The new tree is complete even where the first one lost its Glow.
        Assert.NotNull(next.Transform.Find("Glow"));
    }

    /// <summary>
    /// Same tree and same steps as the reusable case, so the Reusable flag alone decides that
    /// nothing is kept.
    /// </summary>
    [Fact]
    public void A_template_that_is_not_reusable_always_builds_afresh()
    {
        var (host, scene) = NewHost();
        var template = Shell(new List<string>(), reusable: false);
        var first = scene.Instantiate(template);
        scene.Destroy(first);
        host.Step();
        Assert.Equal(0, scene.KeptCount(template));
        Assert.NotSame(first, scene.Instantiate(template));
    }
}

/*
 * Pins down the order in which the engine calls a Behaviour's hooks and the moment at which scene
 * changes take effect. Probe components write each hook as "id.Hook" into one list per test, which
 * a test clears to look at a single stretch of frames. On an active entity AddComponent runs Awake
 * and OnEnable at once, Start waits for a frame, and Destroy and LoadScene wait for a frame's end.
 * Later tests cover searches and loading in the background.
 */
using System.Collections;
using Treadfire.Engine.Core;
using Treadfire.Engine.Hosting;
using Treadfire.Engine.Sequences;

namespace Treadfire.Engine.Tests.Core;

public sealed class LifecycleTests
{
    /// Records its hooks into a shared journal.
    private sealed class Probe : Behaviour
    {
        public List<string> Journal = null!;
        public string Id = "";
        /// <summary>
        /// Runs after the Update entry is written, so a test can create or destroy things in the
        /// middle of a frame and the journal keeps the true order.
        /// </summary>
        public Action<Probe>? OnUpdate;

        protected override void Awake() => Journal.Add(Id + ".Awake");
        protected override void OnEnable() => Journal.Add(Id + ".OnEnable");
        protected override void Start() => Journal.Add(Id + ".Start");
        protected internal override void Update()
        {
            Journal.Add(Id + ".Update");
            OnUpdate?.Invoke(this);
        }
        protected internal override void LateUpdate() => Journal.Add(Id + ".LateUpdate");
        protected override void OnDisable() => Journal.Add(Id + ".OnDisable");
        protected override void OnDestroy() => Journal.Add(Id + ".OnDestroy");
    }

    /// <summary>
    /// Loads an empty scene as build index 0 without waiting for a frame, so tests begin with no
    /// entities of their own. The returned scene is the active one only until another is loaded.
    /// </summary>
    private static (HeadlessHost host, Scene scene) NewHost()
    {
        var host = new HeadlessHost(new RuntimeOptions { Log = Log.Silent, Seed = 1 });
        host.Runtime.Scenes.AddToBuild("empty", _ => { });
        host.Runtime.Scenes.LoadImmediately(0);
        return (host, host.Runtime.ActiveScene);
    }

    private static Probe AddProbe(Scene scene, List<string> journal, string id)
    {
        var e = scene.CreateEntity(id);
        // Journal and Id must be set before AddComponent, which calls Awake and OnEnable before it
        // returns; with Journal still null the first hook would throw.
        var p = new Probe { Journal = journal, Id = id };
        e.AddComponent(p);
        return p;
    }

    [Fact]
    public void Creation_enable_start_then_frames_in_order()
    {
        var (host, scene) = NewHost();
        var journal = new List<string>();
        AddProbe(scene, journal, "a");
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, journal);
        host.Step();
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.LateUpdate" }, journal);
    }

    [Fact]
    public void Entity_created_during_a_frame_starts_on_the_next_frame()
    {
        var (host, scene) = NewHost();
        var journal = new List<string>();
        // Update runs every frame, so without this flag the second step would create another b.
        var spawned = false;
        var a = AddProbe(scene, journal, "a");
        a.OnUpdate = p =>
        {
            if (spawned) return;
            spawned = true;
            AddProbe(p.Scene, journal, "b");
        };
        host.Step();
        Assert.DoesNotContain("b.Start", journal);
        Assert.DoesNotContain("b.Update", journal);
        Assert.Contains("b.Awake", journal);
        journal.Clear();
        host.Step();
        // Starts come before all updates of the frame, so b.Start precedes a.Update although a is
        // older. Update then runs for every probe before the first LateUpdate, in creation order
        // both times.
        Assert.Equal(new[] { "b.Start", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate" }, journal);
    }

    [Fact]
    public void Template_tree_is_awakened_only_once_it_is_complete()
    {
        var (_, scene) = NewHost();
        var journal = new List<string>();
        var sawChildOnAwake = false;
        var template = new Template("pair", s =>
        {
            var root = s.CreateEntity("root");
            root.AddComponent(new Probe { Journal = journal, Id = "root" });
            var child = s.CreateEntity("child", root.Transform);
            child.AddComponent(new Probe { Journal = journal, Id = "child" });
            // Written as the builder's last act, so its place at the head of the journal shows
            // that no hook ran while the tree was being built.
            journal.Add("built");
            return root;
        });
        var e = scene.Instantiate(template, new System.Numerics.Vector3(3, 0, 0), System.Numerics.Quaternion.Identity);
        sawChildOnAwake = e.Transform.Find("child") is not null;
        Assert.True(sawChildOnAwake);
        // Waking goes from parent to child, and each entity gets both Awake and OnEnable before
        // the next one is touched.
        Assert.Equal(new[] { "built", "root.Awake", "root.OnEnable", "child.Awake", "child.OnEnable" }, journal);
        // The child has no offset of its own, so the X of 3 shows that the instantiation position
        // moved the whole tree.
        Assert.Equal(3f, e.Transform.Find("child")!.Position.X, 4);
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_reactivating_enables_them()
    {
        var (host, scene) = NewHost();
        var journal = new List<string>();
        var parent = AddProbe(scene, journal, "p");
        var child = AddProbe(scene, journal, "c");
        // The child was created as a separate entity and has already woken; from here on its
        // active state also depends on the parent.
        child.Transform.SetParent(parent.Transform);
        host.Step();
        journal.Clear();
        // The hooks run inside SetActive, parent first, which is why the journal can be checked
        // before the next step.
        parent.Entity.SetActive(false);
        Assert.Equal(new[] { "p.OnDisable", "c.OnDisable" }, journal);
        host.Step();
        Assert.DoesNotContain("c.Update", journal);
        journal.Clear();
        // Coming back brings OnEnable only, as Awake is not repeated for a component that has
        // already woken.
        parent.Entity.SetActive(true);
        Assert.Equal(new[] { "p.OnEnable", "c.OnEnable" }, journal);
    }

    [Fact]
    public void Awake_waits_until_an_inactive_entity_is_first_activated()
    {
        var (_, scene) = NewHost();
        var journal = new List<string>();
        var e = scene.CreateEntity("sleeper");
        e.SetActive(false);
        // On an inactive entity AddComponent holds back both hooks, and the first activation then
        // runs them in the usual order.
        e.AddComponent(new Probe { Journal = journal, Id = "s" });
        Assert.Empty(journal);
        e.SetActive(true);
        Assert.Equal(new[] { "s.Awake", "s.OnEnable" }, journal);
    }

    [Fact]
    public void Destroy_happens_at_the_end_of_the_frame_and_calls_disable_then_destroy()
    {
        var (host, scene) = NewHost();
        var journal = new List<string>();
        var a = AddProbe(scene, journal, "a");
        var b = AddProbe(scene, journal, "b");
        host.Step();
        journal.Clear();
        // Destroy is called from inside a's own Update and only schedules the removal, so a still
        // gets its LateUpdate in this frame.
        a.OnUpdate = p => p.Scene.Destroy(p.Entity);
        host.Step();
        // b still updates in the frame a asked to be destroyed; the hooks run at its end.
        Assert.Equal(new[] { "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate", "a.OnDisable", "a.OnDestroy" }, journal);
        Assert.True(a.Entity.IsDestroyed);
        Assert.Null(scene.FindByName("a"));
        Assert.NotNull(scene.FindByName("b"));
    }

    [Fact]
    public void Destroy_after_delay_runs_on_game_time()
    {
        var (host, scene) = NewHost();
        var e = scene.CreateEntity("effect");
        // The delay counts scaled time, so the frozen frames below use up none of it.
        scene.Destroy(e, 2f);
        host.Runtime.Time.TimeScale = 0f;
        host.Step(600); // ten real seconds, frozen game
        Assert.False(e.IsDestroyed);
        host.Runtime.Time.TimeScale = 1f;
        // 1.9 s falls short of the 2 s delay and the next 0.2 s passes it. The margin of 0.1 s, or
        // six frames, keeps rounding in the summed frame times from deciding the result.
        host.StepSeconds(1.9f);
        Assert.False(e.IsDestroyed);
        host.StepSeconds(0.2f);
        Assert.True(e.IsDestroyed);
    }

    [Fact]
    public void Find_by_name_tag_and_type_in_creation_order_skipping_inactive()
    {
        var (_, scene) = NewHost();
        var journal = new List<string>();
        var first = AddProbe(scene, journal, "one");
        var second = AddProbe(scene, journal, "two");
        var hidden = AddProbe(scene, journal, "three");
        first.Entity.Tag = "Enemy";
        second.Entity.Tag = "Enemy";
        hidden.Entity.Tag = "Enemy";
        // The hidden entity keeps its name, tag and component, so each search below would find it
        // if inactive entities were not skipped.
        hidden.Entity.SetActive(false);

        var found = new List<Probe>();
        scene.FindObjectsOfType(found);
        Assert.Equal(new[] { first, second }, found);
        Assert.Same(first, scene.FindObjectOfType<Probe>());
        Assert.Same(second.Entity, scene.FindByName("two"));
        Assert.Null(scene.FindByName("three"));
        var tagged = new List<Entity>();
        scene.FindAllWithTag("Enemy", tagged);
        Assert.Equal(2, tagged.Count);
        Assert.Equal(2, scene.CountObjectsOfType<Probe>());
    }

    [Fact]
    public void Loading_a_scene_destroys_the_old_entities_and_calls_their_destroy_hooks()
    {
        var host = new HeadlessHost(new RuntimeOptions { Log = Log.Silent });
        var journal = new List<string>();
        // Build indexes follow the order of registration: "first" is 0 and "second" is 1.
        host.Runtime.Scenes.AddToBuild("first", s => AddProbe(s, journal, "old"));
        host.Runtime.Scenes.AddToBuild("second", s => AddProbe(s, journal, "new"));
        host.Runtime.Scenes.LoadImmediately(0);
        var oldScene = host.Runtime.ActiveScene;
        // Fetched before the load, since the destroyed entity is needed for the check at the end.
        var old = oldScene.FindByName("old")!;
        host.Step();
        journal.Clear();

        host.Runtime.Scenes.LoadScene(1);
        Assert.Same(oldScene, host.Runtime.ActiveScene); // replaced only at the end of the frame
        host.Step();
        // The old scene finishes its whole frame and is torn down before the new one wakes. The
        // new probe has no Start yet, because that belongs to the next frame.
        Assert.Equal(new[] { "old.Update", "old.LateUpdate", "old.OnDisable", "old.OnDestroy", "new.Awake", "new.OnEnable" }, journal);
        Assert.True(old.IsDestroyed);
        Assert.Equal(1, host.Runtime.ActiveScene.BuildIndex);
        Assert.Equal(2, host.Runtime.Scenes.SceneCountInBuildSettings);
    }

    [Fact]
    public void Background_load_reports_rising_progress_then_activates()
    {
        var host = new HeadlessHost(new RuntimeOptions { Log = Log.Silent });
        host.Runtime.Scenes.AddToBuild("menu", _ => { });
        host.Runtime.Scenes.AddToBuild("battle", BuildInSteps);
        host.Runtime.Scenes.LoadImmediately(0);
        var op = host.Runtime.Scenes.LoadSceneAsync(1);
        // Holds the finished scene back, so the old one stays active until the flag is set again.
        op.AllowSceneActivation = false;
        var seen = new List<float> { op.Progress };
        for (int i = 0; i < 8; i++)
        {
            host.Step();
            seen.Add(op.Progress);
        }
        Assert.Equal(0, host.Runtime.ActiveScene.BuildIndex);
        // The builder has yielded 1 by now, yet progress stops at 0.9 while activation is held; it
        // reaches 1 only once the scene is active.
        Assert.Equal(0.9f, op.Progress, 4);
        for (int i = 1; i < seen.Count; i++) Assert.True(seen[i] >= seen[i - 1]);
        // A value in between shows that the build was spread over frames and not done in one go.
        Assert.Contains(seen, p => p > 0f && p < 0.9f);
        op.AllowSceneActivation = true;
        host.Step();
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal(1, host.Runtime.ActiveScene.BuildIndex);
        Assert.Equal(4, host.Runtime.ActiveScene.Entities.Count);

        // Each yield reports the share done (0.25, 0.5, 0.75, 1) and lets the loader go on in a
        // later frame. The four entities made here are the ones counted after activation.
        static IEnumerable<float> BuildInSteps(Scene s)
        {
            for (int i = 0; i < 4; i++)
            {
                s.CreateEntity("part" + i);
                yield return (i + 1) / 4f;
            }
        }
    }
}

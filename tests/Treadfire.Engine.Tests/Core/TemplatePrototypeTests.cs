using System.Numerics;
using Treadfire.Engine.Core;
using Treadfire.Engine.Hosting;
using Treadfire.Engine.Physics;
using Treadfire.Engine.Rendering;

namespace Treadfire.Engine.Tests.Core;

/// Templates are shared by every runtime of the process (tests run many side by side), so the first
/// use of a template may come from several threads at once: its prototype is still built once, and
/// every thread sees that one prototype whole.
public sealed class TemplatePrototypeTests
{
    private sealed class Part : Behaviour
    {
        public float power;

        protected override void OnRevive(Component prototype) => power = ((Part)prototype).power;
    }

    [Fact]
    public void A_template_first_used_by_many_threads_at_once_builds_one_whole_prototype()
    {
        const int Threads = 8;
        for (int round = 0; round < 20; round++)
        {
            var prototypeBuilds = 0;
            var template = new Template("Crowd", s =>
            {
                if (s.IsPrototype) Interlocked.Increment(ref prototypeBuilds);
                var root = s.CreateEntity("Root");
                root.AddComponent<Rigidbody>().UseGravity = false;
                root.AddComponent<SphereCollider>().Radius = 0.2f;
                for (int i = 0; i < 40; i++)
                {
                    var child = s.CreateEntity("Part" + i, root.Transform);
                    child.Transform.LocalPosition = new Vector3(i, 0f, 0f);
                    child.AddComponent(new Part { power = i });
                    child.AddComponent<MeshRenderer>();
                }
                return root;
            }) { Reusable = true };

            var seen = new (Entity prototype, Entity[] entities, Component[] components, int kept)[Threads];
            var failures = new Exception?[Threads];
            using var start = new Barrier(Threads);
            var threads = Enumerable.Range(0, Threads).Select(t => new Thread(() =>
            {
                try
                {
                    var host = new HeadlessHost(new RuntimeOptions { Log = Log.Silent, Seed = 1 });
                    host.Runtime.Scenes.AddToBuild("empty", _ => { });
                    host.Runtime.Scenes.LoadImmediately(0);
                    var scene = host.Runtime.ActiveScene;
                    start.SignalAndWait();
                    // Alternate the ways in: a fresh instance first, or a look at the prototype first.
                    if (t % 2 == 0) scene.Destroy(scene.Instantiate(template));
                    else _ = template.PrototypeComponent<Part>();
                    if (t % 2 == 1) scene.Destroy(scene.Instantiate(template));
                    host.Step();
                    seen[t] = (template.Prototype, template.PrototypeEntities, template.PrototypeComponents, scene.KeptCount(template));
                }
                catch (Exception ex)
                {
                    failures[t] = ex;
                }
            })).ToArray();
            foreach (var th in threads) th.Start();
            foreach (var th in threads) th.Join();

            Assert.All(failures, f => Assert.Null(f));
            Assert.Equal(1, prototypeBuilds);
            var (prototype, entities, components, _) = seen[0];
            Assert.Same(prototype, entities[0]);
            Assert.All(components, c => Assert.Contains(c.Entity, entities));
            Assert.All(seen, s =>
            {
                Assert.Same(prototype, s.prototype);
                Assert.Same(entities, s.entities);
                Assert.Same(components, s.components);
                // Every thread's copy matched the prototype, so its scene kept it for the next shot.
                Assert.Equal(1, s.kept);
            });
        }
    }
}

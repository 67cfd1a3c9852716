/*
 * Checks the per-scene lookup that finds a component by its type. Registry enters itself in its
 * scene's Services in Awake and takes itself out in OnDestroy, so the tests drive the lookup by
 * loading scenes and by creating and destroying entities. They also check that
 * SceneServices.Active points at the services of the right scene and runtime.
 */
using Treadfire.Engine.Core;
using Treadfire.Engine.Hosting;

namespace Treadfire.Engine.Tests.Core;

public sealed class SceneServicesTests
{
    /// A scene's one-of-a-kind component, registering itself the way the game's controllers do.
    private sealed class Registry : Behaviour
    {
        protected override void Awake() => Scene.Services.Register(this);
        protected override void OnDestroy() => Scene.Services.Unregister(this);
    }

    private static HeadlessHost NewHost()
    {
        var host = new HeadlessHost(new RuntimeOptions { Log = Log.Silent, Seed = 1 });
        // Scenes are loaded by their order here: 0 has the registry, 1 has none.
        host.Runtime.Scenes.AddToBuild("with registry", s => s.CreateEntity("registry").AddComponent<Registry>());
        host.Runtime.Scenes.AddToBuild("without", _ => { });
        return host;
    }

    [Fact]
    public void A_registered_service_is_found_in_its_scene_and_gone_with_it()
    {
        var host = NewHost();
        host.Runtime.Scenes.LoadImmediately(0);
        var first = host.Runtime.ActiveScene;
        var registry = first.Services.Get<Registry>();
        Assert.NotNull(registry);
        Assert.Same(registry, SceneServices.Active!.Get<Registry>());

        // Unlike LoadImmediately, this change of scene is awaited with a step. The first scene
        // stays referenced so its services can be asked afterwards.
        host.Runtime.Scenes.LoadScene(1);
        host.Step();

        // The old scene's registry is empty, and the new scene never sees the old service.
        Assert.Null(first.Services.Get<Registry>());
        Assert.Null(host.Runtime.ActiveScene.Services.Get<Registry>());
        Assert.Null(SceneServices.Active!.Get<Registry>());
    }

    [Fact]
    public void A_destroyed_service_leaves_but_does_not_take_a_newer_one_with_it()
    {
        var host = NewHost();
        host.Runtime.Scenes.LoadImmediately(0);
        var scene = host.Runtime.ActiveScene;
        var old = scene.Services.Get<Registry>()!;
        // Awake runs inside AddComponent, so the newer registry has replaced the old one before
        // any step.
        var newer = scene.CreateEntity("second").AddComponent<Registry>();
        Assert.Same(newer, scene.Services.Get<Registry>());

        // The old registry's OnDestroy unregisters itself, but the entry now holds the newer one
        // and must stay.
        scene.Destroy(old.Entity);
        host.Step();
        Assert.Same(newer, scene.Services.Get<Registry>());

        scene.Destroy(newer.Entity);
        host.Step();
        Assert.Null(scene.Services.Get<Registry>());
    }

    [Fact]
    public void The_active_services_follow_the_runtime_that_was_stepped_last()
    {
        var a = NewHost();
        var b = NewHost();
        a.Runtime.Scenes.LoadImmediately(0);
        b.Runtime.Scenes.LoadImmediately(0);

        // b was loaded last, so finding a's services here shows that stepping moves Active.
        a.Step();
        Assert.Same(a.Runtime.ActiveScene.Services, SceneServices.Active);
        b.Step();
        Assert.Same(b.Runtime.ActiveScene.Services, SceneServices.Active);
    }
}

using System.Numerics;
using Treadfire.Engine.Core;
using Treadfire.Engine.Hosting;
using Treadfire.Engine.Physics;
using Treadfire.Engine.Rendering;
using Treadfire.Testing;

namespace Treadfire.Engine.Tests.Core;

/// A kept tree handed out again and again (a shell: a body with a sphere, a glowing child with a
/// trail, a grandchild light) must cost nothing once warm: its body joins the physics and finds the
/// colliders below it, the tree is looked through for its components, and destroyed with its children.
[Collection(AllocationCollection.Name)]
public sealed class ReusedTreeAllocationTests
{
    private static readonly Template Shell = new("Shell", s =>
    {
        var root = s.CreateEntity("Shell");
        root.AddComponent<Rigidbody>().UseGravity = false;
        root.AddComponent<SphereCollider>().Radius = 0.2f;
        var glow = s.CreateEntity("Glow", root.Transform);
        glow.AddComponent<MeshRenderer>().Material = new Material(Color.White) { Emission = Color.White };
        glow.AddComponent<TrailRenderer>();
        var spark = s.CreateEntity("Spark", glow.Transform);
        spark.AddComponent<SphereCollider>().Radius = 0.05f;
        return root;
    }) { Reusable = true };

    [Theory]
    [InlineData(1)]   // fired and gone before the next one
    [InlineData(6)]   // several in flight at once
    public void Firing_a_kept_tree_again_and_again_makes_no_garbage(int inFlight)
    {
        var host = new HeadlessHost(new RuntimeOptions { Log = Log.Silent, Seed = 1 });
        host.Runtime.Scenes.AddToBuild("empty", _ => { });
        host.Runtime.Scenes.LoadImmediately(0);
        var scene = host.Runtime.ActiveScene;
        var flying = new Queue<Entity>();
        var colliders = new List<Collider>();
        var found = 0;

        void Batch()
        {
            for (int i = 0; i < 120; i++)
            {
                var shell = scene.Instantiate(Shell, new Vector3(i % 7, 1f, 0f), Quaternion.Identity);
                shell.GetComponent<Rigidbody>()!.Velocity = new Vector3(0f, 0f, 5f);
                colliders.Clear();
                shell.GetComponentsInChildren(colliders);
                found += colliders.Count;
                if (shell.GetComponentInChildren<TrailRenderer>() is null) found = -1000;
                flying.Enqueue(shell);
                if (flying.Count >= inFlight) scene.Destroy(flying.Dequeue());
                host.Step();
            }
        }

        Batch();
        found = 0;
        var allocated = SteadyAllocation.Measure(Batch);
        Assert.Equal(2 * 120 * 2, found);
        Assert.True(allocated.Least == 0, allocated.ToString());
    }
}

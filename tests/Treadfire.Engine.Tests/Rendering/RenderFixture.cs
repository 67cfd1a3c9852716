/*
 * Builds a silent, headless runtime for the rendering tests. The constructor registers the scene
 * and then loads it, so the caller's build has run, and the variables it assigns are set, when the
 * constructor returns. Tests step the frames themselves through Host.
 */
using System.Numerics;
using Treadfire.Engine.Core;
using Treadfire.Engine.Hosting;
using Treadfire.Engine.Rendering;

namespace Treadfire.Engine.Tests.Rendering;

/// A headless runtime with one scene holding a camera at the origin looking along +Z, built by the
/// test's own code.
internal sealed class RenderFixture
{
    public RenderFixture(Action<Scene> build, int seed = 7)
    {
        Host = new HeadlessHost(new RuntimeOptions { Seed = seed, Log = Log.Silent });
        Host.Runtime.Scenes.AddExtra("fixture", scene =>
        {
            // Created before build runs, so it stays the first camera when the caller adds others.
            var cam = scene.CreateEntity("Camera");
            cam.Tag = "MainCamera";
            Camera = cam.AddComponent<Camera>();
            build(scene);
        });
        Host.Runtime.Scenes.LoadImmediately("fixture");
    }

    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;
    public Camera Camera { get; private set; } = null!;

    public static MeshRenderer Cube(Scene scene, Vector3 at, float size = 1f)
    {
        var e = scene.CreateEntity("Cube");
        e.Transform.Position = at;
        e.Transform.LocalScale = new Vector3(size);
        return e.AddComponent<MeshRenderer>();
    }
}

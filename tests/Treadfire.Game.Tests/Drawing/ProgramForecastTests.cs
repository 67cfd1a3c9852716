using Treadfire.Desktop;
using Treadfire.Engine.Core;
using Treadfire.Engine.Hosting;
using Treadfire.Engine.Input;
using Treadfire.Engine.Rendering;
using Treadfire.Game.Autopilot;
using Treadfire.Game.Content;
using Treadfire.Game.Tests.Match;

namespace Treadfire.Game.Tests.Drawing;

/// The renderer builds a scene's lit draws before its play from a forecast of what the scene can
/// draw: on the shipped levels, the forecast must hold what a battle then draws (or the battle stops
/// for a build in the middle of a fight) and no more than the scene can use (each build costs memory).
public sealed class ProgramForecastTests
{
    /// A shipped scene, built and stepped past its first frames (walls take their own materials then).
    private static HeadlessHost Start(int buildIndex, int seed = 1, IInputSource? input = null, Runtime? runtime = null)
    {
        runtime ??= new Runtime(new RuntimeOptions { Log = new RecordingLog(), Seed = seed, Offline = true });
        var host = new HeadlessHost(runtime, input);
        GameScenes.Register(runtime.Scenes);
        runtime.Scenes.LoadImmediately(buildIndex);
        host.Step();
        host.Step();
        return host;
    }

    /// "Grid lit lights level colour": the pattern, then what the draw is. Words: lit or unlit, lights
    /// (with point lights), grouped (instanced), colour (vertex colours), level, see-through.
    private static LitVariant Parse(string draw)
    {
        var words = draw.Split(' ');
        return new LitVariant(Enum.Parse<TextureKind>(words[0]), Unlit: words.Contains("unlit"), Lights: words.Contains("lights"),
            Instanced: words.Contains("grouped"), Color: words.Contains("colour"), Level: words.Contains("level"), SeeThrough: words.Contains("see-through"));
    }

    public static TheoryData<int, string, bool, string> Draws => new()
    {
        { 1, "Grid lit level colour", true, "the yard's ground" },
        { 1, "Grid lit lights level colour", true, "the ground under a muzzle flash" },
        { 1, "Image lit grouped", true, "the crates" },
        { 1, "Image lit see-through", true, "a wall between the camera and the tank" },
        { 1, "Image lit lights see-through", true, "that wall while a blast lights it" },
        { 1, "None unlit see-through colour", true, "a tank explosion's shock ring" },
        { 1, "None unlit", true, "the flash of a blast" },
        { 1, "Grid lit level colour grouped", false, "there is one ground" },
        { 1, "Noise lit", false, "nothing in the yard is noisy" },
        { 1, "Checker lit lights", false, "nothing is chequered" },
        { 1, "None unlit see-through grouped", false, "see-through surfaces draw one by one" },
        { 25, "None lit see-through", true, "the night works' wall bands fade with their walls" },
        { 31, "None unlit see-through", true, "the arena's scorch marks" },
        { 0, "Noise lit", true, "the title's wall" },
        { 0, "Image lit see-through", false, "the title has no wall that fades" },
    };

    [Theory]
    [MemberData(nameof(Draws))]
    internal void A_scene_forecasts_the_draws_it_can_make_and_no_others(int buildIndex, string draw, bool expected, string why)
    {
        var host = Start(buildIndex);
        var forecast = ProgramForecast.For(host.Runtime.ActiveScene);
        Assert.True(forecast.Lit.Contains(Parse(draw)) == expected, $"{host.Runtime.ActiveScene.Name}: {draw} ({why})");
    }

    public static TheoryData<int, int> Battles => new() { { 1, 1 }, { 25, 2 }, { 31, 3 } };

    /// Every lit draw of a seeded battle played by the autopilot, frame by frame as the renderer
    /// groups them (visible solid meshes by mesh and material, see-through ones alone), is one the
    /// forecast at its start had.
    [Theory]
    [MemberData(nameof(Battles))]
    internal void A_battle_draws_nothing_its_forecast_left_out(int buildIndex, int seed)
    {
        var runtime = new Runtime(new RuntimeOptions { Log = new RecordingLog(), Seed = seed, Offline = true });
        runtime.Store.SetInt("mode", buildIndex >= GameScenes.FirstArenaIndex ? 1 : 0);
        var host = Start(buildIndex, seed, new AutopilotInput(runtime, seed), runtime);
        var why = new Dictionary<LitVariant, string>();
        var forecast = ProgramForecast.For(runtime.ActiveScene, why);
        var missed = new List<string>();
        var groups = new Dictionary<(Mesh, Material), (int Count, bool KeepsUp, string Name)>();
        for (int frame = 0; frame < 1500 && missed.Count == 0; frame++)
        {
            host.Step();
            var world = runtime.Rendering;
            var lights = world.FrameLightCount > 0;
            groups.Clear();
            foreach (var r in world.MeshRenderers)
            {
                if (!r.IsVisible) continue;
                var m = r.Material;
                if (m.IsTransparent)
                {
                    Check(LitVariant.Of(m, r.SharedMesh, instanced: false, level: false, lights, seeThrough: true), r.Entity.Name);
                    continue;
                }
                var upright = RaylibRenderer.KeepsUpright(RaylibConvert.ToGlMatrix(r.Transform.LocalToWorldMatrix));
                groups[(r.SharedMesh, m)] = groups.TryGetValue((r.SharedMesh, m), out var g) ? (g.Count + 1, g.KeepsUp && upright, g.Name) : (1, upright, r.Entity.Name);
            }
            foreach (var ((mesh, m), g) in groups)
                Check(LitVariant.Of(m, mesh, g.Count > 1, RaylibMeshCache.FacesUp(mesh.Normals) && g.KeepsUp, lights, seeThrough: false), g.Name);

            void Check(LitVariant v, string name)
            {
                if (!forecast.Lit.Contains(v)) missed.Add($"frame {frame}: {name} drew {v}");
            }
        }
        Assert.True(missed.Count == 0, string.Join("\n", missed));
    }
}

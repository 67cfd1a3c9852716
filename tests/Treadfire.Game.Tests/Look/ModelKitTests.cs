using System.Numerics;
using Treadfire.Engine.Core;
using Treadfire.Engine.Hosting;
using Treadfire.Engine.Rendering;
using Treadfire.Game.Content;
using EnemyTemplates = Treadfire.Game.Content.Enemies;

namespace Treadfire.Game.Tests.Look;

public sealed class ModelKitTests
{
    public static TheoryData<string> Models => new()
    {
        "PlayerTank_Scout", "PlayerTank_Ranger", "PlayerTank_Striker", "PlayerTank_Twinfang", "PlayerTank_Titan",
        "Enemy_LightTank", "Enemy_Hunter", "Enemy_HeavyTank", "Enemy_Turret",
    };

    private static Template TemplateOf(string name)
    {
        foreach (var t in PlayerTanks.All)
            if (t.Name == name) return t;
        Template[] enemies = [EnemyTemplates.LightTank, EnemyTemplates.Hunter, EnemyTemplates.HeavyTank, EnemyTemplates.Turret];
        foreach (var t in enemies)
            if (t.Name == name) return t;
        throw new ArgumentException(name);
    }

    /// Every crafted part of every tank is a closed shape facing out: a hole or an inward face shows
    /// as a see-through gap once back faces are culled.
    [Theory]
    [MemberData(nameof(Models))]
    public void Every_built_part_of_a_tank_is_closed_and_faces_out(string model)
    {
        var root = TemplateOf(model).Prototype;
        var built = 0;
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            if (r.Mesh is null) continue;
            built++;
            Engine.Tests.Rendering.MeshShapeCheck.AssertClosedAndOutward(r.Mesh, model + "/" + r.Entity.Name);
        }
        // Hull, tracks, wheels, turret and barrels are crafted shapes, not plain boxes.
        Assert.True(built >= 10, $"{model} has only {built} crafted parts");
    }

    /// One scale rule for both sides: size follows weight, so a light enemy is never bigger than the
    /// garage's scout beside it and a heavier tank is never smaller than a lighter one.
    [Fact]
    public void Tanks_of_both_sides_grow_with_their_weight_alone()
    {
        var looks = new List<(string Name, TankModel.Look Look)>();
        for (int i = 0; i < PlayerTanks.Looks.Count; i++) looks.Add((PlayerTanks.Names[i], PlayerTanks.Looks[i]));
        foreach (var (kind, look) in EnemyTemplates.Looks)
            if (kind != "turret") looks.Add((kind, look));

        var scout = Footprint(PlayerTanks.All[0]);
        var light = Footprint(EnemyTemplates.LightTank);
        Assert.True(light.X <= scout.X + 1e-4f && light.Z <= scout.Z + 1e-4f, $"light tank {light} is bigger than the scout {scout}");

        looks.Sort((a, b) => a.Look.Weight.CompareTo(b.Look.Weight));
        for (int i = 1; i < looks.Count; i++)
        {
            var (lighter, heavier) = (looks[i - 1], looks[i]);
            Assert.True(heavier.Look.Hull.X >= lighter.Look.Hull.X && heavier.Look.Hull.Z >= lighter.Look.Hull.Z,
                $"{heavier.Name} (weight {heavier.Look.Weight}) is smaller than {lighter.Name} (weight {lighter.Look.Weight})");
        }
    }

    /// The drawn width (X) and length (Z) of a tank's hull pivot with its tracks and wheels, measured
    /// on the real template standing in a scene.
    private static Vector3 Footprint(Template template)
    {
        var host = new HeadlessHost(new RuntimeOptions { Log = Log.Silent, Seed = 1 });
        host.Runtime.Scenes.AddToBuild("fixture", _ => { });
        host.Runtime.Scenes.LoadImmediately(0);
        var root = host.Runtime.ActiveScene.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        var body = root.Transform.Find("Body")!.Entity;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var r in body.GetComponentsInChildren<MeshRenderer>())
        {
            var t = r.Transform;
            foreach (var v in r.SharedMesh.Vertices)
            {
                var w = t.TransformPoint(v);
                min = Vector3.Min(min, w);
                max = Vector3.Max(max, w);
            }
        }
        return max - min;
    }
}

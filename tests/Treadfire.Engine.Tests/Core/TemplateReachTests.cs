using Treadfire.Engine.Core;
using Treadfire.Engine.Hosting;

namespace Treadfire.Engine.Tests.Core;

/// What a scene's things can make while it runs, found through the templates their components hold:
/// a weapon holds its shell, the shell its blast, and so on down, each template once however many
/// hold it and even when two hold each other.
public sealed class TemplateReachTests
{
    private sealed class Maker : Behaviour
    {
        public Template? made;
        public Template[] choices = [];
        public Template? notFollowed => made;
        public static Template? Shared;
    }

    private static Template Holding(string name, Template? made = null, params Template?[] choices) => new(name, s =>
    {
        var root = s.CreateEntity(name);
        var child = s.CreateEntity("Part", root.Transform);
        var maker = child.AddComponent<Maker>();
        maker.made = made;
        maker.choices = choices!;
        return root;
    });

    [Fact]
    public void A_scene_reaches_the_templates_its_components_hold_and_theirs_each_once()
    {
        var blast = Holding("Blast");
        var shell = Holding("Shell", blast);
        var flash = Holding("Flash");
        var weapon = Holding("Weapon", shell, flash, null, shell);
        Maker.Shared = Holding("Unused");
        var runtime = new Runtime(new RuntimeOptions { Seed = 1 });
        var found = new List<Template>();
        runtime.Scenes.AddToBuild("yard", s =>
        {
            s.CreateEntity("Tank").AddComponent<Maker>().made = weapon;
            s.CreateEntity("Other tank").AddComponent<Maker>().choices = [weapon, flash];
        });
        runtime.Scenes.LoadImmediately(0);

        Template.ReachableFrom(runtime.ActiveScene, found);

        // A static field and a property are no template the scene's things hold.
        Assert.Equal(["Weapon", "Flash", "Shell", "Blast"], found.Select(t => t.Name));
    }

    [Fact]
    public void Templates_that_hold_each_other_end_the_walk()
    {
        Template? second = null;
        var first = new Template("First", s =>
        {
            var root = s.CreateEntity("First");
            root.AddComponent<Maker>().made = second;
            return root;
        });
        second = Holding("Second", first);
        var runtime = new Runtime(new RuntimeOptions { Seed = 1 });
        runtime.Scenes.AddToBuild("loop", s => s.CreateEntity("Start").AddComponent<Maker>().made = first);
        runtime.Scenes.LoadImmediately(0);
        var found = new List<Template>();

        Template.ReachableFrom(runtime.ActiveScene, found);

        Assert.Equal(["First", "Second"], found.Select(t => t.Name));
    }
}

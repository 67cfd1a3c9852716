using Treadfire.Desktop;

namespace Treadfire.Game.Tests;

/// The renderer draws a frame's opaque groups nearest first with the level ground last, keeping the
/// groups of one program together: a surface drawn before the one that covers it is shaded for nothing
/// on software GL, and so is a program change that grouping would have saved.
public sealed class OpaqueDrawOrderTests
{
    private sealed class Group(string name, OpaqueDrawOrder.Key key) : OpaqueDrawOrder.IOrdered
    {
        public readonly string Name = name;
        private OpaqueDrawOrder.Key _key = key;
        public ref OpaqueDrawOrder.Key Order => ref _key;
    }

    // name:program:near[:mesh:meshNear] for a standing group (a mesh of its own unless given),
    // name:ground:radius for level ground, name:program:empty for a group of that program with no
    // members this frame.
    private static int _meshes = 100;

    private static Group Parse(string text)
    {
        var f = text.Split(':');
        if (f[2] == "empty") return new Group(f[0], new OpaqueDrawOrder.Key { Drawn = false, Program = int.Parse(f[1]), Near = 0f });
        if (f[1] == "ground") return new Group(f[0], new OpaqueDrawOrder.Key { Drawn = true, Ground = true, Radius = float.Parse(f[2], System.Globalization.CultureInfo.InvariantCulture), Near = 0f });
        var near = float.Parse(f[2], System.Globalization.CultureInfo.InvariantCulture);
        return new Group(f[0], new OpaqueDrawOrder.Key
        {
            Drawn = true,
            Program = int.Parse(f[1]),
            Near = near,
            Mesh = f.Length > 3 ? int.Parse(f[3]) : ++_meshes,
            MeshNear = f.Length > 4 ? float.Parse(f[4], System.Globalization.CultureInfo.InvariantCulture) : near,
        });
    }

    public static TheoryData<string, string, string> Scenes => new()
    {
        // A wall's coping sits on its body and is a hair larger: it must still go first, or the
        // body's top is shaded and then covered.
        { "coping before the body it covers", "body:3:4.85 coping:3:4.12", "coping body" },
        { "the ground after whatever stands on it, however near or small", "field:ground:28 tank:1:30 wall:3:12", "wall tank field" },
        { "the field before the wider apron under its edge", "apron:ground:141 field:ground:28 crate:2:9", "crate field apron" },
        // Programs take turns by their nearest group; each program's groups go nearest first.
        { "one program's groups stay together", "wallFar:3:40 tankNear:1:5 wallNear:3:6 tankFar:1:30", "tankNear tankFar wallNear wallFar" },
        { "a program whose nearest group is nearer goes first", "hull:1:10 coping:3:4 body:3:5", "coping body hull" },
        { "equal nearest distances: the lower program first", "b:2:7 a:1:7", "a b" },
        { "equal distances within a program keep their order", "first:2:7 second:2:7 third:2:7", "first second third" },
        { "empty groups go last and do not pull their program forward", "old:1:empty far:1:50 near:2:20", "near far old" },
        // Within a program the groups of one mesh stay together (each wall its own group of the same
        // coping mesh), the meshes taking turns by their nearest group.
        { "one mesh's groups stay together", "bodyNear:3:5:1:5 copingFar:3:9:2:4 bodyFar:3:8:1:5 copingNear:3:4:2:4", "copingNear copingFar bodyNear bodyFar" },
        { "equal nearest distances: the lower mesh first", "b:3:6:2:6 a:3:6:1:6", "a b" },
    };

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Opaque_groups_are_drawn_nearest_first_by_program_with_the_ground_last(string scene, string groups, string expected)
    {
        var list = new List<Group>();
        foreach (var group in groups.Split(' ')) list.Add(Parse(group));
        OpaqueDrawOrder.Sort(list, new float[8]);
        var order = string.Join(" ", list.ConvertAll(g => g.Name));
        Assert.True(order == expected, $"{scene}: drew {order}, expected {expected}");
    }

    [Fact]
    public void Sorting_again_a_frame_later_gives_the_same_order()
    {
        var list = new List<Group>();
        foreach (var group in "field:ground:28 b:2:9 a:1:12 c:2:3 d:1:12".Split(' ')) list.Add(Parse(group));
        var programNear = new float[8];
        OpaqueDrawOrder.Sort(list, programNear);
        var once = string.Join(" ", list.ConvertAll(g => g.Name));
        OpaqueDrawOrder.Sort(list, programNear);
        Assert.Equal(once, string.Join(" ", list.ConvertAll(g => g.Name)));
        Assert.Equal("c b a d field", once);
    }
}

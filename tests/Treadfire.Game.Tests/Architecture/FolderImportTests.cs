using Treadfire.Engine.Core;
using Treadfire.Game.Match;

namespace Treadfire.Game.Tests.Architecture;

/// The game's folders depend one way: Combat at the bottom, what fires and what it hits above it, the
/// fighters above those, the match above the fighters, and the menus and the templates on top. The
/// profile's key table is used from every level, so it uses none of them; the cameras are used by the
/// match and the menus, and the effects kit by the templates, so neither uses what sits above it. The
/// compiler only guards the assembly boundaries, so this reads the compiled game and fails on any use
/// against that order.
public sealed class FolderImportTests
{
    private const string GameRoot = "Treadfire.Game";

    private static readonly Lazy<List<FolderImports.Use>> GameUses =
        new(() => FolderImports.Of(typeof(Gameplay).Assembly, GameRoot, GameRoot));

    [Theory]
    [InlineData("Combat", "Weapons,Projectiles,Battlefield,Tank,Enemies,Match,Cameras,Frontend,Profile,Services,EffectsKit,Content,(root)")]
    [InlineData("Weapons", "Tank,Enemies,Match,Frontend,Content")]
    [InlineData("Projectiles", "Tank,Enemies,Match,Frontend,Content")]
    [InlineData("Battlefield", "Tank,Enemies,Match,Frontend,Content")]
    [InlineData("Tank", "Match,Frontend,Content")]
    [InlineData("Enemies", "Match,Frontend,Content")]
    [InlineData("Match", "Frontend,Content")]
    [InlineData("Frontend", "Content")]
    [InlineData("Services", "Weapons,Projectiles,Battlefield,Tank,Enemies,Match,Cameras,Frontend,EffectsKit,Content")]
    [InlineData("Profile", "Weapons,Projectiles,Battlefield,Tank,Enemies,Match,Cameras,Frontend,Services,EffectsKit,Content")]
    [InlineData("Cameras", "Match,Frontend,Content")]
    [InlineData("EffectsKit", "Match,Frontend,Content")]
    public void A_folder_uses_nothing_above_it(string folder, string forbidden)
    {
        var banned = forbidden.Split(',');
        var wrong = GameUses.Value
            .Where(u => u.FromFolder == folder && banned.Contains(u.ToFolder))
            .Select(u => $"{u.FromType} uses {u.ToType}")
            .Distinct()
            .ToList();
        Assert.True(wrong.Count == 0, $"{folder} must not use {forbidden}:\n" + string.Join("\n", wrong));
    }

    [Fact]
    public void The_engine_uses_nothing_of_the_game()
    {
        var engine = typeof(Entity).Assembly;
        Assert.DoesNotContain(engine.GetReferencedAssemblies(), a => a.Name == typeof(Gameplay).Assembly.GetName().Name);
        var wrong = FolderImports.Of(engine, "Treadfire.Engine", GameRoot)
            .Select(u => $"{u.FromType} uses {u.ToType}")
            .Distinct()
            .ToList();
        Assert.True(wrong.Count == 0, "the engine must not use the game:\n" + string.Join("\n", wrong));
    }

    [Fact]
    public void The_reader_sees_uses_inside_method_bodies_and_closures()
    {
        // The match creates the player's tank and restores it after a continue: a use the reader must
        // find in method bodies, or a clean result above would prove nothing.
        var graph = FolderImports.Graph(GameUses.Value);
        Assert.Contains("Tank", graph["Match"]);
        Assert.Contains("Enemies", graph["Match"]);
        Assert.Contains("Combat", graph["Projectiles"]);
    }
}

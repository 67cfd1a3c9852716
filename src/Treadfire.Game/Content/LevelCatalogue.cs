using System.Collections.Concurrent;
using Treadfire.Game.Content.Levels;

namespace Treadfire.Game.Content;

/// The level files of the build list, by build index: which file a campaign slot or an arena reads,
/// and the name its header gives it (the level buttons show it under the number). A file is read the
/// first time it is asked about and remembered; a missing or refused file has no name.
public static class LevelCatalogue
{
    private static readonly ConcurrentDictionary<int, string?> Names = new();

    /// Build indices that have a level file: the campaign slots, then the arenas.
    public static IEnumerable<int> BuildIndices
    {
        get
        {
            for (int i = 1; i < GameScenes.FirstArenaIndex + GameScenes.Arenas; i++) yield return i;
        }
    }

    /// Every level file of the build list, in build order.
    public static IReadOnlyList<string> FileNames { get; } = BuildIndices.Select(i => FileNameOf(i)!).ToArray();

    /// The level file of a build index, or null for the menu and indices past the arenas.
    public static string? FileNameOf(int buildIndex)
    {
        if (buildIndex >= 1 && buildIndex < GameScenes.FirstArenaIndex)
        {
            var world = (buildIndex - 1) / GameScenes.LevelsPerWorld + 1;
            var level = (buildIndex - 1) % GameScenes.LevelsPerWorld + 1;
            return GameScenes.LevelFileName(world, level);
        }
        var arena = buildIndex - GameScenes.FirstArenaIndex + 1;
        return arena >= 1 && arena <= GameScenes.Arenas ? GameScenes.ArenaFileName(arena) : null;
    }

    /// The name the level's header gives it ("The Training Yard"), or null when it has none or its
    /// file cannot be read.
    public static string? NameOf(int buildIndex) => Names.GetOrAdd(buildIndex, static i =>
        FileNameOf(i) is { } file && LevelLoader.TryLoad(file, out var level, out _) ? level!.Name : null);
}

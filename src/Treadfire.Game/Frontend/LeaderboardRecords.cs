using Treadfire.Engine.Core;
using Treadfire.Game.Services;

namespace Treadfire.Game.Frontend;

/// The main menu's records: the menu scene's <see cref="LeaderboardHelper"/> signs in, reports both
/// scores and opens the leaderboard view.
public sealed class LeaderboardRecords : ILeaderboardView
{
    private readonly Scene scene;

    public LeaderboardRecords(Scene scene) => this.scene = scene;

    public void Show() => LeaderboardHelper.In(scene)?.Show();
}

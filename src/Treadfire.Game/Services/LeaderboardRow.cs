using Treadfire.Engine.Core;
using Treadfire.Engine.UI;

namespace Treadfire.Game.Services;

/// One line of the leaderboard view: rank, player, score and date, on a strip that lights up for the
/// player's best entry. The view template builds ten per board.
public sealed class LeaderboardRow : Component
{
    public Image? strip;
    public Text? rank, player, score, date;
}

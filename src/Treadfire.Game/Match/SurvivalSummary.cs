using System.Globalization;
using Treadfire.Engine.Core;
using Treadfire.Engine.UI;

namespace Treadfire.Game.Match;

/// The score lines of the Survival result page: this run's score and last wave, and the best score
/// with a "NEW BEST!" badge when this run set it. Settlement calls <see cref="SetResult"/> once it has
/// stored the high score.
public sealed class SurvivalSummary : Behaviour
{
    // Set by the HUD template.
    public Text? scoreText;
    public Text? waveText;
    public Text? bestText;
    public Entity? newBestBadge;

    public void SetResult(int score, int wave, int best, bool newBest)
    {
        if (scoreText is not null) scoreText.text = score.ToString(CultureInfo.InvariantCulture);
        if (waveText is not null) waveText.text = wave.ToString(CultureInfo.InvariantCulture);
        if (bestText is not null) bestText.text = best.ToString(CultureInfo.InvariantCulture);
        newBestBadge?.SetActive(newBest);
    }
}

using System.Collections;
using System.Globalization;
using Treadfire.Engine.Core;
using Treadfire.Engine.Sequences;
using Treadfire.Engine.UI;
using Treadfire.Game.Profile;
using Treadfire.Game.Services;

namespace Treadfire.Game.Match;

/// The settlement half of the match controller: once <see cref="SetGameOver"/> has decided the end of
/// a match, <see cref="ShowGameOver"/> pays the money into the profile, records the level's rating and
/// unlocks what the victory opens, keeps the Survival high score, shows the result page and freezes the
/// game. An Arcade defeat first opens the continue offer of the HUD, once per match; the offer calls
/// <see cref="ShowLooseScren"/> when it ends without a continue.
public sealed partial class Gameplay
{
    /// The pause before the result: the last explosion plays out first.
    private const float ResultDelaySeconds = 2f;

    /// The victory page's total for a level played from a file, whose money is never paid.
    public const string CustomLevelTotal = "NOT PAID";

    /// The game-over sequence, in three steps. Its waits run on game time; the page fades it starts run
    /// on real time, so they finish after the game has frozen.
    private IEnumerator ShowGameOver(bool isWin)
    {
        // Step 1. The unlock comes first, so it holds even if a defeat later takes the victory's place.
        if (isWin && !customLevel) UnlockNextLevel();
        yield return new WaitForSeconds(ResultDelaySeconds);

        // Step 2.
        if (music is not null && SoundSettings.MusicOn(Store)) music.Stop();
        var hud = GameButtonEvents.In(Scene);
        if (isWin)
        {
            winPanel?.Entity.SetActive(true);
            // After the campaign's last level the scene that follows in the build is a Survival arena.
            hud?.OfferNextLevel(completeAction != CompleteAction.None);
            var lifeLeft = PlayerHealth?.Fraction ?? 0f;
            var lifePercentsLeft = MathUtil.RoundToInt(lifeLeft * 100f);
            if (!customLevel) SetLevelProgress(lifePercentsLeft);
            winPanel?.Entity.GetComponentInChildren<RatingStars>(includeInactive: true)?.SetRating(RatingFor(lifePercentsLeft));
            if (!customLevel) ProfileKeys.Money.Add(Store, lifePercentsLeft + moneyScore);
            SetText(hud?.earnedText, Dollars(moneyScore));
            SetText(hud?.lifeBonusText, Dollars(lifePercentsLeft));
            // A level played from a file pays nothing: say so where the total would be paid.
            SetText(hud?.totalText, customLevel ? CustomLevelTotal : Dollars(lifePercentsLeft + moneyScore));
            ShowResult(winPanel);
            PlaySound(winSound);
            if (!customLevel)
            {
                ProfileKeys.TotalEarned.Add(Store, moneyScore);
                OfferReviewAtMilestone();
            }
        }
        else if (gameMode == GameMode.Arcade)
        {
            // A lost campaign battle pays nothing: its money only counts if a continue leads to a victory.
            // An offer made runs on real time over the frozen game; without one the defeat page shows.
            if (canContinue && hud is not null)
            {
                canContinue = false;
                hud.ShowContinueMenu();
            }
            else
            {
                ShowResult(losePanel);
            }
        }
        else
        {
            var best = ProfileKeys.SurvivalScore.Get(Store);
            var newBest = !customLevel && ProfileKeys.SurvivalScore.RaiseTo(Store, survivalScore);
            survivalEndPanel?.Entity.GetComponentInChildren<SurvivalSummary>(includeInactive: true)
                ?.SetResult(survivalScore, survivalWave, newBest ? survivalScore : best, newBest);
            if (!customLevel)
            {
                ProfileKeys.TotalEarned.Add(Store, moneyScore);
                ProfileKeys.Money.Add(Store, moneyScore);
            }
            SetText(hud?.survivalEarnedText, "EARNED: " + Dollars(moneyScore));
            ShowResult(survivalEndPanel);
        }
        if (!isWin) PlaySound(looseSound);
        if (ingamePanel is not null)
        {
            ingamePanel.GetComponent<PanelFader>()?.Hide();
            ingamePanel.takesInput = false;
        }
        yield return new WaitForSeconds(FadeLength(winPanel));

        // Step 3. The result pages work frozen: their fades and buttons ignore the time scale.
        Time.TimeScale = 0f;
    }

    /// Stores the level's rating from the health left: 3 from 90 percent, 2 from 50, else 1. A level's
    /// best rating never goes down.
    public void SetLevelProgress(int lifePercentsLeft)
    {
        ProfileKeys.LevelRating(world, level).RaiseTo(Store, RatingFor(lifePercentsLeft));
    }

    private static int RatingFor(int lifePercentsLeft) => lifePercentsLeft >= 90 ? 3 : lifePercentsLeft < 50 ? 1 : 2;

    /// Opens what this level's victory opens: the next level of its world, or the next world with its
    /// first level, or nothing.
    public void UnlockNextLevel()
    {
        switch (completeAction)
        {
            case CompleteAction.UnlockNewLevel:
                ProfileKeys.LevelOpen(world, level + 1).Set(Store, 1);
                break;
            case CompleteAction.UnlockNewWorld:
                ProfileKeys.WorldOpen(world + 1).Set(Store, 1);
                ProfileKeys.LevelOpen(world + 1, 1).Set(Store, 1);
                break;
        }
    }

    /// The defeat page, when the continue offer closes without a continue. No jingle: it played when
    /// the offer opened.
    public void ShowLooseScren() => ShowResult(losePanel);

    /// Switches a result page on and fades it in; unlike a menu screen it takes input at once.
    private static void ShowResult(Panel? panel)
    {
        if (panel is null) return;
        panel.Entity.SetActive(true);
        var menu = panel.GetComponent<PanelFader>();
        if (menu is not null) menu.Show();
        else panel.alpha = 1f;
        panel.takesInput = true;
    }

    /// The store review is asked for at two points of the campaign, each once per profile: the first
    /// win of level 5 of world 1, then of level 5 of world 2. The stage moves on whether or not the
    /// prompt shows.
    private void OfferReviewAtMilestone()
    {
        var stage = ProfileKeys.Rate.Get(Store);
        if (world == 1 && level == 5 && stage == 2)
        {
            AskForReview();
            ProfileKeys.Rate.Set(Store, 1);
        }
        else if (world == 2 && level == 5 && stage == 1)
        {
            AskForReview();
            ProfileKeys.Rate.Set(Store, 0);
        }
    }

    /// Asks for the store review when the review prompt says this due point is the one.
    private void AskForReview()
    {
        var review = InAppReviewController.In(Scene);
        if (review is not null && review.canShowRequest()) review.ShowReviewRequest();
    }

    private static string Dollars(int amount) => "$" + amount.ToString(CultureInfo.InvariantCulture);

    /// How long a page fade takes: the battle waits that long before it freezes.
    private static float FadeLength(Panel? page) => page?.GetComponent<PanelFader>()?.fadeSpeed ?? DefaultFadeSeconds;

    private const float DefaultFadeSeconds = 0.2f;
}

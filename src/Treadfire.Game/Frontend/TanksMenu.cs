using System.Numerics;
using Treadfire.Engine.Core;
using Treadfire.Engine.UI;
using Treadfire.Game.Profile;

namespace Treadfire.Game.Frontend;

/// The garage: one tank at a time on a lit turntable, turned by dragging, stepped with next and
/// previous. A tank not yet owned shows its price and a buy button; an owned one offers the weapons
/// shop, the upgrade shop and start, which stores it as the tank to play with and moves on to the
/// loading screen. The shops, the rewards screen and the notification open over the garage; while one
/// is up the garage takes no input and the tank is hidden.
public sealed class TanksMenu : BaseMenu, INotificationOwner
{
    /// Dollars a watched video pays.
    public const int VideoReward = 100;

    /// Degrees of turn per pixel dragged (dragging right turns the tank to the left).
    public const float DegreesPerPixel = -0.5f;

    // Set by the menu scene.
    public BaseMenu? levelsMenu;
    public BaseMenu? selectArenaMenu;
    public BaseMenu? loadingMenu;
    public BaseMenu? weaponsMenu;
    public UpgradeMenu? upgradesMenu;
    public BaseMenu? notificationMenu;
    public BaseMenu? rewardsMenu;

    /// The tank models, tank N at index N - 1, and their prices in dollars.
    public Entity[] tanks = [];
    public int[] tankPrices = [];
    public string[] tankNames = [];
    public Text? priceLabel;

    /// The stat bars under the tank's name (armour, speed, handling) and each tank's share of the
    /// best figure in the garage, tank N at index N - 1 of every row.
    public Image[] statBars = [];
    public float[][] tankStats = [];
    public Text? tankNameLabel;
    public Entity? purchaseTankTab;
    public Entity? upgradeTankbutton;
    public Entity? changeWeaponButton;
    public Entity? startButton;

    /// The rewards screen's watch button and the line under it that says when no video can be shown.
    public Button? watchButton;
    public Text? watchCaption;

    /// The rewarded videos, once the game has them; without them the watch button stays disabled.
    public IRewardedVideo? rewardedVideo;

    // Run-time state.
    private int currentTankID = 1;
    public Vector2 rotationDelta;
    public Quaternion defaultRotation = MathUtil.Yaw(230f);

    private Action? onRewarded;

    public int CurrentTankID => currentTankID;

    public static readonly string VideoAvailableCaption = "Watch a short video and get " + Wallet.Price(VideoReward) + ".";
    public const string NoVideoCaption = "No video available right now. Try again later.";

    public override void Show()
    {
        base.Show();
        Model?.SetActive(true);
        SetButtonsActive(isTankUnlocked(currentTankID));
    }

    public bool isTankUnlocked(int tank) => tank == 1 || ProfileKeys.TankBought(tank).Get(Store) == 1;

    public void SetButtonsActive(bool owned)
    {
        purchaseTankTab?.SetActive(!owned);
        if (!owned && priceLabel is not null) priceLabel.text = Wallet.Price(PriceOf(currentTankID));
        changeWeaponButton?.SetActive(owned);
        upgradeTankbutton?.SetActive(owned);
        startButton?.SetActive(owned);
        if (tankNameLabel is not null && currentTankID - 1 < tankNames.Length) tankNameLabel.text = tankNames[currentTankID - 1];
        for (int i = 0; i < statBars.Length && i < tankStats.Length; i++)
            if (statBars[i] is { } bar && currentTankID - 1 < tankStats[i].Length) bar.fillAmount = tankStats[i][currentTankID - 1];
    }

    public void OnTankDrag(PointerEventData eventData)
    {
        var model = Model;
        if (model is null) return;
        rotationDelta = eventData.Delta;
        var yaw = model.Transform.LocalEulerAngles.Y + rotationDelta.X * DegreesPerPixel;
        model.Transform.LocalRotation = MathUtil.Yaw(yaw);
    }

    public void NextTankButtonEvent()
    {
        Step(currentTankID >= tanks.Length ? 1 : currentTankID + 1);
        MenuSoundManager.Click();
    }

    public void PrevTankButtonEvent()
    {
        Step(currentTankID <= 1 ? tanks.Length : currentTankID - 1);
        MenuSoundManager.Click();
    }

    public void BackButtonEvent()
    {
        var model = Model;
        if (model is not null)
        {
            model.Transform.LocalRotation = defaultRotation;
            model.SetActive(false);
        }
        Hide();
        if (ProfileKeys.Mode.Get(Store) != 0) selectArenaMenu?.Show();
        else levelsMenu?.Show();
        MenuSoundManager.Click();
    }

    public void PurchaseTankButonEvent()
    {
        var price = PriceOf(currentTankID);
        var wallet = Wallet.Instance;
        if (wallet is null || !wallet.HasValue(price))
        {
            SetNotificationVisible(true);
            return;
        }
        wallet.Pay(price);
        ProfileKeys.TankBought(currentTankID).Set(Store, 1);
        SetButtonsActive(true);
        var sounds = MenuSoundManager.Instance;
        sounds?.PlaySound(sounds.purchaseSound);
    }

    /// The garage also hides the tank while the notification covers it.
    public void SetNotificationVisible(bool visible)
    {
        Model?.SetActive(!visible);
        ToggleNotification(notificationMenu, this, visible);
    }

    public void StartButtonEvent()
    {
        ProfileKeys.SelectedTank.Set(Store, currentTankID - 1);
        Model?.SetActive(false);
        Navigate(loadingMenu);
    }

    public void ShowUpgradesMenu()
    {
        OpenOverlay();
        upgradesMenu?.Show(currentTankID);
        MenuSoundManager.Click();
    }

    public void HideUpgradesMenu() => CloseOverlay(upgradesMenu);

    public void ShowWeaponsMenu()
    {
        OpenOverlay();
        weaponsMenu?.Show();
        MenuSoundManager.Click();
    }

    public void HideWeaponsMenu() => CloseOverlay(weaponsMenu);

    public void ShowRewardsMenu()
    {
        OpenOverlay();
        var available = rewardedVideo is { IsAvailable: true };
        if (watchButton is not null) watchButton.interactable = available;
        if (watchCaption is not null) watchCaption.text = available ? VideoAvailableCaption : NoVideoCaption;
        rewardsMenu?.Show();
        MenuSoundManager.Click();
    }

    public void HideRewardsMenu() => CloseOverlay(rewardsMenu);

    public void WatchVideoAd()
    {
        if (rewardedVideo is not { IsAvailable: true } video) return;
        onRewarded ??= OnRewarded;
        video.WatchRewardedVideo(onRewarded, null);
    }

    public void OnRewarded()
    {
        Wallet.Instance?.Receive(VideoReward);
        HideRewardsMenu();
    }

    public void OnRewardedVideoFailedToLoad(int error) { }

    private Entity? Model => currentTankID >= 1 && currentTankID <= tanks.Length ? tanks[currentTankID - 1] : null;

    private int PriceOf(int tank) => tank >= 1 && tank <= tankPrices.Length ? tankPrices[tank - 1] : 0;

    private void Step(int next)
    {
        var old = Model;
        var rotation = old?.Transform.LocalRotation ?? defaultRotation;
        old?.SetActive(false);
        currentTankID = next;
        var model = Model;
        if (model is not null)
        {
            model.SetActive(true);
            model.Transform.LocalRotation = rotation;
        }
        SetButtonsActive(isTankUnlocked(currentTankID));
    }

    private void OpenOverlay()
    {
        if (panel is not null) panel.takesInput = false;
        Model?.SetActive(false);
    }

    private void CloseOverlay(BaseMenu? overlay)
    {
        if (panel is not null) panel.takesInput = true;
        Model?.SetActive(true);
        overlay?.Hide();
        MenuSoundManager.Click();
    }
}

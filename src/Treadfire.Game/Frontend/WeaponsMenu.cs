using System.Collections;
using Treadfire.Engine.Rendering;
using Treadfire.Engine.Sequences;
using Treadfire.Engine.UI;
using Treadfire.Game.Profile;

namespace Treadfire.Game.Frontend;

/// The weapons shop over the garage: a scrolling list of every weapon, in registry order. A weapon
/// not owned shows its price and is bought by pressing it, and is then selected at once; an owned one
/// is selected by pressing it. One weapon is selected for all tanks; the battle mounts it. The shop
/// rebuilds its buttons from the profile each time it is shown.
public sealed class WeaponsMenu : BaseMenu, INotificationOwner
{
    // Set by the menu scene. Weapon K is at index K of each array.
    public BaseMenu? notificationMenu;
    public Button[] weaponButtons = [];
    public Text[] weaponPriceLabels = [];
    public int[] weaponPrices = [];

    /// The line under each weapon's name: what pressing it does now.
    public Text[] weaponStateLabels = [];
    public Sprite? unselectedNormalSprite, unselectedClickedSprite;
    public Sprite? selectedNormalSprite, selectedClickedSprite;
    public Color unselectedColor = Color.FromHex("#3C4D60");
    public Color selectedColor = Color.FromHex("#2BB3A3");
    public Scrollbar? scrollBar;
    public ScrollRect? scrollRect;

    public const string SelectedCaption = "EQUIPPED";
    public const string OwnedCaption = "OWNED";
    public const string ForSaleCaption = "TAP TO BUY";

    /// Built before the first frame: the pressed and highlighted images of each look.
    public SpriteState unselectedState, selectedState;

    protected override void Start()
    {
        base.Start();
        BuildStates();
    }

    public override void Show()
    {
        InitWeaponButtons();
        base.Show();
    }

    public bool isWeaponUnlocked(int weapon) => weapon == 0 || ProfileKeys.WeaponBought(weapon).Get(Store) == 1;

    public bool isWeaponSelected(int weapon) => weapon == ProfileKeys.SelectedWeapon.Get(Store);

    public void SelectWeapon(int weapon)
    {
        SetLook(weapon, selected: true);
        ProfileKeys.SelectedWeapon.Set(Store, weapon);
    }

    public void UnselectCurrentWeapon() => SetLook(ProfileKeys.SelectedWeapon.Get(Store), selected: false);

    public void SavePurchase(int weapon)
    {
        if (weapon < weaponPriceLabels.Length) weaponPriceLabels[weapon]?.Entity.SetActive(false);
        ProfileKeys.WeaponBought(weapon).Set(Store, 1);
    }

    public void WeaponButtonEvent(int weapon)
    {
        if (isWeaponUnlocked(weapon))
        {
            if (isWeaponSelected(weapon)) return;
            UnselectCurrentWeapon();
            SelectWeapon(weapon);
            return;
        }
        var price = weapon < weaponPrices.Length ? weaponPrices[weapon] : 0;
        var wallet = Wallet.Instance;
        if (wallet is null || !wallet.HasValue(price))
        {
            SetNotificationVisible(true);
            return;
        }
        wallet.Pay(price);
        SavePurchase(weapon);
        UnselectCurrentWeapon();
        SelectWeapon(weapon);
        var sounds = MenuSoundManager.Instance;
        sounds?.PlaySound(sounds.purchaseSound);
    }

    public void SetNotificationVisible(bool visible) => ToggleNotification(notificationMenu, this, visible);

    /// The scroll position that brings weapon <paramref name="weapon"/> of <paramref name="count"/> into
    /// view: 1 at the top, 0 at the bottom. A list of one weapon has nowhere to scroll and stays at the top.
    public static float ScrollValueFor(int weapon, int count) =>
        count <= 1 ? 1f : 1f - (float)weapon / (count - 1);

    public void InitWeaponButtons()
    {
        if (selectedState.highlightedSprite is null && selectedClickedSprite is not null) BuildStates();
        var count = weaponButtons.Length;
        var stored = ProfileKeys.SelectedWeapon.Get(Store);
        if (count > 0 && (stored < 0 || stored >= count || !isWeaponUnlocked(stored)))
        {
            // An edited or old profile: the shop shows, and the battle mounts, the weapon everyone owns.
            Log.Warn($"selected_weapon {stored} is not an owned weapon of the shop (0..{count - 1}); selecting weapon 0");
            ProfileKeys.SelectedWeapon.Set(Store, 0);
        }
        for (int k = 0; k < count; k++)
        {
            if (isWeaponUnlocked(k))
            {
                var selected = isWeaponSelected(k);
                SetLook(k, selected);
                if (selected && scrollBar is not null) scrollBar.value = ScrollValueFor(k, count);
                if (k < weaponPriceLabels.Length) weaponPriceLabels[k]?.Entity.SetActive(false);
            }
            else if (k < weaponPriceLabels.Length && weaponPriceLabels[k] is { } label)
            {
                label.Entity.SetActive(true);
                label.text = Wallet.Price(k < weaponPrices.Length ? weaponPrices[k] : 0);
                SetState(k, ForSaleCaption);
            }
        }
        StartCoroutine(nameof(Trick), Trick());
    }

    /// Switches the list off and on again a moment later, so it lays its rows out afresh.
    private IEnumerator Trick()
    {
        var list = scrollRect?.Entity;
        if (list is null) yield break;
        list.SetActive(false);
        yield return new WaitForSeconds(0.1f);
        list.SetActive(true);
    }

    private void SetLook(int weapon, bool selected)
    {
        if (weapon < 0 || weapon >= weaponButtons.Length || weaponButtons[weapon] is not { } button) return;
        if (button.targetGraphic is Image image)
        {
            image.sprite = selected ? selectedNormalSprite : unselectedNormalSprite;
            image.color = selected ? selectedColor : unselectedColor;
        }
        button.spriteState = selected ? selectedState : unselectedState;
        SetState(weapon, selected ? SelectedCaption : OwnedCaption);
    }

    private void SetState(int weapon, string caption)
    {
        if (weapon < weaponStateLabels.Length && weaponStateLabels[weapon] is { } label) label.text = caption;
    }

    private void BuildStates()
    {
        unselectedState = new SpriteState { highlightedSprite = unselectedClickedSprite, pressedSprite = unselectedClickedSprite };
        selectedState = new SpriteState { highlightedSprite = selectedClickedSprite, pressedSprite = selectedClickedSprite };
    }
}

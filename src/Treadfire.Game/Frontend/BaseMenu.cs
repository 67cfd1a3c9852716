using Treadfire.Engine.UI;

namespace Treadfire.Game.Frontend;

/// A menu screen: a page that fades in and out (<see cref="PanelFader"/>) and steps to the other
/// screens of the menu with the menu's click. Every screen of the menu scene derives from it. The
/// battle HUD's pages only fade, so they carry a plain <see cref="PanelFader"/>.
public class BaseMenu : PanelFader
{
    /// A navigation step of the menu: this screen fades out, <paramref name="next"/> fades in, and the
    /// click sounds, in that order.
    protected void Navigate(BaseMenu? next)
    {
        Hide();
        next?.Show();
        MenuSoundManager.Click();
    }

    /// Opens or closes the "not enough money" notification over this screen, which takes no input while
    /// it shows: the locked sound on opening, the click on closing. The garage and both shops call it
    /// from their <c>SetNotificationVisible</c>.
    protected void ToggleNotification(BaseMenu? notification, INotificationOwner owner, bool visible)
    {
        if (panel is not null) panel.takesInput = !visible;
        var sounds = MenuSoundManager.Instance;
        if (visible)
        {
            if (notification is NotificationMenu n) n.openedBy = owner;
            notification?.Show();
            sounds?.PlaySound(sounds.lockedSound);
        }
        else
        {
            notification?.Hide();
            sounds?.PlaySound(sounds?.clickSound);
        }
    }
}

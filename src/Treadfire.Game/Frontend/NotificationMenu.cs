namespace Treadfire.Game.Frontend;

/// The "not enough money" notification, shared by the garage and both shops. Its button is bound to
/// <see cref="CloseButtonEvent"/>, which asks the screen that opened it to close it.
public sealed class NotificationMenu : BaseMenu
{
    /// The screen that opened the notification last.
    public INotificationOwner? openedBy;

    public void CloseButtonEvent() => openedBy?.SetNotificationVisible(false);
}

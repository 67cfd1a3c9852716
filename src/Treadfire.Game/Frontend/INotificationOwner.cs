namespace Treadfire.Game.Frontend;

/// A screen that opens the "not enough money" notification over itself: the garage and both shops.
/// The notification's button hands the close back to whichever of them opened it.
public interface INotificationOwner
{
    void SetNotificationVisible(bool visible);
}

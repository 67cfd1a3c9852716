using Treadfire.Engine.Storage;

namespace Treadfire.Game.Profile;

/// One key of the player's profile: its text and the value it reads as while it was never written.
/// Every reader and writer goes through one of these (see <see cref="ProfileKeys"/>), so a key's text
/// and default are written down exactly once.
public readonly record struct ProfileKey(string Name, int Default)
{
    /// The stored value, or <see cref="Default"/> when the key was never written.
    public int Get(KeyStore store) => store.GetInt(Name, Default);

    public void Set(KeyStore store, int value) => store.SetInt(Name, value);

    /// Read, add, write back: the way money and the lifetime earnings grow. Stops at the 32-bit limits
    /// rather than wrapping round to a negative balance.
    public void Add(KeyStore store, int amount) => store.AddInt(Name, amount, Default);

    /// Writes <paramref name="value"/> only when it beats the stored one (best ratings, high scores);
    /// returns whether it did.
    public bool RaiseTo(KeyStore store, int value)
    {
        if (value <= Get(store)) return false;
        Set(store, value);
        return true;
    }

    /// Whether the key holds exactly 1, the game's "bought" and "open" mark.
    public bool IsOne(KeyStore store) => Get(store) == 1;

    public override string ToString() => Name;
}

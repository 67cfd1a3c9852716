/*
 * Pins how profile values are named, defaulted and changed in a key store. Two data tables feed
 * the naming theories: one looks up fixed keys by field name and takes each through a read and a
 * write, the other compares the names built from numbers. The remaining tests cover what counts as
 * owned or open, raising a stored value, and adding up to the integer limit. Each test case that
 * needs a store makes its own in-memory one, so nothing written in one case reaches another.
 */
using Treadfire.Engine.Storage;
using Treadfire.Game.Profile;

namespace Treadfire.Game.Tests.Profile;

public sealed class ProfileKeysTests
{
    /// Stored profiles depend on these exact texts and defaults.
    public static TheoryData<string, string, int> FixedKeys => new()
    {
        { nameof(ProfileKeys.Money), "money", 0 },
        { nameof(ProfileKeys.TotalEarned), "total_earned", 0 },
        { nameof(ProfileKeys.SurvivalScore), "survival_score", 0 },
        { nameof(ProfileKeys.Mode), "mode", 0 },
        { nameof(ProfileKeys.Level), "level", 0 },
        { nameof(ProfileKeys.SelectedTank), "selected_tank", 0 },
        { nameof(ProfileKeys.SelectedWeapon), "selected_weapon", 0 },
        { nameof(ProfileKeys.SoundEnabled), "sound_enabled", 1 },
        { nameof(ProfileKeys.MusicEnabled), "music_enabled", 1 },
        { nameof(ProfileKeys.Controls), "controls", 0 },
        { nameof(ProfileKeys.ControlType), "control_type", 1 },
        { nameof(ProfileKeys.Rate), "rate", 2 },
        { nameof(ProfileKeys.ReviewSessions), "review_sessions", 0 },
    };

    [Theory]
    [MemberData(nameof(FixedKeys))]
    public void Fixed_keys_keep_their_text_and_default(string field, string text, int defaultValue)
    {
        // Reflection finds the public static field by name; the null argument is there because a
        // static field has no instance to read from.
        var key = (ProfileKey)typeof(ProfileKeys).GetField(field)!.GetValue(null)!;
        Assert.Equal(text, key.Name);
        Assert.Equal(defaultValue, key.Default);
        var store = KeyStore.InMemory();
        // Nothing has been written yet, so this reads the key's default.
        Assert.Equal(defaultValue, key.Get(store));
        // 7 is none of the defaults in the table, and reading by the raw text with -1 as fallback
        // proves that Set wrote under that exact name.
        key.Set(store, 7);
        Assert.Equal(7, store.GetInt(text, -1));
    }

    /// <summary>
    /// Numbers are joined with no separator or padding: world 1, level 10 gives "level110". A
    /// changed format would no longer find values stored under the old names.
    /// </summary>
    public static TheoryData<string, string> NumberedKeys => new()
    {
        { ProfileKeys.LevelOpen(1, 10).Name, "level110" },
        { ProfileKeys.LevelOpen(2, 1).Name, "level21" },
        { ProfileKeys.LevelRating(1, 10).Name, "progress110" },
        { ProfileKeys.LevelRating(3, 7).Name, "progress37" },
        { ProfileKeys.WorldOpen(2).Name, "world2" },
        { ProfileKeys.TankBought(4).Name, "tank4" },
        { ProfileKeys.WeaponBought(8).Name, "weapon8" },
        { ProfileKeys.Upgrade(3, TankUpgrade.Speed).Name, "tank3speed" },
        { ProfileKeys.Upgrade(1, TankUpgrade.Armor).Name, "tank1armor" },
        { ProfileKeys.Upgrade(5, TankUpgrade.Power).Name, "tank5power" },
        { ProfileKeys.Upgrade(2, TankUpgrade.Firerate).Name, "tank2firerate" },
    };

    [Theory]
    [MemberData(nameof(NumberedKeys))]
    public void Numbered_keys_are_plain_decimal_concatenations(string built, string expected) => Assert.Equal(expected, built);

    [Fact]
    public void The_first_tank_weapon_world_and_level_are_open_without_a_key()
    {
        var store = KeyStore.InMemory();
        Assert.True(ProfileKeys.IsTankOwned(store, 1));
        Assert.True(ProfileKeys.IsWeaponOwned(store, 0));
        Assert.True(ProfileKeys.IsWorldOpen(store, 1));
        Assert.True(ProfileKeys.IsLevelOpen(store, 1, 1));
        Assert.False(ProfileKeys.IsTankOwned(store, 2));
        Assert.False(ProfileKeys.IsLevelOpen(store, 1, 2));
        // The checks above only read; asking about ownership must not create keys.
        Assert.Empty(store.Values);

        // Only exactly 1 counts as bought or open.
        store.SetInt("tank2", 2);
        // "level12" is world 1, level 2, the level found closed above.
        store.SetInt("level12", 1);
        Assert.False(ProfileKeys.IsTankOwned(store, 2));
        Assert.True(ProfileKeys.IsLevelOpen(store, 1, 2));
    }

    /// <summary>
    /// An equal offer counts as no improvement: 2 over 2 returns false and leaves 2.
    /// </summary>
    [Theory]
    [InlineData(2, 3, true, 3)]
    [InlineData(2, 2, false, 2)]
    [InlineData(2, 1, false, 2)]
    public void Raising_writes_only_a_better_value(int stored, int offered, bool written, int after)
    {
        var store = KeyStore.InMemory();
        var key = ProfileKeys.LevelRating(1, 1);
        key.Set(store, stored);
        Assert.Equal(written, key.RaiseTo(store, offered));
        Assert.Equal(after, key.Get(store));
    }

    /// <summary>
    /// In the first case the sum would be 2,148,000,000, past int.MaxValue, so it is held at
    /// 2,147,483,647 instead of wrapping negative.
    /// </summary>
    [Theory]
    [InlineData(2_147_000_000, 1_000_000, 2_147_483_647)]
    [InlineData(500, 1_000, 1_500)]
    public void Money_and_lifetime_earnings_stop_at_the_32_bit_limit(int stored, int earned, int after)
    {
        var store = KeyStore.InMemory();
        ProfileKeys.Money.Set(store, stored);
        ProfileKeys.Money.Add(store, earned);
        // Starts from the default 0, so adding the stored amount first brings this key level with
        // Money.
        ProfileKeys.TotalEarned.Add(store, stored);
        ProfileKeys.TotalEarned.Add(store, earned);
        Assert.Equal(after, ProfileKeys.Money.Get(store));
        Assert.Equal(after, ProfileKeys.TotalEarned.Get(store));
    }
}

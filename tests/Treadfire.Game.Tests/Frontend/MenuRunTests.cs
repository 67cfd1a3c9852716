/*
 * Tests the menu from the outside, through the JSON dump. One test runs the desktop program
 * headless with a profile, an input script and a dump path in a temporary folder, then reads the
 * dump back. The other takes a MenuFixture to the garage and writes the dump in memory. The script
 * taps fixed screen positions at fixed times, so a change to the menu's layout or fades means
 * changing BuyAndPlay too.
 */
using System.Text;
using System.Text.Json;
using Treadfire.Desktop;
using Treadfire.Engine.Core;
using Treadfire.Game.Content;
using Treadfire.Game.Profile;

namespace Treadfire.Game.Tests.Frontend;

public sealed class MenuRunTests
{
    /// The whole way from the first screen into a battle, as a player clicks it: play, Arcade, level 1,
    /// the next tank, buy it, start, and the loading screen hands over to world 1 level 1.
    public const string BuyAndPlay = """
        0.3 tap 640 524     # PLAY
        0.8 tap 410 390     # ARCADE
        1.3 tap 300 318     # level 1
        1.8 tap 1190 350    # next tank
        2.2 tap 771 660     # BUY
        2.6 tap 1126 664    # START
        """;

    [Fact]
    public void A_scripted_run_from_the_menu_buys_the_second_tank_and_plays_world_1_level_1_with_it()
    {
        var dir = Directory.CreateTempSubdirectory("treadfire-menu-run-");
        try
        {
            var profile = Path.Combine(dir.FullName, "profile.json");
            // Only the money is given, so tanks, worlds and levels start as on a new profile.
            File.WriteAllText(profile, "{\"money\": 2000}");
            var script = Path.Combine(dir.FullName, "buy-and-play.txt");
            File.WriteAllText(script, BuyAndPlay);
            var dump = Path.Combine(dir.FullName, "dump.json");
            var stdout = new StringWriter();
            var stderr = new StringWriter();
            // The frame count has to outlast the last tap at 2.6 and the load that follows it.
            var code = Program.Run(["--headless", "--frames", "240", "--seed", "1", "--profile", profile, "--input-script", script, "--dump", dump],
                stdout, stderr);
            // Passing stderr as the message makes a failed run show its own error text.
            Assert.True(code == 0, stderr.ToString());

            using var doc = JsonDocument.Parse(File.ReadAllText(dump));
            var root = doc.RootElement;
            Assert.Equal(GameScenes.BuildIndexOf(1, 1), root.GetProperty("scene").GetProperty("index").GetInt32());
            var store = root.GetProperty("store");
            Assert.Equal(1, store.GetProperty(ProfileKeys.TankBought(2).Name).GetInt32());
            // Tanks are numbered from 1 in TankBought but from 0 in SelectedTank, so the second
            // tank is 2 there and 1 here, as it is in TankPrices.
            Assert.Equal(1, store.GetProperty(ProfileKeys.SelectedTank.Name).GetInt32());
            Assert.Equal(2000 - Catalogue.TankPrices[1], store.GetProperty(ProfileKeys.Money.Name).GetInt32());
            Assert.Equal(0, store.GetProperty(ProfileKeys.Mode.Name).GetInt32());
            var game = root.GetProperty("game");
            Assert.Equal("Arcade", game.GetProperty("gameMode").GetString());
            // The expected health comes from the tank's own prototype, so rebalancing the tank
            // does not break the test.
            var ranger = PlayerTanks.All[1].PrototypeComponent<Treadfire.Game.Tank.TankController>()!.health;
            Assert.Equal(ranger, game.GetProperty("player").GetProperty("maxHealth").GetSingle());
        }
        finally
        {
            // Runs after a failed assertion too, so no folder is left behind.
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void The_menu_writes_its_screen_world_tank_and_balance_into_the_dump()
    {
        var m = new MenuFixture(s =>
        {
            s.SetInt(ProfileKeys.Money.Name, 4321);
            s.SetInt(ProfileKeys.WorldOpen(2).Name, 1);
            // World 2 is the one selected on arrival, so Level1Button means its first level, which
            // needs its own flag to take the press.
            s.SetInt(ProfileKeys.LevelOpen(2, 1).Name, 1);
        });
        m.Path("PlayButton,ArcadeButton,Level1Button,NextTankButton");
        using var buffer = new MemoryStream();
        // The writer is disposed at the end of this statement, which flushes it; reading the
        // buffer earlier could miss the end of the JSON.
        using (var w = new Utf8JsonWriter(buffer)) DumpWriter.Write(m.Runtime, w);
        var game = JsonDocument.Parse(Encoding.UTF8.GetString(buffer.ToArray())).RootElement.GetProperty("game");
        Assert.Equal("garage", game.GetProperty("menu").GetString());
        Assert.Equal(2, game.GetProperty("currentWorld").GetInt32());
        // The dump counts tanks from 1: the garage opens on tank 1 and one press of Next gives 2.
        Assert.Equal(2, game.GetProperty("currentTank").GetInt32());
        Assert.Equal(4321, game.GetProperty("balance").GetInt32());
    }
}

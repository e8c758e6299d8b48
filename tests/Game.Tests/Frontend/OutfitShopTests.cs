/*
 * Plays the outfit lists and the shop through the menu and compares two things: what is saved, and
 * what is worn or shown. OpenMenu lets a test write saved values before the scene reads them, then
 * closes the daily window; OpenSelection or OpenShop must follow before anything in those panels
 * can be clicked. Worn and Coat read the result back from the models and materials. Some tests
 * open a level with the same saved values to check that it dresses the animal alike, and the last
 * one feeds faulty price lists to the content loader.
 */
using Wildpath.Game.Assets.Animals;
using Wildpath.Game.Frontend.Menu;
using Wildpath.Game.Frontend.Shops;
using Wildpath.Game.Tests.Mission;
using Wildpath.Game.World;
using Wildpath.Game.World.Animation;
using Wildpath.Runtime.Content;
using Wildpath.Runtime.Hosting;
using Wildpath.Runtime.Rendering;
using Wildpath.Runtime.Scenes;
using Wildpath.Runtime.UI;

namespace Wildpath.Game.Tests.Frontend;

/// <summary>The animals' outfits and the two shops, played through the menu as a player would.</summary>
public class OutfitShopTests
{
    private const string Selection = "Menu/Canvas/CharacterSelection/";
    /// <summary>
    /// The list's name, "His hats", also begins its saved keys: "His hats1" marks item 1 as owned
    /// and "His hatsSelectedIndex" holds the selection.
    /// </summary>
    private const string HisHats = Selection + "His outfits/Window/Lists/His hats/";
    private const string Shop = "Menu/Canvas/ShopPopup/";

    /// <summary>
    /// The callback runs after the host exists and before the menu loads, the point at which saved
    /// values can still affect how the menu is set up. Closing the daily window also waits out the
    /// opening slides. The caller disposes the host.
    /// </summary>
    private static HeadlessHost OpenMenu(Action<HeadlessHost>? before = null)
    {
        var host = GameHost.Create();
        host.Game.Screen.SetSize(1280, 720);
        before?.Invoke(host);
        host.LoadScene(SceneNames.MainMenu);
        MenuPlayer.CloseDailyWindow(host);
        return host;
    }

    /// <summary>
    /// Clicking Male or Female saves that choice, so calling this changes the saved animal as well
    /// as opening the panel. The wait lets the panel grow to full size before the click.
    /// </summary>
    private static void OpenSelection(HeadlessHost host, bool male = true)
    {
        host.ClickPath("Menu/Canvas/PlayPanel/Animals");
        host.Seconds(1.1);
        host.ClickPath(Selection + (male ? "Male" : "Female"));
        host.Frame();
    }

    /// <summary>
    /// The wait covers the slide, so that the buttons stand still when a test clicks them.
    /// </summary>
    private static void OpenShop(HeadlessHost host)
    {
        host.ClickPath("Menu/Canvas/LeftPanel/Frame/Shop");
        host.Seconds(0.6);
    }

    /// <summary>
    /// The enum value's name becomes the last part of the path, so the objects on the turntable
    /// must be named exactly like the enum members.
    /// </summary>
    private static SceneObject Model(HeadlessHost host, AnimalGender gender) =>
        host.Game.FindByPath("Menu/Stage/Turntable/" + gender)!;

    /// <summary>
    /// Gives the index of the one active item under the anchor. No active item, or two at once,
    /// fails the test here: with only the third item on, the result is 2.
    /// </summary>
    private static int Worn(SceneObject model, string anchor)
    {
        SceneObject[] items = AnimalModel.Items(model, anchor);
        int[] shown = Enumerable.Range(0, items.Length).Where(i => items[i].ActiveSelf).ToArray();
        return Assert.Single(shown);
    }

    /// <summary>
    /// Read from the material asset rather than from a model, so it works for an animal that is
    /// hidden or not in the scene.
    /// </summary>
    private static Texture? Coat(HeadlessHost host, string material) => host.Game.Assets.Get<Material>("material", material)!.MainTexture;

    /// <summary>
    /// The item number indexes the list of coat textures, so it must be a valid index there.
    /// </summary>
    private static Texture CoatTexture(HeadlessHost host, int item) =>
        host.Game.Assets.Get<Texture>("texture", Wildpath.Game.Assets.Textures.GeneratedTextures.Coats[item])!;

    [Theory]
    [InlineData(0, 0, 0, 0, 0, 0)]
    [InlineData(2, 0, 3, 1, 0, 5)]
    [InlineData(5, 4, 7, 4, 3, 6)]
    public void Each_animal_on_the_stage_wears_its_own_saved_outfit(int hat, int mask, int coat, int hat1, int mask1, int coat1)
    {
        using HeadlessHost host = OpenMenu(h =>
        {
            // The row of zeros writes nothing, so it checks that missing keys mean item 0
            // everywhere. The other rows write all six keys, zeros included.
            if (hat + mask + coat + hat1 + mask1 + coat1 > 0)
            {
                h.Game.Prefs.SetInt(SavedKeys.MaleHat, hat);
                h.Game.Prefs.SetInt(SavedKeys.MaleMask, mask);
                h.Game.Prefs.SetInt(SavedKeys.MaleCoat, coat);
                h.Game.Prefs.SetInt(SavedKeys.FemaleHat, hat1);
                h.Game.Prefs.SetInt(SavedKeys.FemaleMask, mask1);
                h.Game.Prefs.SetInt(SavedKeys.FemaleCoat, coat1);
            }
        });
        SceneObject male = Model(host, AnimalGender.Male);
        SceneObject female = Model(host, AnimalGender.Female);
        Assert.Equal(hat, Worn(male, AnimalModel.HatAnchor));
        Assert.Equal(mask, Worn(male, AnimalModel.MaskAnchor));
        Assert.Equal(hat1, Worn(female, AnimalModel.HatAnchor));
        Assert.Equal(mask1, Worn(female, AnimalModel.MaskAnchor));
        // Compares the texture instance, not its pixels, so two coats that looked alike would
        // still be told apart.
        Assert.Same(CoatTexture(host, coat), Coat(host, "coat_male"));
        Assert.Same(CoatTexture(host, coat1), Coat(host, "coat_female"));
        // A fresh installation has no choice: the stage shows the female, like the menu.
        Assert.True(female.ActiveSelf);
        Assert.False(male.ActiveSelf);
    }

    [Fact]
    public void Out_of_range_saved_outfits_mean_item_0_with_one_line_each_in_the_menu_and_in_a_level()
    {
        // Used for both the menu and the level, so they face the same damage: hat 9, coat 8 and
        // index 40 lie above the range, mask -1 below it. Animal 1 makes the male the one that is
        // played.
        void Damage(HeadlessHost h)
        {
            h.Game.Prefs.SetInt(SavedKeys.Animal, 1);
            h.Game.Prefs.SetInt(SavedKeys.MaleHat, 9);
            h.Game.Prefs.SetInt(SavedKeys.MaleMask, -1);
            h.Game.Prefs.SetInt(SavedKeys.MaleCoat, 8);
            h.Game.Prefs.SetInt("His hatsSelectedIndex", 40);
        }
        using (HeadlessHost host = OpenMenu(Damage))
        {
            SceneObject male = Model(host, AnimalGender.Male);
            Assert.Equal(0, Worn(male, AnimalModel.HatAnchor));
            Assert.Equal(0, Worn(male, AnimalModel.MaskAnchor));
            Assert.Same(CoatTexture(host, 0), Coat(host, "coat_male"));
            OpenSelection(host);
            // The saved index 40 has to fall back as well: the list marks item 0 as the selected
            // one.
            Assert.Equal(ItemManager.SelectedTint, host.Game.FindByPath(HisHats + "Items/Item 0")!.GetComponent<Image>()!.Color);
            // The keys are looked for with their quotes, as the log writes them, so "hat" cannot
            // match inside a longer key.
            foreach (string key in new[] { "\"hat\"", "\"facemask\"", "\"Player2\"", "\"His hatsSelectedIndex\"" })
            {
                // Exactly one line for each key: a missing report fails, and so does one repeated
                // when the selection is opened.
                Assert.Single(host.Log.Lines, l => l.Contains(key, StringComparison.Ordinal) && l.Contains("item 0", StringComparison.Ordinal));
            }
        }
        using (var host = GameHost.Create())
        {
            // Written before the level opens, since the outfit is read while the player is set up.
            Damage(host);
            var s = LevelSession.Open(host, 1);
            SceneObject model = s.Level.Player!.GetComponentInChildren<AnimalModelC>()!.SceneObject;
            Assert.Equal(AnimalGender.Male, model.GetComponent<AnimalModelC>()!.gender);
            Assert.Equal(0, Worn(model, AnimalModel.HatAnchor));
            Assert.Equal(0, Worn(model, AnimalModel.MaskAnchor));
            // The level reports the damaged hat once too, however many parts of it read the value.
            Assert.Single(host.Log.Lines, l => l.Contains("\"hat\"", StringComparison.Ordinal));
        }
    }

    [Theory]
    [InlineData(1, AnimalGender.Male, 2, 1)]
    [InlineData(2, AnimalGender.Female, 1, 2)]
    [InlineData(0, AnimalGender.Female, 1, 2)]
    public void The_level_plays_the_chosen_animal_in_its_outfit(int player, AnimalGender gender, int wornHat, int id)
    {
        using var host = GameHost.Create();
        // Row 0 leaves the key missing and expects the female with id 2, the same result as a
        // saved 2.
        if (player != 0)
        {
            host.Game.Prefs.SetInt(SavedKeys.Animal, player);
        }
        // The two hats differ, so the hat that is worn shows whose saved outfit was used.
        host.Game.Prefs.SetInt(SavedKeys.MaleHat, 2);
        host.Game.Prefs.SetInt(SavedKeys.FemaleHat, 1);
        host.Game.Prefs.SetInt(SavedKeys.FemaleCoat, 6);
        var s = LevelSession.Open(host, 2);
        AnimalModelC body = s.Level.Player!.GetComponentInChildren<AnimalModelC>()!;
        Assert.Equal(gender, body.gender);
        Assert.Equal(wornHat, Worn(body.SceneObject, AnimalModel.HatAnchor));
        // A static value, shared across hosts in the process, so the level has to set it afresh
        // each time it opens.
        Assert.Equal(id, GlobalConditionC.playerId);
        // Holds in the first row as well, where the male is played: her coat is applied whichever
        // animal is chosen.
        Assert.Same(CoatTexture(host, 6), Coat(host, "coat_female"));
    }

    [Fact]
    public void Choosing_him_or_her_saves_the_choice_shows_that_animal_and_its_outfit_lists()
    {
        using HeadlessHost host = OpenMenu();
        // The helper's click on Male is the action under test; the checks below cover the saved
        // number, the model and the visible list.
        OpenSelection(host, male: true);
        Assert.Equal(1, host.Game.Prefs.GetInt(SavedKeys.Animal));
        Assert.Equal(1, GlobalConditionC.playerId);
        Assert.True(Model(host, AnimalGender.Male).ActiveSelf);
        Assert.False(Model(host, AnimalGender.Female).ActiveSelf);
        Assert.True(host.Game.FindByPath(Selection + "His outfits")!.ActiveSelf);
        Assert.False(host.Game.FindByPath(Selection + "Her outfits")!.ActiveSelf);
        // Switching straight over must undo the first choice too, so the saved value goes from 1
        // to 2 and her list opens.
        host.ClickPath(Selection + "Female");
        Assert.Equal(2, host.Game.Prefs.GetInt(SavedKeys.Animal));
        Assert.True(Model(host, AnimalGender.Female).ActiveSelf);
        Assert.True(host.Game.FindByPath(Selection + "Her outfits")!.ActiveSelf);
    }

    // Hat 1 of "His hats" costs 150.
    [Theory]
    [InlineData(149, false, 149)]
    [InlineData(150, true, 0)]
    [InlineData(151, true, 1)]
    public void A_balance_at_least_the_price_buys_the_item_and_wears_it(int coins, bool bought, int left)
    {
        using HeadlessHost host = OpenMenu(h => h.Game.Prefs.SetInt(SavedKeys.Coins, coins));
        OpenSelection(host);
        host.ClickPath(HisHats + "Items/Item 1");
        Button buy = host.Game.FindByPath(HisHats + "Buy")!.GetComponent<Button>()!;
        // Buy is enabled even with 149 coins: selecting an unowned item enables it, and the
        // balance is only checked when it is pressed.
        Assert.True(buy.Interactable);
        host.ClickPath(HisHats + "Buy");
        // With 150 coins the price leaves 0 and with 151 it leaves 1; with 149 the purchase is
        // refused and nothing is taken.
        Assert.Equal(left, host.Game.Prefs.GetInt(SavedKeys.Coins));
        Assert.Equal(bought ? 1 : 0, host.Game.Prefs.GetInt("His hats1"));
        // This holds the number of the worn item, not a flag; it is 1 here because item 1 was
        // bought.
        Assert.Equal(bought ? 1 : 0, host.Game.Prefs.GetInt(SavedKeys.MaleHat));
        Assert.Equal(bought, !host.Game.FindByPath(HisHats + "Items/Item 1/PriceTag")!.ActiveSelf);
        Assert.Equal(bought, !buy.Interactable);
        // Buying again changes nothing.
        host.ClickPath(HisHats + "Items/Item 1");
        // The item is owned now, or was never affordable; in both cases selecting it again must
        // not touch the coins.
        Assert.Equal(left, host.Game.Prefs.GetInt(SavedKeys.Coins));
    }

    [Fact]
    public void An_unowned_item_is_previewed_without_a_key_and_item_0_never_enables_buy()
    {
        // The list was opened by an old version that never wrote its item 0.
        using HeadlessHost host = OpenMenu(h => h.Game.Prefs.SetInt("His hatsSelectedIndex", 0));
        OpenSelection(host);
        // Item 0 has no mark of ownership in this save, so the check further down proves that Buy
        // stays off for it regardless.
        Assert.Equal(0, host.Game.Prefs.GetInt("His hats0"));
        Button buy = host.Game.FindByPath(HisHats + "Buy")!.GetComponent<Button>()!;
        host.ClickPath(HisHats + "Items/Item 3");
        Assert.True(buy.Interactable);
        // The preview dresses the model only. The saved hat and the saved selection stay at 0, so
        // leaving without buying keeps the old outfit.
        Assert.Equal(3, Worn(Model(host, AnimalGender.Male), AnimalModel.HatAnchor));
        Assert.Equal(0, host.Game.Prefs.GetInt(SavedKeys.MaleHat));
        Assert.Equal(0, host.Game.Prefs.GetInt("His hatsSelectedIndex"));
        // Going back to item 0 takes the previewed hat off again.
        host.ClickPath(HisHats + "Items/Item 0");
        Assert.False(buy.Interactable);
        Assert.Equal(0, Worn(Model(host, AnimalGender.Male), AnimalModel.HatAnchor));
        Assert.Equal(0, host.Game.Prefs.GetInt(SavedKeys.MaleHat));
    }

    [Fact]
    public void Two_shop_starts_add_1000_coins_and_a_treat_for_exactly_100_leaves_0()
    {
        using (HeadlessHost first = OpenMenu())
        {
            OpenShop(first);
            // The first start adds 500 to a balance that was never saved and so counts as 0.
            Assert.Equal(500, first.Game.Prefs.GetInt(SavedKeys.PetCoins));
            first.LoadScene(SceneNames.MainMenu); // the daily window comes once a run
            // A plain wait instead of CloseDailyWindow, which would wait for a window that does
            // not come a second time and fail.
            first.Seconds(5.5);
            OpenShop(first);
            Assert.Equal(1000, first.Game.Prefs.GetInt(SavedKeys.PetCoins));
        }
        // A damaged balance of -400: the start bonus brings it to 100, one treat, then too few for food.
        using HeadlessHost host = OpenMenu(h => h.Game.Prefs.SetInt(SavedKeys.PetCoins, -400));
        OpenShop(host);
        // -400 + 500 = 100, and the treat costs exactly that, so a balance equal to the price must
        // be enough.
        host.ClickPath(Shop + "Treat/Buy");
        Assert.Equal(0, host.Game.Prefs.GetInt(SavedKeys.PetCoins));
        Assert.Equal(1, host.Game.Prefs.GetInt(SavedKeys.Treats));
        Assert.True(host.Game.FindByPath(Shop + "Bought")!.ActiveSelf);
        host.ClickPath(Shop + "Food/Buy");
        // A refused purchase changes neither the balance nor the stock of food; it only brings up
        // the message.
        Assert.Equal(0, host.Game.Prefs.GetInt(SavedKeys.PetCoins));
        Assert.Equal(0, host.Game.Prefs.GetInt(SavedKeys.Food));
        Assert.True(host.Game.FindByPath(Shop + "Too few coins")!.ActiveSelf);
        // The message goes away by itself after about three seconds.
        host.Seconds(3.1);
        Assert.False(host.Game.FindByPath(Shop + "Too few coins")!.ActiveSelf);
        host.Frame();
        Assert.Equal("1", host.Game.FindByPath(Shop + "Treat/Owned")!.GetComponent<Text>()!.Value);
    }

    [Fact]
    public void No_balance_wraps_past_the_integer_maximum()
    {
        using HeadlessHost host = OpenMenu(h => h.Game.Prefs.SetInt(SavedKeys.PetCoins, int.MaxValue - 100));
        OpenShop(host);
        // The bonus of 500 would pass the maximum by 400, so the sum stops at the maximum instead
        // of turning negative.
        Assert.Equal(int.MaxValue, host.Game.Prefs.GetInt(SavedKeys.PetCoins));
        Assert.Equal(int.MaxValue, CoinBalance.Add(int.MaxValue, 100));
        // -5 + 2 = -3 is raised to 0, so a sum is held at both ends of the range.
        Assert.Equal(0, CoinBalance.Add(-5, 2));
        // A negative price is refused even with plenty of coins, as paying it would add to the
        // balance.
        Assert.False(CoinBalance.CanPay(1000, -1));
    }

    [Fact]
    public void Random_taps_and_buys_never_take_a_balance_below_0_and_coins_only_buy_items()
    {
        // A fixed seed gives the same taps in each run, so a failure can be repeated.
        var random = new Random(15);
        using HeadlessHost host = OpenMenu(h => h.Game.Prefs.SetInt(SavedKeys.Coins, 2600));
        OpenSelection(host);
        // Indexed by item number and must match the prices in the content. Items 1 to 5 add up to
        // 2600, the starting balance, so the whole list can just be bought.
        int[] prices = { 0, 150, 300, 450, 700, 1000 };
        for (int step = 0; step < 60; step++)
        {
            host.ClickPath(HisHats + "Items/Item " + random.Next(6));
            // The random number is drawn before the button is looked at, so the sequence of draws
            // does not depend on the state of the game.
            if (random.Next(2) == 0 && host.Game.FindByPath(HisHats + "Buy")!.GetComponent<Button>()!.Interactable)
            {
                host.ClickPath(HisHats + "Buy");
            }
            int coins = host.Game.Prefs.GetInt(SavedKeys.Coins);
            // Adds up the prices of the items marked as owned; item 0 is left out because it costs
            // nothing.
            int spent = Enumerable.Range(1, 5).Where(i => host.Game.Prefs.GetInt("His hats" + i) == 1).Sum(i => prices[i]);
            Assert.InRange(coins, 0, 2600);
            // Coins and purchases must balance after each step: owning items 1 and 3 means 600
            // spent and 2000 left. A double charge or a free item would show at once.
            Assert.Equal(2600, coins + spent);
        }
    }

    [Fact]
    public void Coins_that_arrive_are_counted_up_on_the_counter()
    {
        using HeadlessHost host = OpenMenu(h => h.Game.Prefs.SetInt(SavedKeys.Coins, 40));
        OpenSelection(host);
        Text counter = host.Game.FindByPath(Selection + "Coins")!.GetComponent<Text>()!;
        Assert.Equal("40", counter.Value);
        // Written straight to the saved values, so the counter has to notice the change by itself.
        host.Game.Prefs.SetInt(SavedKeys.Coins, 1040);
        host.Seconds(0.4);
        int midway = int.Parse(counter.Value, System.Globalization.CultureInfo.InvariantCulture);
        // After 0.4 s the counter must be on its way, neither still at 40 nor already at 1040; it
        // has arrived by 0.9 s.
        Assert.InRange(midway, 100, 1000);
        host.Seconds(0.5);
        Assert.Equal("1040", counter.Value);
    }

    [Theory]
    [InlineData("[0, 150]", "[\"sprite:hat_1\", \"sprite:hat_2\", \"sprite:hat_3\"]", "an entry for each of the 3 entries of 'sprite', got 2")]
    [InlineData("[0, -150, 10]", "[\"sprite:hat_1\", \"sprite:hat_2\", \"sprite:hat_3\"]", "expected a price in coins from 0")]
    public void The_content_check_refuses_a_short_or_negative_price_list(string prices, string sprites, string message)
    {
        // A fresh name for each case keeps runs from finding each other's files.
        string folder = Path.Combine(Path.GetTempPath(), "wildpath-prices-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(folder, "scenes"));
        Directory.CreateDirectory(Path.Combine(folder, "templates"));
        try
        {
            // The smallest scene that holds an item list. The first row gives 2 prices for 3
            // sprites, the second a price of -150.
            File.WriteAllText(Path.Combine(folder, "scenes", "Prices.json"),
                "{ \"objects\": [ { \"name\": \"List\", \"components\": [ { \"type\": \"ItemManager\", \"fields\": { \"ItemName\": \"X\", \"ItemPrice\": "
                + prices + ", \"sprite\": " + sprites + " } } ] } ] }");
            // The host reads its content from the temporary folder, so the faulty scene is the one
            // it finds there.
            using var host = new HeadlessHost(o => { o.LogToFile = false; o.ContentDirectory = folder; }, 1f / 60f, WildpathGame.Create);
            // Creating the host succeeds; the error comes when the scene is looked up.
            var error = Assert.Throws<ContentException>(() => host.Game.Content.Find("Prices"));
            // The message has to name the file, the field and the reason, so that whoever edits
            // the content can find the mistake.
            Assert.Contains("scenes/Prices.json", error.Message, StringComparison.Ordinal);
            Assert.Contains("ItemPrice", error.Message, StringComparison.Ordinal);
            Assert.Contains(message, error.Message, StringComparison.Ordinal);
        }
        finally
        {
            // Runs after a failed check too. The host is declared inside the try block, so it is
            // disposed before its folder is deleted.
            Directory.Delete(folder, recursive: true);
        }
    }
}

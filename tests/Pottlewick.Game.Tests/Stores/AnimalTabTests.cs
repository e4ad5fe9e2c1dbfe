using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Time;
using Pottlewick.Engine.Ui;
using Pottlewick.Game.Content;
using Pottlewick.Game.Items;
using Pottlewick.Game.Monetisation;
using Pottlewick.Game.Production;
using Pottlewick.Game.Screens;
using Pottlewick.Game.Stores;
using Pottlewick.Game.Tests.Support;
using Pottlewick.Services.Fakes;

namespace Pottlewick.Game.Tests.Stores;

/// <summary>The upgrade menu's animal tab under its test variant: shown where pens stand, never in stores 3 and 8.</summary>
public sealed class AnimalTabTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "pottlewick-animal-tab-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    // Store 1 as shipped has pens; stores 3 and 8 have none, and given a hen pen (at the place shown) they still show no tab.
    [Theory]
    [InlineData(1, null, true)]
    [InlineData(3, null, false)]
    [InlineData(3, "[20, 0, -6]", false)]
    [InlineData(8, null, false)]
    [InlineData(8, "[24, 0, -4]", false)]
    public void Under_the_animal_upgrade_variant_the_animal_tab_shows_where_pens_stand_and_never_in_stores_3_and_8(int store, string? penAt, bool tabShown)
    {
        string content = ContentLocator.Find()!;
        if (penAt is not null)
        {
            content = Path.Combine(_root, "content");
            ContentCopy.CopyDirectory(ContentLocator.Find()!, content);
            string layout = Path.Combine(content, ContentLinter.StoresFolder, $"store{store}.yaml");
            string text = File.ReadAllText(layout).Replace(
                "\nfixtures:\n",
                $"\nfixtures:\n  - {{ name: AnimalChicken, template: HenPen, at: {penAt}, mat: [0, 0, -2.6], settings: {{ outputObjectTypeToProduce: Egg }} }}\n",
                StringComparison.Ordinal);
            File.WriteAllText(layout, text);
        }

        var before = PlayerController.UpgradePriceVariant;
        PlayerController.UpgradePriceVariant = ABAnimalUpgrade.AnimalUpgrade;
        try
        {
            var log = new MemoryLog();
            var clock = new ManualClock();
            using var session = new StoreSession(Path.Combine(_root, "data"), content, store, new FakeServices(clock, log).Set, log, clock, 1);
            var ui = new UiTree(1920, 1080);
            ui.Resize(1280, 720);
            var screens = CanvasManager.Attach(session.Scene!, ui);
            session.Run(2);
            var producers = new List<FactoryController>();
            session.Scene!.FindComponents(producers, includeInactive: true);
            Assert.Equal(penAt is not null || store == 1, producers.Any(p => p.factoryType == FactoryType.Animal));

            // A first visit to a later store opens with its welcome gift: claimed, it leaves the HUD free.
            Assert.Equal(store != 1, ui.Click("WelcomeGiftClaim"));
            screens.ShowUpgradeButtonAndArrow(true);
            session.Player!.Wallet.Credit(100, CashReason.CashMat);
            Assert.True(ui.Click("UpgradeButton"));
            var menu = screens.upgradeMenuInstance!;
            Assert.True(menu.IsShown);
            Assert.Equal(tabShown, menu._isAnimalOn);
            Assert.Equal(tabShown, menu.animalTabObj.Visible);

            // Opening it again (rows refreshed, not rebuilt) keeps it so.
            menu.OnPressCloseButton();
            Assert.True(ui.Click("UpgradeButton"));
            Assert.Equal(tabShown, menu.animalTabObj.Visible);
        }
        finally
        {
            PlayerController.UpgradePriceVariant = before;
        }
    }
}

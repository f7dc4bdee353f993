using Storyhouse.Engine.Core;
using Storyhouse.Engine.Storage;
using Storyhouse.Game.Audio;
using Storyhouse.Game.Core;
using Storyhouse.Game.Economy;
using Storyhouse.Game.Services;
using Storyhouse.Game.Tests.Services;
using Storyhouse.Game.UI;
using Storyhouse.Platform;
using Storyhouse.Testing;

namespace Storyhouse.Game.Tests.UI;

/// <summary>The settings, shop, sale offer and the two notices, as a player finds them in the running game.</summary>
public sealed class ServiceWindowsTests : IDisposable
{
    private const string Settings = "UIRoot/Root/Setting/Frame/";
    private const string Shop = "UIRoot/Root/Shop/Frame/";

    private readonly TempFolder _data = new();

    public void Dispose() => _data.Dispose();

    private ServiceRig Launch() => new(_data.Path);

    private static T Open<T>(ServiceRig rig, EUIName name) where T : UIWindowBase
    {
        var window = UIManager.Instance!.OpenWindow<T>(name)!;
        rig.Host.StepSeconds(0.4f); // past its opening clip
        return window;
    }

    [Fact]
    public void Every_switch_of_the_settings_takes_effect_at_once_and_survives_a_restart()
    {
        using (var rig = Launch())
        {
            var settings = Open<UISetting>(rig, EUIName.Setting);
            Assert.True(rig.Host.Find(Settings + "Row_Sound/On").ActiveSelf);
            rig.Host.TapOn(Settings + "Row_Sound/On");
            rig.Host.TapOn(Settings + "Row_Music/On");
            rig.Host.TapOn(Settings + "Row_Vibrate/On");
            Assert.True(SoundPlayer2D.MuteSoundEffect && SoundPlayer2D.MuteBackground);
            Assert.False(GameData.GetVibrate());
            Assert.True(settings.Btn_Audio[0].GameObject.ActiveSelf);
            Assert.False(settings.Btn_Audio[1].GameObject.ActiveSelf);
        }

        using var again = Launch();
        Open<UISetting>(again, EUIName.Setting);
        Assert.True(SoundPlayer2D.MuteSoundEffect && SoundPlayer2D.MuteBackground);
        Assert.True(again.Host.Find(Settings + "Row_Music/Off").ActiveSelf);
        Assert.True(again.Host.Find(Settings + "Row_Vibrate/Off").ActiveSelf);
        again.Host.TapOn(Settings + "Row_Music/Off");
        Assert.False(SoundPlayer2D.MuteBackground);
        Assert.Equal(0, Prefs.GetInt(SoundPlayer2D.MuteBackgroundKey));
    }

    [Fact]
    public void The_restore_button_gives_purchases_back_says_so_and_goes_and_closing_returns_to_the_menu()
    {
        using var rig = Launch();
        rig.WaitForStore();
        ShopManager.RequestPurchase(ShopManager.KeyNoAds, EIAPSource.Shop);
        rig.WaitForSheet();
        rig.PressSheet("Buy");
        rig.Host.Step(3);
        Prefs.DeleteAll(); // an erased profile: the store still has its receipt

        var settings = Open<UISetting>(rig, EUIName.Setting);
        Assert.False(settings.Btn_Privacy!.GameObject.ActiveSelf); // the ad network's form is for consent regions
        Assert.False(settings.Btn_Certification!.GameObject.ActiveSelf);  // the Chinese Android edition's
        rig.Host.TapOn(Settings + "Btn_Restore");
        Assert.True(rig.Host.RunUntil(() => GameData.GetNoAds(), 40));
        rig.Host.Step(2);
        Assert.Equal(1, Prefs.GetInt(UISetting.RestoreSuccessKey));
        Assert.False(settings.Btn_Restore!.GameObject.ActiveSelf);
        Assert.Contains(rig.Host.Engine.Scenes.AllObjects(includeInactive: false), g => g.GetComponent<UIFloatingTips>()?.Label_Info?.Value == "Your purchases have been restored.");

        rig.Host.TapOn(Settings + "Btn_Close");
        rig.Host.StepSeconds(0.5f);
        Assert.NotNull(UIManager.Instance!.GetOpenWindow<UIWindowBase>(EUIName.MainMenu));
    }

    [Fact]
    public void The_links_open_only_web_addresses()
    {
        using var rig = Launch();
        var settings = Open<UISetting>(rig, EUIName.Setting);
        rig.Host.TapOn(Settings + "Root_Tavick/Btn_PrivacyPolicy");
        Assert.Equal(ServiceSettings.Instance.PrivacyPolicyUrl, SystemBrowser.Current.LastOpened?.AbsoluteUri);
        settings.ButtonEvent_URL("file:///etc/passwd");
        settings.ButtonEvent_URL("javascript:alert(1)");
        settings.ButtonEvent_URL("https://user:secret@storyhouse.example/");
        Assert.Equal(ServiceSettings.Instance.PrivacyPolicyUrl, SystemBrowser.Current.LastOpened?.AbsoluteUri);
    }

    [Fact]
    public void The_shop_offers_only_what_is_not_owned_and_drops_an_offer_as_soon_as_it_is_bought()
    {
        using var rig = Launch();
        rig.WaitForStore();
        GameData.SetBuyBundle(); // the bundle is owned, the ad removal is not
        var shop = Open<UIShop>(rig, EUIName.Shop);
        Assert.False(shop.Root_Bundle!.ActiveSelf);
        Assert.True(shop.Root_NoAds!.ActiveSelf);
        Assert.Equal("$2.99", shop.NoAdsPriceText!.Value);

        rig.Host.TapOn(Shop + "Root_NoAds/Btn_NoAds");
        rig.WaitForSheet();
        rig.PressSheet("Buy");
        rig.Host.Step(3);
        Assert.True(GameData.GetNoAds());
        Assert.False(shop.Root_NoAds.ActiveSelf);
        Assert.Equal(EIAPSource.Shop, ShopManager.LastSource);
    }

    [Fact]
    public void The_sale_bundle_bought_after_a_level_goes_home_and_bought_from_the_house_only_thanks()
    {
        using var rig = Launch();
        rig.WaitForStore();
        var sale = UIManager.Instance!.OpenWindow<UISaleBundle>(EUIName.SaleBundle, w => w.Open(EIAPSource.RoomTimesWatchVideo))!;
        rig.Host.StepSeconds(0.4f);
        Assert.Equal("$2.99", sale.Label_PriceSale!.Value);
        Assert.Equal("$4.99", sale.Label_PriceDefault!.Value);
        rig.Host.TapOn("UIRoot/Root/SaleBundle/Frame/Btn_Buy");
        rig.WaitForSheet();
        rig.PressSheet("Buy");
        rig.Host.StepSeconds(0.5f);
        Assert.True(GameData.GetBuyBundle());
        Assert.Null(UIManager.Instance.GetOpenWindow<UISaleBundle>(EUIName.SaleBundle));
        Assert.Null(UIManager.Instance.GetOpenWindow<UIWindowBase>(EUIName.Preloading));
        Assert.NotNull(UIManager.Instance.GetOpenWindow<UIFloatingTips>(EUIName.FloatingTips));

        // From the result screen's offer the purchase leaves the level for the house (the next start's
        // bundle is a fresh profile's: the restore path is the same transaction).
        Prefs.DeleteAll();
        UIManager.Instance.OpenWindow<UISaleBundle>(EUIName.SaleBundle, w => w.Open(EIAPSource.GameOverSaleBundle));
        rig.Host.StepSeconds(0.4f);
        rig.Host.TapOn("UIRoot/Root/SaleBundle/Frame/Btn_Buy");
        rig.WaitForSheet();
        rig.PressSheet("Ok"); // owned already: delivered again for free
        rig.Host.Step(3);
        Assert.True(GameData.GetBuyBundle());
        Assert.NotNull(UIManager.Instance.GetOpenWindow<UIWindowBase>(EUIName.Preloading));
    }

    [Fact]
    public void The_offline_notice_goes_by_itself_once_the_network_is_back()
    {
        using var rig = Launch();
        rig.Host.Engine.App.IsNetworkReachable = false;
        var notice = Open<UINetWarning>(rig, EUIName.NetWarning);
        rig.Host.Step(5);
        Assert.True(notice.IsAlive() && !notice.IsClosing);
        rig.Host.Engine.App.IsNetworkReachable = true;
        rig.Host.Step();
        Assert.True(notice.IsClosing);
        Open<UIContactUs>(rig, EUIName.ContactUs);
        rig.Host.TapOn("UIRoot/Root/ContactUs/Frame/Btn_Support");
        Assert.Equal(ServiceSettings.Instance.SupportUrl, SystemBrowser.Current.LastOpened?.AbsoluteUri);
    }

    [Fact]
    public void On_a_tablet_the_vibration_switch_is_not_shown()
    {
        using var rig = new ServiceRig(_data.Path, host: new Engine.Hosting.HostOptions { ScreenDpi = 200f });
        Assert.True(UIManager.Instance!.IsPad);
        var settings = Open<UISetting>(rig, EUIName.Setting);
        Assert.All(settings.Btn_Vibrate, look => Assert.False(look.GameObject.ActiveSelf));
        Assert.True(settings.Btn_Audio[1].GameObject.ActiveSelf);
    }
}

using Storyhouse.Engine.Content;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Hosting;
using Storyhouse.Engine.Resources;
using Storyhouse.Engine.UI;
using Storyhouse.Game.Audio;
using Storyhouse.Game.Core;
using Storyhouse.Game.Economy;
using Storyhouse.Game.Services;
using Storyhouse.Game.UI;
using Storyhouse.Game.Wardrobe;
using Storyhouse.Platform;
using Storyhouse.Platform.Ads;
using Storyhouse.Testing;

namespace Storyhouse.Game.Tests.Wardrobe;

/// <summary>
/// The wardrobe's windows on the real content, with the services start-up makes (window manager, ad gateway
/// on the stand-in network, sound, the skin manager) and a data folder of its own. Its house catalogue is the
/// test's: two pets, the cat for 300 coins and the dog for a video once the first level is done, and the
/// main menu a plain window.
/// </summary>
internal sealed class WardrobeRig : IDisposable
{
    public const int CatPrice = 300;

    private readonly ContentOverlay _content = new();
    private readonly TempFolder _data = new();

    public WardrobeRig(AdNetworkMode ads = AdNetworkMode.Instant, bool offline = false)
    {
        _content.Write("Room/Test/Pet_1_Cat.asset", $$"""{ "type": "RoomItemConfig", "Type": "Random", "Price": {{CatPrice}}, "Title": "Localization/Wardrobe#2403" }""");
        _content.Write("Room/Test/Pet_2_Dog.asset", """{ "type": "RoomItemConfig", "Type": "Random", "Price": 0, "UnlockLevel": "Levels/L01_MovingDay", "Title": "Localization/Wardrobe#2403" }""");
        _content.Write("Room Setting.asset", """{ "type": "RoomSetting", "RandomConfigs": ["Room/Test/Pet_1_Cat", "Room/Test/Pet_2_Dog"] }""");
        _content.Write("Texture/RoomIcon/Pet_1_Cat.svg", """<svg xmlns="http://www.w3.org/2000/svg" width="200" height="200"><circle cx="100" cy="100" r="90" fill="#FFC9A8"/></svg>""");
        _content.Write("Texture/RoomIcon/Pet_2_Dog.svg", """<svg xmlns="http://www.w3.org/2000/svg" width="200" height="200"><circle cx="100" cy="100" r="90" fill="#C68B59"/></svg>""");
        _content.Write("UI/MainMenu.prefab", """
            { "name": "MainMenu", "components": [
                { "type": "RectTransform", "AnchorMin": [0, 0], "AnchorMax": [1, 1], "SizeDelta": [0, 0] },
                { "type": "Canvas" }, { "type": "CanvasGroup" }, { "type": "UIWindowBase", "m_Canvas": "", "m_CanvasGroup": "" } ] }
            """);
        Host = new HeadlessHost(new HostOptions { ContentRoot = _content.Root, DataFolder = _data.Path, FixedDelta = 1f / 30f, Offline = offline });
        Host.Engine.MakeCurrent();
        GameStart.Configure(Host.Engine, new GameOptions { Language = SystemLanguage.English, Ads = ads });
        AdsManager.Init();
        new GameObject("AdsManager").AddComponent<AdsManager>();
        new GameObject("SoundPlayer2D").AddComponent<SoundPlayer2D>();
        Skins = new GameObject("SkinManager").AddComponent<SkinManager>();
        EngineObject.Instantiate(Resources.Load<Prefab>("UI/UIRoot")!);
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public SkinManager Skins { get; }

    public UIManager Manager => UIManager.Instance!;

    /// <summary>Opens the wardrobe and runs its first frames.</summary>
    public UISkin OpenWardrobe()
    {
        var window = Manager.OpenWindow<UISkin>(EUIName.Skin)!;
        Host.Step(2);
        return window;
    }

    public PartSkinItem Card(UISkin window, string key) => window.SkinItems.Single(c => c.Config!.Key == key);

    public PartPetItem Pet(UISkin window, string key) => window.PetItems.Single(c => c.Config!.Key == key);

    public static bool Shown(GameObject? part) => part is { ActiveInHierarchy: true };

    public static bool Shown(Component? part) => part is { GameObject.ActiveInHierarchy: true };

    /// <summary>The floating tips open now, by their text.</summary>
    public string[] Tips() => Manager.List_Window.OfType<UIFloatingTips>().Select(t => t.GetComponentsInChildren<Text>().FirstOrDefault()?.Value ?? "").ToArray();

    public void Dispose()
    {
        try
        {
            Host.Dispose();
        }
        finally
        {
            _content.Dispose();
            _data.Dispose();
        }
    }
}

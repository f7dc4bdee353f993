/*
 * Checks what the text, image and scene-sprite localization components show for a given device
 * language. Each test starts a GameTestHost with that language and makes its engine current before
 * it touches LocalizationSetting.Instance, Resources or a game object. It then builds an object,
 * adds the component, assigns its public fields, and lets RefreshText or one host step apply them
 * before it compares words, font or sprite.
 */
using System.Numerics;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Rendering;
using Storyhouse.Engine.Resources;
using Storyhouse.Engine.UI;
using Storyhouse.Game.Localization;
using Storyhouse.Platform;
using Storyhouse.Testing;
using Text = Storyhouse.Engine.UI.Text;

namespace Storyhouse.Game.Tests.Localization;

public sealed class LocalizationComponentsTests
{
    [Theory]
    [InlineData(SystemLanguage.German, "Keine Verbindung. Prüf dein Netz und versuch es noch einmal.", "Latin")]
    [InlineData(SystemLanguage.ChineseTraditional, "網路不太給力，請檢查網路後再試。", "Chinese")]
    public void A_localized_text_shows_its_entry_in_the_device_font_and_one_without_an_entry_keeps_its_words(SystemLanguage language, string translated, string font)
    {
        using var game = new GameTestHost(game: new() { Language = language });
        game.Host.Engine.MakeCurrent();
        var entry = LocalizationSetting.Instance.Dic_Config[TranslationKeys.NoNetwork];

        var withEntry = MakeText("Authored");
        var localized = withEntry.GameObject.AddComponent<LocalizationText>();
        // The entry is set only after AddComponent has returned, so RefreshText has to be called
        // to bring it into the text.
        localized.m_Localization = entry;
        localized.RefreshText();
        var withoutEntry = MakeText("Stays as written");
        // This one gets no entry, no RefreshText and no step, so the font checked below must be in
        // place once AddComponent returns.
        withoutEntry.GameObject.AddComponent<LocalizationText>();

        Assert.Equal(translated, withEntry.Value);
        Assert.Equal("Stays as written", withoutEntry.Value);
        Assert.Equal(font, withEntry.Font!.Name);
        Assert.Same(LocalizationSetting.Instance.LocalizationFont, withoutEntry.Font);
    }

    [Theory]
    [InlineData(SystemLanguage.ChineseTraditional, "english", "chinese")]
    [InlineData(SystemLanguage.ChineseSimplified, "chinese", "chinese")]
    [InlineData(SystemLanguage.Japanese, "english", "english")]
    public void Without_a_traditional_picture_an_image_falls_back_to_english_but_a_scene_sprite_shows_the_chinese_one(
        SystemLanguage language, string image, string sprite)
    {
        using var game = new GameTestHost(game: new() { Language = language });
        game.Host.Engine.MakeCurrent();
        // Two different sprites are enough here: the attributes can hold only names, and
        // Assert.Same tells the pictures apart by reference.
        var english = Resources.Load<Sprite>("Ads/badge")!;
        var chinese = Resources.Load<Sprite>("Ads/close")!;
        var pictures = new Dictionary<string, Sprite> { ["english"] = english, ["chinese"] = chinese };

        var imageObject = new GameObject("Image");
        imageObject.AddComponent<RectTransform>().SizeDelta = new Vector2(10f, 10f);
        var uiImage = imageObject.AddComponent<Image>();
        var localizedImage = imageObject.AddComponent<LocalizationSprite>();
        localizedImage.m_EnglishSprite = english;
        localizedImage.m_ChineseSprite = chinese;
        localizedImage.m_IsSetNativeSize = true;
        var spriteObject = new GameObject("Sprite");
        var renderer = spriteObject.AddComponent<SpriteRenderer>();
        var localizedSprite = spriteObject.AddComponent<LocalizationSpriteRenderer>();
        localizedSprite.m_EnglishSprite = english;
        localizedSprite.m_ChineseSprite = chinese;
        // Sprites and flags were assigned after the components were added; this frame lets the
        // components pick a picture.
        game.Host.Step();

        Assert.Same(pictures[image], uiImage.Sprite);
        // The size began at 10 by 10, so a width equal to the chosen sprite's shows that
        // m_IsSetNativeSize took effect.
        Assert.Equal(uiImage.Sprite!.Rect.Width, uiImage.RectTransform.SizeDelta.X, 3);
        Assert.Same(pictures[sprite], renderer.Sprite);
    }

    private static Text MakeText(string value)
    {
        var go = new GameObject("Text");
        go.AddComponent<RectTransform>();
        var text = go.AddComponent<Text>();
        text.Value = value;
        return text;
    }
}

using Storyhouse.Engine.Core;
using Storyhouse.Engine.Rendering;
using Storyhouse.Engine.UI;
using Storyhouse.Platform;

#pragma warning disable IDE1006 // the design's names: m_Image, m_IsSetNativeSize, m_EnglishSprite, ...

namespace Storyhouse.Game.Localization;

/// <summary>
/// Gives an interface image the picture of the device language, before its first frame: the Chinese one on
/// Chinese and simplified Chinese devices, the traditional one on traditional Chinese devices, the English
/// one everywhere else, and the English one whenever the chosen picture is missing. With no image named,
/// the image on the same object is used.
/// </summary>
public sealed class LocalizationSprite : Behaviour
{
    public Image? m_Image;
    public bool m_IsSetNativeSize;
    public Sprite? m_EnglishSprite;
    public Sprite? m_ChineseSprite;
    public Sprite? m_ChineseTraditionalSprite;

    /// <summary>The picture for the device language, without the English fallback.</summary>
    public Sprite? GetLocalizationSprite() => DeviceInfo.Current.SystemLanguage switch
    {
        SystemLanguage.Chinese or SystemLanguage.ChineseSimplified => m_ChineseSprite,
        SystemLanguage.ChineseTraditional => m_ChineseTraditionalSprite,
        _ => m_EnglishSprite,
    };

    protected override void Awake() => m_Image ??= GetComponent<Image>();

    protected override void Start()
    {
        if (m_Image is not { } image || !image.IsAlive())
            return;
        image.Sprite = GetLocalizationSprite() ?? m_EnglishSprite;
        if (m_IsSetNativeSize)
            image.SetNativeSize();
    }
}

using Storyhouse.Engine.Core;
using Storyhouse.Engine.Rendering;
using Storyhouse.Platform;

#pragma warning disable IDE1006 // the design's names: m_Renderer, m_EnglishSprite, m_ChineseSprite

namespace Storyhouse.Game.Localization;

/// <summary>
/// Gives a scene sprite the picture of the device language, before its first frame: the Chinese one on any
/// Chinese device (traditional included), the English one elsewhere; no fallback. With no renderer named,
/// the renderer on the same object is used.
/// </summary>
public sealed class LocalizationSpriteRenderer : Behaviour
{
    public SpriteRenderer? m_Renderer;
    public Sprite? m_EnglishSprite;
    public Sprite? m_ChineseSprite;

    public Sprite? GetLocalizationSprite() => DeviceInfo.Current.SystemLanguage switch
    {
        SystemLanguage.Chinese or SystemLanguage.ChineseSimplified or SystemLanguage.ChineseTraditional => m_ChineseSprite,
        _ => m_EnglishSprite,
    };

    protected override void Awake() => m_Renderer ??= GetComponent<SpriteRenderer>();

    protected override void Start()
    {
        if (m_Renderer is { } renderer && renderer.IsAlive())
            renderer.Sprite = GetLocalizationSprite();
    }
}

using Storyhouse.Engine.Core;
using Storyhouse.Game.Core;

#pragma warning disable IDE1006 // the design's names: instance, _crossPromoImpl

namespace Storyhouse.Game.Services;

/// <summary>
/// The cross-promotion view, on its own persistent object "CrossPromoObj". The game provides no
/// implementation: with the slot empty it is never ready and its show and hide operations do nothing.
/// </summary>
public sealed class CrossPromoView : Behaviour
{
    public const string ObjectName = "CrossPromoObj";

    private CrossPromoInterface? _crossPromoImpl;

    public static CrossPromoView? instance => EngineSlot<CrossPromoView>.Value is { IsDestroyed: false } view ? view : null;

    /// <summary>The plugged-in implementation; none in the shipped game.</summary>
    public CrossPromoInterface? Implementation
    {
        get => _crossPromoImpl;
        set => _crossPromoImpl = value;
    }

    public bool IsReady() => _crossPromoImpl?.IsReady() ?? false;

    public void Show(float x, float y, float width, float height, float rotation) => _crossPromoImpl?.Show(x, y, width, height, rotation);

    public void Hide() => _crossPromoImpl?.Hide();

    public void ShowFeedList(float x, float y, float width, float height, string titleFontColor) =>
        _crossPromoImpl?.ShowFeedList(x, y, width, height, titleFontColor);

    public void HideFeedList() => _crossPromoImpl?.HideFeedList();

    protected override void Awake()
    {
        if (!PersistentManager.Claim(this))
            return;
    }

    protected override void OnDestroy() => Engine.Slots.Clear(this);
}

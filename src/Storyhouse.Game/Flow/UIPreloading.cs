using System.Collections;
using Storyhouse.Engine.Content;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Diagnostics;
using Storyhouse.Engine.UI;
using Storyhouse.Game.Core;
using Storyhouse.Game.Economy;
using Storyhouse.Game.Localization;
using Storyhouse.Game.UI;

#pragma warning disable IDE1006 // the design's names: Label_Txt, loadConfig, OnOpenEvent

namespace Storyhouse.Game.Flow;

/// <summary>
/// The loading window shown before every scene change after the launch: it covers the screen from its
/// first frame, waits <see cref="WaitTime"/> seconds of game time and then runs the action its opener chose
/// in the open callback (<see cref="OpenLevel"/> or <see cref="OpenMainScene"/>). The load it starts makes
/// the window manager close it. A level whose scene is missing is logged and the house opens instead, so
/// the window never hangs over a load that cannot happen.
/// </summary>
public sealed class UIPreloading : UIWindowBase
{
    public const float WaitTime = 0.5f;

    public Text? Label_Txt;

    /// <summary>The level to load; none means the next level to play.</summary>
    [NotSerialized]
    public LevelConfig? loadConfig;

    /// <summary>What to do when the wait is over.</summary>
    [NotSerialized]
    public Action<LevelConfig?>? OnOpenEvent;

    /// <summary>Chooses to load <paramref name="nextConfig"/>, or the next level to play when it is null.</summary>
    public void OpenLevel(LevelConfig? nextConfig)
    {
        loadConfig = nextConfig;
        OnOpenEvent = LoadLevel;
    }

    /// <summary>Chooses to load the house scene.</summary>
    public void OpenMainScene() => OnOpenEvent = _ => GameManager.LoadHouse(Engine, isAsync: false);

    /// <summary>Makes the window see-through (for its animations).</summary>
    public void SetAlpha0()
    {
        if (m_CanvasGroup is not null)
            m_CanvasGroup.Alpha = 0f;
    }

    /// <summary>
    /// The next level to play: the furthest unlocked one while some are left, else the one after the last
    /// played (the list starts again after its last level). Resets a stored "LevelLastPlay" that lies past
    /// the list, and notes the choice in it.
    /// </summary>
    public static LevelConfig NextLevel()
    {
        var setting = LevelSetting.Instance;
        var count = setting.Levels.Count;
        if (GameData.GetLevelLastPlay() >= count)
            GameData.SetLevelLastPlay(0);
        var furthest = GameData.GetLevelIndex();
        if (furthest < count)
        {
            var next = setting.GetLevelByIndex(furthest);
            GameData.SetLevelLastPlay(next.Index);
            return next;
        }
        return setting.GetLevelByIndex(GameData.GetLevelLastPlay());
    }

    protected override void Awake()
    {
        base.Awake();
        UIText.SetKey(Label_Txt, TranslationKeys.Loading);
    }

    protected override void Start() => StartSequence(WaitThenLoad());

    private IEnumerator WaitThenLoad()
    {
        yield return new WaitSeconds(WaitTime);
        if (OnOpenEvent is not { } action)
        {
            Log.Error("UIPreloading: its opener chose nothing to load; back to the house");
            Close();
            GameManager.LoadHouse(Engine, isAsync: false);
            yield break;
        }
        action(loadConfig);
    }

    private void LoadLevel(LevelConfig? config)
    {
        config ??= NextLevel();
        // The house opens its own windows; this one would stay over it if the level cannot load.
        if (!Engine.Scenes.Exists(config.SceneName))
            Close();
        GameManager.SetConfigToLoadScene(config, isAsync: false);
    }
}

using Storyhouse.Engine.Content;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Resources;
using Storyhouse.Game.Economy;
using Storyhouse.Platform;

#pragma warning disable IDE1006 // the settings keep the names their content and callers use (m_PlugDragThredhold, Test_ShowGMTools, ...)

namespace Storyhouse.Game.Core;

/// <summary>
/// The game's tuning and test switches, loaded on first use from "Game Setting" and kept per engine (a
/// later use reloads it only if the cached copy was released). Each field has a read-only static property
/// without the "m_" prefix. Three answer a constant instead of their field: <see cref="Test_ShowGMTools"/>,
/// <see cref="ShowFPS"/> (both off in the shipped game) and <see cref="AppPlatform"/>, the edition the
/// game runs as (<see cref="PlatformVersion.International"/> unless a host chooses another).
/// </summary>
public sealed class GameSetting : DataAsset
{
    public const string ResourcePathName = "Game Setting";

    public float m_PlugDragThredhold = 50f;
    public float m_PlugDragLength = 1f;
    public float m_PlugMoveDuration = 1f;
    public float m_PlugMoveDistance = 15f;
    public float m_PlayerMoveForce = 10f;
    public float m_PlayerMaxSpeed = 10f;
    public float m_PlayerJumpForce = 5f;
    public float m_PlayerMoveThredhold = 1f;
    public float m_PlayerFallThredhold = 1f;
    public float m_FallHitEnergyThredhold = 2f;
    public float m_RelativeSpeedThredhold = 2f;
    public string? m_CutScene_Opening;
    public float m_CameraLerpSpeed = 5f;
    public SystemLanguage m_TestLanguage = SystemLanguage.English;
    public bool m_Test_GDPR;
    public bool m_Test_FPS;
    public bool m_Test_ShowGMTools;
    public bool m_Test_IphoneXUI;
    public bool m_Test_FakeSubscription;
    public bool m_Test_UIManagerNotLoad;
    public GameData.GameModeType m_Test_ForceABMode = GameData.GameModeType.Mode_Default;
    public PlatformVersion m_PlatformVersion = PlatformVersion.International;

    /// <summary>The current engine's settings.</summary>
    public static GameSetting Instance
    {
        get
        {
            var cached = EngineSlot<GameSetting>.Value;
            if (cached is not null && !cached.IsReleased)
                return cached;
            var loaded = Resources.Load<GameSetting>(ResourcePathName)
                ?? throw new InvalidOperationException($"no \"{ResourcePathName}\" in the content");
            EngineSlot<GameSetting>.Value = loaded;
            return loaded;
        }
    }

    public static float PlugDragThredhold => Instance.m_PlugDragThredhold;
    public static float PlugDragLength => Instance.m_PlugDragLength;
    public static float PlugMoveDuration => Instance.m_PlugMoveDuration;
    public static float PlugMoveDistance => Instance.m_PlugMoveDistance;
    public static float PlayerMoveForce => Instance.m_PlayerMoveForce;
    public static float PlayerMaxSpeed => Instance.m_PlayerMaxSpeed;
    public static float PlayerJumpForce => Instance.m_PlayerJumpForce;
    public static float PlayerMoveThredhold => Instance.m_PlayerMoveThredhold;
    public static float PlayerFallThredhold => Instance.m_PlayerFallThredhold;
    public static float FallHitEnergyThredhold => Instance.m_FallHitEnergyThredhold;
    public static float RelativeSpeedThredhold => Instance.m_RelativeSpeedThredhold;
    public static string? CutSceneOpening => Instance.m_CutScene_Opening;
    public static float CameraLerpSpeed => Instance.m_CameraLerpSpeed;
    public static SystemLanguage TestLanguage => Instance.m_TestLanguage;
    public static bool TestGDPR => Instance.m_Test_GDPR;
    public static bool TestIphoneXUI => Instance.m_Test_IphoneXUI;
    public static bool Test_FakeSubscription => Instance.m_Test_FakeSubscription;
    public static GameData.GameModeType Test_ForceABMode => Instance.m_Test_ForceABMode;

    /// <summary>The main menu's test-panel button: off in the shipped game.</summary>
    public static bool Test_ShowGMTools => false;

    /// <summary>The window manager's frame-rate display: off in the shipped game.</summary>
    public static bool ShowFPS => false;

    /// <summary>The edition the game runs as: international unless the host chose another (<see cref="GameOptions.Edition"/>).</summary>
    public static PlatformVersion AppPlatform => EngineState<EditionChoice>.CurrentOrNull?.Edition ?? PlatformVersion.International;

    /// <summary>The test panel's hint-without-video switch; no game logic reads it.</summary>
    public static bool GM_HintNoVideo
    {
        get => EngineState<EditionChoice>.Current.HintNoVideo;
        set => EngineState<EditionChoice>.Current.HintNoVideo = value;
    }
}

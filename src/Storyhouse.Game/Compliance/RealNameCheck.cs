using Storyhouse.Engine.Core;
using Storyhouse.Engine.Scenes;
using Storyhouse.Game.Core;
using Storyhouse.Game.UI;

namespace Storyhouse.Game.Compliance;

/// <summary>
/// The start-up of the Chinese Android edition's verification, on an object of the first scene: it makes the
/// "AntiAddictSystem" object the identity library answers to, and when the launch screen has handed over
/// (the first scene after the start-up scene) it opens the real-name form for a player who is not verified
/// yet while the library asks for verification. Every other edition has no identity library: it does nothing.
/// </summary>
public sealed class RealNameCheck : Behaviour
{
    private bool _asked;

    protected override void Start()
    {
        if (GameSetting.AppPlatform != PlatformVersion.ChineseAndroid)
            return;
        AntiAddictSystem.Create();
        DontDestroyOnLoad(GameObject);
        Engine.Scenes.SceneLoaded += OnSceneLoaded;
    }

    protected override void OnDestroy() => Engine.Scenes.SceneLoaded -= OnSceneLoaded;

    private void OnSceneLoaded(Scene scene)
    {
        if (_asked || scene.Name == UIManager.ApplicationSceneName)
            return;
        _asked = true;
        Engine.Scenes.SceneLoaded -= OnSceneLoaded;
        if (AntiAddictSystem.IsOpenAuthenticationUiStartApp() && UIManager.Instance is { } manager)
            manager.OpenWindow<UICertification>(EUIName.Certification, window => window.Open(UICertification.EType.RealName));
    }
}

namespace Storyhouse.Game.Core;

/// <summary>The regional editions of the game; the edition runs as <see cref="GameSetting.AppPlatform"/>.</summary>
public enum PlatformVersion
{
    International = 0,
    AppstoreCN = 1,
    ChineseAndroid = 2,
    ChineseAudit = 3,
}

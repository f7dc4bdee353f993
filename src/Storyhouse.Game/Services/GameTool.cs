using Storyhouse.Engine.Storage;
using Storyhouse.Game.Economy;

namespace Storyhouse.Game.Services;

/// <summary>Typed settings by name in the player's store; each write is flushed before it returns.</summary>
public static class GameTool
{
    public static void SetConfig(string name, string value)
    {
        Prefs.SetString(name, value ?? "");
        Prefs.Save();
    }

    public static void SetConfig(string name, int value)
    {
        Prefs.SetInt(name, value);
        Prefs.Save();
    }

    public static void SetConfig(string name, float value)
    {
        Prefs.SetFloat(name, value);
        Prefs.Save();
    }

    /// <summary>The text stored under <paramref name="name"/>; <paramref name="defaultValue"/> when absent or not text.</summary>
    public static string GetConfig(string name, string defaultValue = "") => GameData.ReadString(name, defaultValue);

    public static int GetConfig_Int(string name, int defaultValue = 0) => GameData.ReadInt(name, defaultValue);

    public static float GetConfig_Float(string name, float defaultValue = 0f) => Prefs.GetFloat(name, defaultValue);
}

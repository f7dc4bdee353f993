using System.Globalization;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Diagnostics;
using Storyhouse.Game.Economy;

#pragma warning disable IDE1006 // the design's names: prefPrefix, remoteConfigInitKey, localConfigFile, defaultValueDict

namespace Storyhouse.Game.Services;

/// <summary>
/// Server-driven values, as an outside component leaves them in the player's store: the value of key K is
/// the text under "rmtcfg_" + K, and "rmtcfg_inited" holds 1 once the component has stored them. Reading
/// never waits and never fails: a key with no value (or an empty one) reads as no value, which the number
/// readers turn into 0.
/// </summary>
public static class RemoteConfig
{
    public const string prefPrefix = "rmtcfg_";
    public const string remoteConfigInitKey = "rmtcfg_inited";

    /// <summary>The name of a local defaults file; nothing reads it.</summary>
    public const string localConfigFile = "store/remoteconfig.plist";

    /// <summary>Local defaults by key, made empty on first use; nothing fills it in the game.</summary>
    public static Dictionary<string, string> defaultValueDict => EngineState<RemoteConfigDefaults>.Current.Values;

    /// <summary>True once the outside component has stored the remote values.</summary>
    public static bool IsInited() => GameData.ReadInt(remoteConfigInitKey) == 1;

    /// <summary>The stored text of <paramref name="key"/>, else its local default, else null (logged).</summary>
    public static string? GetRemoteConfigValue(string key)
    {
        var value = GameData.ReadString(prefPrefix + key, "");
        if (value.Length > 0)
        {
            Log.Info($"RemoteConfig: {key} = {value}");
            return value;
        }
        if (EngineState<RemoteConfigDefaults>.IfCreated?.Values.TryGetValue(key, out var local) == true)
            return local;
        Log.Info($"RemoteConfig: no value for {key}");
        return null;
    }

    /// <summary>The value as a whole number; 0 when there is none or it is not one.</summary>
    public static int GetRemoteConfigIntValue(string key)
    {
        Log.Info($"RemoteConfig: whole number {key} asked");
        var text = GetRemoteConfigValue(key);
        if (text is null)
            return 0;
        if (int.TryParse(text.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value))
            return value;
        Log.Warning($"RemoteConfig: {key} = '{text}' is not a whole number; using 0");
        return 0;
    }

    /// <summary>The value as a number; 0 when there is none or it is not one.</summary>
    public static float GetRemoteConfigFloatValue(string key)
    {
        Log.Info($"RemoteConfig: number {key} asked");
        var text = GetRemoteConfigValue(key);
        if (text is null)
            return 0f;
        if (float.TryParse(text.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && float.IsFinite(value))
            return value;
        Log.Warning($"RemoteConfig: {key} = '{text}' is not a number; using 0");
        return 0f;
    }
}

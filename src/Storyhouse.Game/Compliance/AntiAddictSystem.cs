using Storyhouse.Game.Core;
using System.Text.Json;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Diagnostics;
using Storyhouse.Engine.Storage;
using Storyhouse.Game.Economy;
using Storyhouse.Game.Localization;
using Storyhouse.Game.UI;
using Storyhouse.Platform.Identity;

#pragma warning disable IDE1006 // the design's names: Inst, DoAuthentication_Success, DoAuthentication_Failed

namespace Storyhouse.Game.Compliance;

/// <summary>
/// The game's side of the identity library of the Chinese Android edition (the native class
/// "com.pelmo.tesk.TeskHelper"). It lives on a persistent object named "AntiAddictSystem", to which the
/// library sends its notifications by operation name: <see cref="IdAuthSuccess"/>, <see cref="IdAuthFailed"/>,
/// <see cref="PlayRestricted"/>, <see cref="JuvenilesAntiAddictNotify"/> and <see cref="ClearDataFinish"/>.
/// The player's name and identity number go to the library as a JSON object built by the serializer (never
/// pasted into a text) and are never written to the log. Without the library (every other edition) the
/// queries answer false and the calls do nothing.
/// </summary>
public sealed class AntiAddictSystem : Behaviour
{
    public const string ObjectName = "AntiAddictSystem";
    public const string NativeClassName = LocalTeskHelper.ClassName;
    public const string KeyAuthenticationName = "IsAuthenticationName";

    /// <summary>Seconds of game time before a limit notice is shown.</summary>
    public const float NoticeDelay = 3.1f;

    private bool _owner;

    public static AntiAddictSystem? Inst => EngineSlot<AntiAddictSystem>.Value is { IsDestroyed: false } s ? s : null;

    /// <summary>The pending verification's success callback.</summary>
    public static Action? DoAuthentication_Success
    {
        get => Pending.Success;
        set => Pending.Success = value;
    }

    /// <summary>The pending verification's failure callback.</summary>
    public static Action? DoAuthentication_Failed
    {
        get => Pending.Failed;
        set => Pending.Failed = value;
    }

    private static PendingState Pending => EngineState<PendingState>.Current;

    private static INativeClass? Native => NativeClasses.Find(NativeClassName);

    /// <summary>Makes the persistent object "AntiAddictSystem" with this component when none exists.</summary>
    public static AntiAddictSystem Create() => Inst ?? new GameObject(ObjectName).AddComponent<AntiAddictSystem>();

    public static bool IsAuthentication() => GameData.ReadInt(KeyAuthenticationName) == 1;

    /// <summary>Whether verification is switched on in the library.</summary>
    public static bool IsOpenAuthentication() => Ask("isAllowIdAuth");

    /// <summary>Whether the start should ask for verification: not when done already.</summary>
    public static bool IsOpenAuthenticationUiStartApp() => !IsAuthentication() && IsOpenAuthentication();

    /// <summary>The library's own verification form.</summary>
    public static void OpenAuthentication() => Call("medDoIdAuth");

    public static bool IsOpenWriteOff() => Ask("isAllowWriteOff");

    /// <summary>
    /// Hands a name and an identity number to the library. An empty one fails at once; otherwise the callbacks
    /// wait for the library's answer (a later request replaces them).
    /// </summary>
    public static void DoAuthentication(string? name, string? idNum, Action? success, Action? failed)
    {
        if (string.IsNullOrEmpty(name) || string.IsNullOrEmpty(idNum))
        {
            failed?.Invoke();
            return;
        }
        DoAuthentication_Success = success;
        DoAuthentication_Failed = failed;
        Call("doIdAuth", Request(name, idNum));
    }

    /// <summary>The library's request: a JSON object whose "name" and "idNum" are the two texts as JSON strings.</summary>
    public static string Request(string name, string idNum) =>
        JsonSerializer.Serialize(new Dictionary<string, string> { ["name"] = name, ["idNum"] = idNum });

    /// <summary>Account cancellation: the verification flag cleared, and the library asked to clear its data (it answers <see cref="ClearDataFinish"/>).</summary>
    public static void ClearData()
    {
        Prefs.SetInt(KeyAuthenticationName, 0);
        Prefs.Save();
        Call("clearData");
    }

    // ---- the library's notifications ----

    public void IdAuthSuccess(string message)
    {
        _ = message;
        Prefs.SetInt(KeyAuthenticationName, 1);
        Prefs.Save();
        var success = DoAuthentication_Success;
        DoAuthentication_Success = null;
        DoAuthentication_Failed = null;
        success?.Invoke();
    }

    public void IdAuthFailed(string message)
    {
        _ = message;
        var failed = DoAuthentication_Failed;
        DoAuthentication_Success = null;
        DoAuthentication_Failed = null;
        failed?.Invoke();
    }

    public void PlayRestricted(string message)
    {
        _ = message;
        Later(() =>
        {
            if (UIManager.Instance is { } manager)
                manager.OpenWindow<UICertification>(EUIName.Certification, window => window.Open(UICertification.EType.Timeout));
        }, NoticeDelay);
    }

    public void JuvenilesAntiAddictNotify(string message)
    {
        _ = message;
        Later(() => ServiceWindows.Tip(TranslationKeys.CertMinorNotice), NoticeDelay);
    }

    /// <summary>The library has forgotten the player: the whole profile goes and the game ends.</summary>
    public void ClearDataFinish(string message)
    {
        _ = message;
        Log.Info("Account cancelled: the profile is erased and the game ends");
        Prefs.DeleteAll();
        Prefs.Save();
        Engine.App.Quit();
    }

    protected override void Awake()
    {
        if (!PersistentManager.Claim(this))
            return;
        _owner = true;
        GameObject.Name = ObjectName;
        if (Native is LocalTeskHelper library && LocalizationSetting.InstanceOrNull is { } words)
        {
            // The library's own form speaks the device's language, as the real one does.
            library.Texts = new IdentityFormTexts
            {
                Title = words.GetString(TranslationKeys.CertRealNameTitle),
                Explanation = words.GetString(TranslationKeys.CertRealNameBody),
                NameHint = words.GetString(TranslationKeys.CertNameHint),
                NumberHint = words.GetString(TranslationKeys.CertNumberHint),
                Confirm = words.GetString(TranslationKeys.CertConfirm),
                Cancel = words.GetString(TranslationKeys.StoreCancel),
                Missing = words.GetString(TranslationKeys.CertMissingInput),
                Font = words.LocalizationFont,
            };
        }
    }

    protected override void OnDestroy()
    {
        if (_owner && Engine.Slots.Get<AntiAddictSystem>() == this)
            Engine.Slots.Clear(this);
    }

    private void Later(Action action, float seconds) => StartSequence(After(action, seconds));

    private static System.Collections.IEnumerator After(Action action, float seconds)
    {
        yield return new WaitSeconds(seconds);
        action();
    }

    private static bool Ask(string method)
    {
        if (Native is not { } native)
            return false;
        try
        {
            return native.CallStatic<bool>(method);
        }
        catch (Exception e) when (e is MissingMethodException or InvalidCastException)
        {
            Log.Warning($"AntiAddictSystem: {NativeClassName}.{method} cannot be asked ({e.Message})");
            return false;
        }
    }

    private static void Call(string method, params object?[] args)
    {
        if (Native is not { } native)
        {
            Log.Info($"AntiAddictSystem: no identity library on this edition; {method} does nothing");
            return;
        }
        try
        {
            native.CallStatic(method, args);
        }
        catch (MissingMethodException e)
        {
            Log.Warning($"AntiAddictSystem: {NativeClassName}.{method} cannot be called ({e.Message})");
        }
    }

    private sealed class PendingState
    {
        public Action? Success;
        public Action? Failed;
    }
}

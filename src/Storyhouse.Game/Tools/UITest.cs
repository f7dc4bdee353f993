using System.Globalization;
using System.Text;
using Storyhouse.Engine.Audio;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Diagnostics;
using Storyhouse.Engine.Input;
using Storyhouse.Engine.UI;
using Storyhouse.Game.Audio;
using Storyhouse.Game.Core;
using Storyhouse.Game.Economy;
using Storyhouse.Game.Flow;
using Storyhouse.Game.UI;
using Storyhouse.Platform.Telemetry;

#pragma warning disable IDE1006 // the design's names: Label_GM_ABTest, Input_GM_Level, ButtonEvent_GM_ABTest, Button_HintNoVideo, ...

namespace Storyhouse.Game.Tools;

/// <summary>
/// The developer's test panel (window Test): jumps to any level (numbers typed count from 1), switches the
/// test group, flips the hint-without-video switch, adds coins and lists the latest analytics, social and
/// attribution events. P pauses or resumes all sound and writes the audio state to the log. Closing the
/// panel opens the main menu. Its words are the developer's, in English.
/// </summary>
public sealed class UITest : UIWindowBase
{
    /// <summary>Coins the money button adds.</summary>
    public const int MoneyAmount = 10000;

    /// <summary>How many of the latest events the panel lists.</summary>
    public const int EventLines = 8;

    public Text? Label_GM_ABTest;
    public Text? Label_GM_HintNoVideo;
    public InputField? Input_GM_Level;
    public Text? Label_Events;
    public Button? Btn_ABTest;
    public Button? Btn_HintNoVideo;
    public Button? Btn_Money;
    public Button? Btn_Go;
    public Button? Btn_Close;

    private int _eventsShown = -1;

    /// <summary>Plays level <paramref name="input"/> (from 1; anything else reads as the first level, held to the catalogue).</summary>
    public void OnEndInputLevel(string input)
    {
        if (UIManager.Instance is not { } manager)
            return;
        manager.CloseAllWindow();
        var levels = LevelSetting.Instance.Levels;
        if (levels.Count == 0)
            return;
        // A number too long for a long is still beyond the catalogue; anything that is no number is 0.
        var text = input?.Trim() ?? "";
        var number = long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) ? n
            : text.Length > 0 && text.All(char.IsAsciiDigit) ? long.MaxValue : 0;
        var index = Math.Clamp(number - 1, 0, levels.Count - 1);
        UIGamePlay.GameLevelStartType = Common.LevelStartType.MainStart;
        var level = levels[(int)index];
        manager.OpenWindow<UIPreloading>(EUIName.Preloading, preloading => preloading.OpenLevel(level));
    }

    /// <summary>The next test group (after the last comes the first), and the catalogue read again for it.</summary>
    public void ButtonEvent_GM_ABTest()
    {
        var modes = Enum.GetValues<GameData.GameModeType>();
        var next = (Array.IndexOf(modes, GameData.ABGameType) + 1) % modes.Length;
        GameData.SetTestModeABType((int)modes[next]);
        ShowGroup();
        LevelSetting.Reload();
    }

    public void Button_HintNoVideo()
    {
        GameSetting.GM_HintNoVideo = !GameSetting.GM_HintNoVideo;
        ShowHintSwitch();
    }

    public void ButtonEvent_Money() => GameData.SetCoin(MoneyAmount, null, isAdd: true);

    public void ButtonEvent_Close() => Close();

    public override void Close()
    {
        if (IsClosing)
            return;
        base.Close();
        ServiceWindows.OpenMainMenu();
    }

    protected override void Awake()
    {
        base.Awake();
        ServiceWindows.Bind(Btn_ABTest, ButtonEvent_GM_ABTest);
        ServiceWindows.Bind(Btn_HintNoVideo, Button_HintNoVideo);
        ServiceWindows.Bind(Btn_Money, ButtonEvent_Money);
        ServiceWindows.Bind(Btn_Close, ButtonEvent_Close);
        Input_GM_Level?.OnEndEdit.AddListener(OnEndInputLevel);
        ServiceWindows.Bind(Btn_Go, () => OnEndInputLevel(Input_GM_Level?.Text ?? ""));
    }

    protected override void Start()
    {
        ShowGroup();
        ShowHintSwitch();
        ShowEvents();
    }

    protected override void Update()
    {
        if (Engine.Input.GetKeyDown(Key.P))
        {
            AudioListener.Pause = !AudioListener.Pause;
            LogAudioState();
        }
        ShowEvents();
    }

    private void ShowGroup() => UIText.Set(Label_GM_ABTest, GameData.Version_ABTest + "-" + GameData.ABGameType);

    private void ShowHintSwitch() => UIText.Set(Label_GM_HintNoVideo, "HintNoVideo: " + (GameSetting.GM_HintNoVideo ? "True" : "False"));

    /// <summary>The latest events, newest first, refreshed when one more arrives.</summary>
    private void ShowEvents()
    {
        if (Label_Events is null || EventFile.Current is not { } file)
            return;
        var recent = file.Recent;
        if (recent.Count == _eventsShown)
            return;
        _eventsShown = recent.Count;
        var lines = new StringBuilder();
        foreach (var item in recent.Reverse().Take(EventLines))
        {
            lines.Append(item.Time.ToString("HH:mm:ss", CultureInfo.InvariantCulture)).Append("  ").Append(item.Service).Append("  ").Append(item.Name);
            if (item.Parameters.Count > 0)
                lines.Append("  ").Append(string.Join(", ", item.Parameters.Select(p => p.Key + "=" + Convert.ToString(p.Value, CultureInfo.InvariantCulture))));
            lines.Append('\n');
        }
        UIText.Set(Label_Events, lines.Length == 0 ? "No events yet." : lines.ToString().TrimEnd());
    }

    private void LogAudioState()
    {
        var audio = Engine.GetSystem<AudioSystem>();
        var listener = GameObject.FindObjectOfType<AudioListener>();
        Log.Info(string.Format(CultureInfo.InvariantCulture,
            "Audio: listener volume {0}, paused {1}, listeners {2}, first active {3} enabled {4}; muted effects {5}, music {6}; music playing {7}",
            audio.ListenerVolume, audio.ListenerPaused, audio.ActiveListenerCount, listener?.GameObject.ActiveInHierarchy ?? false,
            listener?.Enabled ?? false, SoundPlayer2D.MuteSoundEffect, SoundPlayer2D.MuteBackground, SoundPlayer2D.Instance?.m_bgAudioSource?.IsPlaying ?? false));
    }
}

using System.Collections;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Diagnostics;
using Storyhouse.Engine.Storage;
using Storyhouse.Engine.UI;
using Storyhouse.Game.Core;
using Storyhouse.Game.UI;

#pragma warning disable IDE1006 // the design's names: TOTAL_TIME

namespace Storyhouse.Game.Flow;

/// <summary>
/// The launch screen, shown once per process when "ApplicationScene" has loaded: its bar fills over
/// <see cref="TOTAL_TIME"/> seconds of game time, then it hands over: the very first launch plays level
/// position 0 (and remembers that it did under "_FirstPlay_"), every later one opens the house. It asks for
/// the login event to be sent and never closes itself: the load it starts makes the window manager close it.
/// </summary>
public sealed class UILaunchLoading : UIWindowBase
{
    public const float TOTAL_TIME = 3.2f;

    /// <summary>0 until the first launch screen has handed over.</summary>
    public const string FirstPlayKey = "_FirstPlay_";

    /// <summary>The line under the bar, and the tagline under the logo.</summary>
    public const string LoadingTextKey = "4101";
    public const string TaglineKey = "4102";

    public Image? Im_Logo;
    public Slider? m_Slider;
    public Text? Label_Loading;
    public Text? Label_Tagline;

    private float _timer;
    private bool _handedOver;

    /// <summary>Seconds the bar has run.</summary>
    public float Elapsed => _timer;

    public bool HandedOver => _handedOver;

    protected override void Awake()
    {
        base.Awake();
        UIText.SetKey(Label_Loading, LoadingTextKey);
        UIText.SetKey(Label_Tagline, TaglineKey);
    }

    protected override void Start() => StartSequence(Fill());

    private IEnumerator Fill()
    {
        _timer = 0f;
        SetBar(0f);
        while (_timer < TOTAL_TIME)
        {
            yield return null;
            _timer += Engine.Time.DeltaTime;
            SetBar(Math.Clamp(_timer / TOTAL_TIME, 0f, 1f));
        }
        HandOver();
        UIManager.Instance?.LoginEventTrack();
    }

    private void SetBar(float value)
    {
        if (m_Slider is not null)
            m_Slider.Value = value;
    }

    private void HandOver()
    {
        if (_handedOver)
            return;
        _handedOver = true;
        if (Prefs.GetInt(FirstPlayKey) != 0)
        {
            Log.Info("Launch screen: on to the house");
            GameManager.LoadHouse(Engine, isAsync: false);
            return;
        }
        Prefs.SetInt(FirstPlayKey, 1);
        Prefs.Save();
        LevelConfig first;
        try
        {
            first = LevelSetting.Instance.GetLevelByIndex(0);
        }
        catch (InvalidOperationException e)
        {
            // No level to start with: the player still gets somewhere rather than a launch screen for ever.
            Log.Error($"Launch screen: the first level cannot be found ({e.Message}); on to the house");
            GameManager.LoadHouse(Engine, isAsync: false);
            return;
        }
        Log.Info($"Launch screen: first launch, on to level {first.Name}");
        UIGamePlay.GameLevelStartType = Common.LevelStartType.MainStart;
        GameManager.SetConfigToLoadScene(first, isAsync: false);
    }
}

/*
 * Polls the game's state after each frame's updates and turns changes into labelled entries with a
 * due time, so that a moment can settle before it is captured. Setup must run before the first
 * LateUpdate, as it supplies the host and folder. LateUpdate notices the changes and saves
 * whatever has come due, and each saved shot also leaves a smaller copy in memory. SaveSheet joins
 * those copies and so belongs after the run.
 */
using System.Globalization;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Raylib;
using Storyhouse.Engine.Rendering;
using Storyhouse.Game.Core;
using Storyhouse.Game.Flow;
using Storyhouse.Game.Modes;
using Storyhouse.Game.UI;

namespace Storyhouse.Shots;

/// <summary>Watches the level and saves the last drawn frame at the moments worth a look.</summary>
public sealed class ShotTaker : Behaviour
{
    private DesktopHost _host = null!;
    private string _dir = "";
    private float _every;
    private bool _hint;
    /// <summary>
    /// Seconds of unscaled time, so due shots still arrive while the game's time scale is zero.
    /// </summary>
    private float _clock;
    private float _nextEvery;
    private int _count;
    private string _lastLine = "";
    private bool _choosing;
    private string _typing = "";
    private float _typingSince;
    /// <summary>
    /// Modes seen enabled and not yet seen disabled; membership makes each start and each end count
    /// once.
    /// </summary>
    private readonly HashSet<GModeBase> _running = [];
    private readonly List<(float At, string Label)> _due = [];
    private int _stage = -1;
    private bool _resultSeen;

    public void Setup(DesktopHost host, string dir, float every, bool hint)
    {
        _host = host;
        _dir = dir;
        _every = every;
        _hint = hint;
        _nextEvery = every;
    }

    protected override void LateUpdate()
    {
        _clock += Engine.Time.UnscaledDeltaTime;
        if (_every > 0f && _clock >= _nextEvery)
        {
            // Steps from the planned time rather than the clock, so the interval does not drift;
            // after a long frame the missed shots follow one per frame.
            _nextEvery += _every;
            Due(0f, "t");
        }
        if (UIBranchChoice.Instance is { } bubble)
        {
            var line = bubble.Root_DialogNormal is { ActiveInHierarchy: true } ? bubble.Label_DialogNormal?.Value ?? "" : "";
            if (line != _typing)
            {
                // Any change of text restarts the wait, so a line counts as fully typed only after
                // more than 0.3 seconds unchanged. Comparing with _lastLine keeps a line that
                // stays up from being shot again.
                _typing = line;
                _typingSince = _clock;
            }
            else if (line.Length > 0 && line != _lastLine && _clock - _typingSince > 0.3f)
            {
                _lastLine = line;
                Due(0f, "line");
            }
            var choosing = bubble.Root_DialogChoice is { ActiveInHierarchy: true } && bubble.List_Choice.Count > 0;
            if (choosing && !_choosing)
                Due(1.2f, "choice");
            // Remembered so that only the change from hidden to shown queues a shot.
            _choosing = choosing;
        }
        if (GameManager.Instance is { } manager)
        {
            // _stage starts at -1, so index 0 also counts as a change.
            if (manager.NowIndex != _stage)
            {
                _stage = manager.NowIndex;
                Due(0.1f, "stage" + _stage.ToString(CultureInfo.InvariantCulture));
            }
            foreach (var mode in Engine.Scenes.AllObjects(includeInactive: false).SelectMany(g => g.GetComponents<GModeBase>()))
            {
                if (mode.Enabled && _running.Add(mode))
                {
                    if (_hint)
                        manager.ActiveHint();
                    Due(0.6f, "mode-" + mode.GameObject.Name);
                }
                else if (!mode.Enabled && _running.Remove(mode))
                {
                    Due(0.1f, "ended-" + mode.GameObject.Name);
                    Due(0.8f, "after-" + mode.GameObject.Name);
                }
            }
        }
        if (!_resultSeen && UIManager.Instance?.GetOpenWindow<UIGameOver>(EUIName.GameOver) is not null)
        {
            _resultSeen = true;
            Due(1.5f, "result");
        }
        // Runs backwards so that RemoveAt does not shift entries still to be visited. Entries
        // queued above with no delay are saved in this same pass.
        for (var i = _due.Count - 1; i >= 0; i--)
        {
            if (_due[i].At > _clock)
                continue;
            Save(_due[i].Label);
            _due.RemoveAt(i);
        }
    }

    private void Due(float delay, string label) => _due.Add((_clock + delay, label));

    private void Save(string label)
    {
        // Without a frame the shot is dropped, because the caller removes the entry either way;
        // the number is not used up.
        var frame = _host.Device?.CaptureLastFrame();
        if (frame is null)
            return;
        // The third shot, at 4.2 seconds, labelled line, becomes 003_04.2_line.png.
        var name = string.Create(CultureInfo.InvariantCulture, $"{++_count:000}_{_clock:00.0}_{label}.png");
        var small = Shrink(frame, 2);
        small.SavePng(Path.Combine(_dir, name));
        _sheet.Add(Shrink(small, 2));
    }

    private readonly List<PixelImage> _sheet = [];

    /// <summary>Every shot at a quarter size, five to a row, in one picture.</summary>
    public void SaveSheet(string path)
    {
        if (_sheet.Count == 0)
            return;
        const int columns = 5;
        // The first shot sets the cell size, so the copy relies on all shots having the same
        // dimensions.
        var w = _sheet[0].Width;
        var h = _sheet[0].Height;
        // Rounds up: 11 shots give (11 + 4) / 5 = 3 rows.
        var rows = (_sheet.Count + columns - 1) / columns;
        var sheet = new PixelImage(columns * (w + 6), rows * (h + 6));
        for (var i = 0; i < _sheet.Count; i++)
        {
            // Shot 7 lands in column 2 of row 1, both counted from zero.
            var ox = i % columns * (w + 6);
            var oy = i / columns * (h + 6);
            for (var y = 0; y < h; y++)
                for (var x = 0; x < w; x++)
                    sheet.SetPixel(ox + x, oy + y, _sheet[i].GetPixel(x, y));
        }
        sheet.SavePng(path);
    }

    private static PixelImage Shrink(PixelImage source, int by)
    {
        // Integer division drops leftover edge pixels: a width of 5 shrunk by 2 gives 2.
        var w = source.Width / by;
        var h = source.Height / by;
        var result = new PixelImage(w, h);
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                // Sums are int because a 2 by 2 block can reach 1020, beyond a byte.
                int r = 0, g = 0, b = 0, a = 0;
                for (var dy = 0; dy < by; dy++)
                    for (var dx = 0; dx < by; dx++)
                    {
                        var p = source.GetPixel(x * by + dx, y * by + dy);
                        r += p.R;
                        g += p.G;
                        b += p.B;
                        a += p.A;
                    }
                var n = by * by;
                result.SetPixel(x, y, new Rgba32((byte)(r / n), (byte)(g / n), (byte)(b / n), (byte)(a / n)));
            }
        }
        return result;
    }
}

using System.Collections;
using System.Numerics;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.UI;

namespace Storyhouse.Game.UI;

/// <summary>A flying text: shows its text and moves in a straight line over <see cref="Duration"/>, then removes itself.</summary>
public sealed class ExpAnimation : Behaviour
{
    public Text? Label_txt;
    public float Duration = 0.5f;

    private Action? _onEnd;

    public void Play(string txt, Vector3 startLocal, Vector3 endLocal, Action? onEnd)
    {
        UIText.Set(Label_txt, txt);
        _onEnd = onEnd;
        var from = startLocal with { Z = 0f };
        var to = endLocal with { Z = 0f };
        Transform.LocalPosition = from;
        StartSequence(Fly(from, to));
    }

    private IEnumerator Fly(Vector3 from, Vector3 to)
    {
        var step = Engine.Time.FixedDeltaTime;
        for (var elapsed = 0f; elapsed < Duration; elapsed += step)
        {
            Transform.LocalPosition = Vector3.Lerp(from, to, Duration > 0f ? elapsed / Duration : 1f);
            yield return null;
        }
        Transform.LocalPosition = to;
        var end = _onEnd;
        _onEnd = null;
        end?.Invoke();
        Destroy(GameObject);
    }
}

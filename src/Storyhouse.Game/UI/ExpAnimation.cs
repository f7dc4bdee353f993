using System.Numerics;
using Storyhouse.Engine.UI;

namespace Storyhouse.Game.UI;

/// <summary>A flying text: shows its text and flies to its end (see <see cref="StraightFlight"/>).</summary>
public sealed class ExpAnimation : StraightFlight
{
    public Text? Label_txt;

    public void Play(string txt, Vector3 startLocal, Vector3 endLocal, Action? onEnd)
    {
        UIText.Set(Label_txt, txt);
        Fly(startLocal, endLocal, onEnd);
    }
}

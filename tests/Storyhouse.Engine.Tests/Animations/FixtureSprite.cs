using System.Numerics;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Rendering;

namespace Storyhouse.Engine.Tests.Animations;

/// <summary>Stands in for a renderer or image: the kinds of members clips animate.</summary>
public sealed class FixtureSprite : Behaviour
{
    public Color color = Color.White;
    public float fillAmount = 1f;
    public bool lit;
    public int frame;
    public Vector2 offset;

    public float Alpha { get; set; } = 1f;
}

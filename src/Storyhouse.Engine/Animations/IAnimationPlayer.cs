namespace Storyhouse.Engine.Animations;

/// <summary>A component the animation system advances once per frame.</summary>
internal interface IAnimationPlayer
{
    void Advance(float deltaTime, long frame);
}

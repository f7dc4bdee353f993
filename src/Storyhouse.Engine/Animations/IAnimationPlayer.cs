namespace Storyhouse.Engine.Animations;

/// <summary>A component the animation system advances once per frame.</summary>
internal interface IAnimationPlayer
{
    /// <summary>The clock <see cref="Advance"/> is given; game time unless the player says otherwise.</summary>
    AnimationUpdateMode UpdateMode => AnimationUpdateMode.Normal;

    void Advance(float deltaTime, long frame);
}

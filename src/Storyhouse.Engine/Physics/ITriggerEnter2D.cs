namespace Storyhouse.Engine.Physics;

/// <summary>
/// Implemented by a behaviour that wants to know when a collider starts overlapping a trigger (either side
/// may be the trigger). Delivered like <see cref="ICollisionEnter2D"/>: to the collider's object and its body's
/// object, once per pair, after the step, to disabled behaviours too.
/// </summary>
public interface ITriggerEnter2D
{
    void OnTriggerEnter2D(Collider2D other);
}

namespace Storyhouse.Engine.Physics;

/// <summary>
/// Implemented by a behaviour that wants to know when a solid contact starts: on the collider's object and on
/// the object of the body the collider belongs to. Called after the physics step, once per touching pair of
/// colliders, also while the behaviour is disabled (not while its object is inactive).
/// </summary>
public interface ICollisionEnter2D
{
    void OnCollisionEnter2D(Collision2D collision);
}

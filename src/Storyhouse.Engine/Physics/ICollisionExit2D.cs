namespace Storyhouse.Engine.Physics;

/// <summary>Counterpart of <see cref="ICollisionEnter2D"/>: the pair stopped touching (or one side left the world).</summary>
public interface ICollisionExit2D
{
    void OnCollisionExit2D(Collision2D collision);
}

namespace Storyhouse.Engine.Physics;

/// <summary>Counterpart of <see cref="ITriggerEnter2D"/>: the pair stopped overlapping (or one side left the world).</summary>
public interface ITriggerExit2D
{
    void OnTriggerExit2D(Collider2D other);
}

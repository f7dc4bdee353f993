using Storyhouse.Engine.Core;
using Storyhouse.Game.Audio;

namespace Storyhouse.Game.Core;

/// <summary>
/// The base of the scene controllers (the level's <see cref="GameManager"/>, the house's controller). It
/// routes the engine's lifecycle into three overridable steps, in this order:
/// <list type="number">
/// <item><see cref="SuperAwake"/> when the object is created (the engine's Awake);</item>
/// <item><see cref="SuperStart"/> before its first frame (the engine's Start);</item>
/// <item><see cref="SuperDestroy"/> when it is destroyed, with its scene or on its own (the engine's OnDestroy).</item>
/// </list>
/// The base <see cref="SuperDestroy"/> stops every sound effect that is playing, so leaving a level or the
/// house silences its effects while the background music goes on. Overrides call the base.
/// </summary>
public abstract class PBase : Behaviour
{
    protected sealed override void Awake() => SuperAwake();

    protected sealed override void Start() => SuperStart();

    protected sealed override void OnDestroy() => SuperDestroy();

    protected virtual void SuperAwake()
    {
    }

    protected virtual void SuperStart()
    {
    }

    protected virtual void SuperDestroy() => SoundPlayer2D.StopAllEffect();
}

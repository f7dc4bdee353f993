using Storyhouse.Engine.Core;

namespace Storyhouse.Game.Core;

/// <summary>What the executable runs once the engine is up: the first scene.</summary>
public static class GameStart
{
    /// <summary>The scene the game opens with.</summary>
    public const string FirstScene = "Title";

    public static void Begin(EngineContext engine) => engine.Scenes.LoadScene(FirstScene);
}

using Storyhouse.Engine.Content;
using Storyhouse.Engine.Scenes;

#pragma warning disable IDE1006 // content keys: branches

namespace Storyhouse.Game.Tools;

/// <summary>
/// How to play a level scene through: one or more branches of steps aimed at the scene's objects by
/// hierarchy path (tap, drag one object onto another, hold, rub a picture, wait, wait until an object is
/// shown or its mode runs) or at a picture choice by its number, each ending the level as won or lost. It lives beside its scene as
/// "Scenes/&lt;scene&gt;.solution.asset"; the playthrough tests replay it and the content validator checks
/// that every path names an object of the scene. The format is described in docs/solution-scripts.md.
/// </summary>
public sealed class SolutionScript : DataAsset
{
    public const string Suffix = ".solution";

    public List<SolutionBranch> branches = [];

    /// <summary>The resource path of a scene's solution script.</summary>
    public static string PathFor(string sceneName) => SceneLoader.ScenePath(sceneName) + Suffix;

    /// <summary>The first branch with this outcome, or null.</summary>
    public SolutionBranch? Branch(SolutionOutcome outcome) => branches.FirstOrDefault(b => b?.outcome == outcome);
}

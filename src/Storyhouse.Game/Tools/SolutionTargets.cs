using Storyhouse.Engine.Core;
using Storyhouse.Game.Modes;

namespace Storyhouse.Game.Tools;

/// <summary>How solution scripts and the validator find what a step names, and keys modes can end with beyond their own.</summary>
public static class SolutionTargets
{
    /// <summary>
    /// The object at a hierarchy path: "Root/Child/Grandchild" from a root object of the loaded scenes, or a
    /// bare name anywhere. Inactive objects only when asked (the validator: a step may wait for one to show).
    /// </summary>
    public static GameObject? Find(EngineContext engine, string path, bool includeInactive)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (string.IsNullOrEmpty(path))
            return null;
        if (!includeInactive)
            return engine.Scenes.Find(path);
        var slash = path.IndexOf('/');
        if (slash < 0)
            return engine.Scenes.AllObjects(includeInactive: true).FirstOrDefault(g => g.Name == path);
        var first = path[..slash];
        foreach (var root in engine.Scenes.AllObjects(includeInactive: true).Where(g => g.Transform.Parent is null && g.Name == first))
        {
            if (root.Transform.Find(path[(slash + 1)..]) is { } found)
                return found.GameObject;
        }
        return null;
    }

    /// <summary>Keys modes of the scene can end with that come from outside them (a video branch ends its mode with "video").</summary>
    public static IEnumerable<(GModeBase Mode, string Key)> ExtraModeKeys(EngineContext engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        yield break;
    }
}

using Storyhouse.Engine.Core;

namespace Storyhouse.Game.Tools;

/// <summary>How solution scripts and the validator find the object a step names.</summary>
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
}
